/*
 * Filters analytics calls before they reach the event log. Each LogEvent overload checks the event
 * name first; the general one then checks and copies the parameters, and Deliver stamps the time
 * and appends the event if collection is on. User properties are kept here in a dictionary under
 * their own name and length limits. Problems go through WarnOnce, whose set of keys is shared by
 * the checks.
 */
using Curbside.Engine.Core;
using Curbside.Engine.Platform;
using Curbside.Sdk.Simulation;

namespace Curbside.Sdk.Firebase.Analytics;

/// <summary>
/// The analytics service. Checks names and values by the service's rules and hands accepted events to
/// <see cref="AnalyticsLog"/>: an event whose name is not valid is refused; a parameter with a bad name is left
/// out; text longer than 100 characters is cut; only the first 25 parameters are kept. Each distinct problem is
/// reported once with a warning. Game thread only.
/// </summary>
public static class FirebaseAnalytics
{
    public const string ServiceName = "firebase";
    public const string EventAppOpen = "app_open";
    public const string EventAdImpression = "ad_impression";
    public const int MaxNameLength = 40;
    public const int MaxParameters = 25;
    public const int MaxTextLength = 100;
    public const int MaxUserPropertyNameLength = 24;
    public const int MaxUserPropertyValueLength = 36;

    /// <summary>
    /// Compared with case, so a name starting with "Google_" does not match. Event and parameter
    /// names are tested against them.
    /// </summary>
    private static readonly string[] ReservedPrefixes = ["firebase_", "google_", "ga_"];

    /// <summary>
    /// Matched whole and with case: "error" is refused, while "error_shown" passes.
    /// </summary>
    private static readonly HashSet<string> ReservedEvents = new(StringComparer.Ordinal)
    {
        "ad_activeview", "ad_click", "ad_exposure", "ad_query", "ad_reward", "adunit_exposure", "app_background",
        "app_clear_data", "app_exception", "app_remove", "app_store_refund", "app_store_subscription_cancel",
        "app_store_subscription_convert", "app_store_subscription_renew", "app_update", "app_upgrade",
        "dynamic_link_app_open", "dynamic_link_app_update", "dynamic_link_first_open", "error", "first_open",
        "first_visit", "in_app_purchase", "notification_dismiss", "notification_foreground", "notification_open",
        "notification_receive", "os_update", "session_start", "session_start_with_rollout", "user_engagement",
    };

    private static readonly HashSet<string> ReservedUserProperties = new(StringComparer.Ordinal)
    {
        "first_open_time", "last_deep_link_referrer", "user_id",
    };

    /// <summary>
    /// Keys begin with the kind of problem, such as "event:" or "param:", so one name can be
    /// reported once for each kind.
    /// </summary>
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> UserPropertyValues = new(StringComparer.Ordinal);

    /// <summary>
    /// The reset repeats the starting values of the two settings, so a changed default must be
    /// changed in both places. Clearing Warned lets earlier warnings appear again.
    /// </summary>
    static FirebaseAnalytics() => StaticState.Register(nameof(FirebaseAnalytics), static () =>
    {
        CollectionEnabled = true;
        SessionTimeout = TimeSpan.FromMinutes(30);
        Warned.Clear();
        UserPropertyValues.Clear();
    });

    /// <summary>Events are dropped while collection is off.</summary>
    public static bool CollectionEnabled { get; private set; } = true;

    public static TimeSpan SessionTimeout { get; private set; } = TimeSpan.FromMinutes(30);

    /// <summary>User properties set so far.</summary>
    public static IReadOnlyDictionary<string, string> UserProperties => UserPropertyValues;

    public static void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public static void SetSessionTimeoutDuration(TimeSpan timeout) => SessionTimeout = timeout;

    public static void SetUserProperty(string name, string? value)
    {
        if (!IsValidName(name, MaxUserPropertyNameLength) || ReservedUserProperties.Contains(name))
        {
            WarnOnce($"property:{name}", $"Analytics: user property name '{Printable(name)}' is not valid; the property is not set.");
            return;
        }
        // Null removes the property. A value of 36 characters is stored; one of 37 is refused
        // rather than cut, and an earlier value stays in place.
        if (value is null) UserPropertyValues.Remove(name);
        else if (value.Length > MaxUserPropertyValueLength)
            WarnOnce($"property-value:{name}", $"Analytics: the value of user property '{name}' is longer than {MaxUserPropertyValueLength} characters; the property is not set.");
        else UserPropertyValues[name] = value;
    }

    public static void LogEvent(string name) => Accept(name, []);

    public static void LogEvent(string name, string parameterName, string parameterValue) =>
        LogEvent(name, new Parameter(parameterName, parameterValue));

    public static void LogEvent(string name, string parameterName, double parameterValue) =>
        LogEvent(name, new Parameter(parameterName, parameterValue));

    public static void LogEvent(string name, params Parameter[] parameters)
    {
        // A refused event stops here, so its parameters produce no warnings.
        if (!CheckEvent(name)) return;
        // The limit applies before the checks. With 30 parameters the last five are not looked at,
        // even if some of the first 25 are left out.
        var count = Math.Min(parameters.Length, MaxParameters);
        if (parameters.Length > MaxParameters)
            WarnOnce($"count:{name}", $"Analytics: event '{name}' has {parameters.Length} parameters; only the first {MaxParameters} are kept.");
        var values = new AnalyticsValue[count];
        // Next free place in values. It moves only when a parameter is accepted, so kept ones stay
        // in order without gaps.
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var p = parameters[i];
            // A null entry is skipped without a warning, but still counts towards the 25.
            if (p is null) continue;
            if (!IsValidName(p.Name, MaxNameLength) || HasReservedPrefix(p.Name))
            {
                WarnOnce($"param:{name}:{p.Name}", $"Analytics: parameter name '{Printable(p.Name)}' of event '{name}' is not valid; the parameter is left out.");
                continue;
            }
            if (p.IsNumber) values[kept++] = AnalyticsValue.Of(p.Name, p.Number);
            else
            {
                // Relies on a parameter that is not a number having text.
                var text = p.Text!;
                if (text.Length > MaxTextLength)
                {
                    WarnOnce($"long:{name}:{p.Name}", $"Analytics: the value of parameter '{p.Name}' of event '{name}' is longer than {MaxTextLength} characters and is cut.");
                    // Unlike a user property, long text is kept in part: 130 characters become the
                    // first 100.
                    text = text[..MaxTextLength];
                }
                values[kept++] = AnalyticsValue.Of(p.Name, text);
            }
        }
        // Removes the unused tail. Example: five parameters with two left out give three values,
        // so the log gets no empty entries.
        if (kept < values.Length) Array.Resize(ref values, kept);
        Deliver(name, values);
    }

    /// <summary>Whether the service takes <paramref name="name"/> as an event name.</summary>
    public static bool IsValidEventName(string? name) =>
        IsValidName(name, MaxNameLength) && !HasReservedPrefix(name!) && !ReservedEvents.Contains(name!);

    /// <summary>1 to <paramref name="maxLength"/> ASCII letters, digits and underscores, starting with a letter.</summary>
    public static bool IsValidName(string? name, int maxLength)
    {
        // The empty test comes first because name[0] would fail on an empty string. With a limit
        // of 40, a name of 40 characters passes and one of 41 does not.
        if (string.IsNullOrEmpty(name) || name.Length > maxLength || !char.IsAsciiLetter(name[0])) return false;
        foreach (var c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_') return false;
        return true;
    }

    private static void Accept(string name, AnalyticsValue[] values)
    {
        if (CheckEvent(name)) Deliver(name, values);
    }

    private static bool CheckEvent(string name)
    {
        if (IsValidEventName(name)) return true;
        WarnOnce($"event:{name}", $"Analytics: event name '{Printable(name)}' is not valid (1-{MaxNameLength} letters, digits or underscores, starting with a letter, not reserved); the event is refused.");
        return false;
    }

    private static void Deliver(string name, AnalyticsValue[] values)
    {
        // Tested after the name and parameter checks, so bad names are still reported while
        // collection is off.
        if (!CollectionEnabled) return;
        AnalyticsLog.Append(new AnalyticsEvent(WallClock.Current.UtcNow, ServiceName, name, values));
    }

    private static bool HasReservedPrefix(string name)
    {
        foreach (var prefix in ReservedPrefixes)
            if (name.StartsWith(prefix, StringComparison.Ordinal)) return true;
        return false;
    }

    private static void WarnOnce(string key, string message)
    {
        // Add returns false for a key already present, which keeps a problem repeated in each
        // frame from filling the log.
        if (Warned.Add(key)) Log.Warning(message);
    }

    /// <summary>
    /// Makes a refused name fit for one log line: at most 60 characters, control characters such as
    /// line breaks shown as '?', and null as empty text.
    /// </summary>
    private static string Printable(string? s) =>
        s is null ? "" : new string([.. (s.Length > 60 ? s[..60] : s).Select(c => char.IsControl(c) ? '?' : c)]);
}
