using System.Globalization;
using System.Reflection;
using Curbside.Engine.Core;

namespace Curbside.Sdk.Simulation;

/// <summary>
/// The range every number of an SDK profile must fall in. A value outside its range (an interstitial that cannot be
/// closed for a billion seconds, a negative latency) is reported and replaced by the service's built-in value, which
/// is the initial value of the member in its settings class. Rows are "section.member" or "section.format.member";
/// "*" stands for any format of the section. Every number of every settings class has a row.
/// </summary>
public static class SdkProfileRanges
{
    public readonly record struct Range(double Min, double Max);

    // A simulated answer that takes longer than this is a stuck service, not a slow one.
    private static readonly Range Latency = new(0, 60);

    public static readonly IReadOnlyDictionary<string, Range> Table = new Dictionary<string, Range>(StringComparer.OrdinalIgnoreCase)
    {
        ["firebaseApp.checkSeconds"] = Latency,
        ["messaging.registerSeconds"] = Latency,
        ["messaging.subscribeSeconds"] = Latency,
        ["messaging.permissionSeconds"] = Latency,
        ["messaging.message.afterSeconds"] = new(0, 3600),
        ["remoteConfig.defaultsSeconds"] = Latency,
        ["remoteConfig.fetchSeconds"] = Latency,
        ["remoteConfig.activateSeconds"] = Latency,
        ["remoteConfig.throttledForSeconds"] = new(0, 86400),
        ["remoteConfig.pendingSeconds"] = new(0, 600),
        ["android.answerSeconds"] = Latency,
        ["tracking.answerSeconds"] = Latency,
        ["gadsme.initSeconds"] = Latency,
        ["consent.updateSeconds"] = Latency,
        ["consent.formSeconds"] = Latency,
        ["max.initSeconds"] = Latency,
        ["max.timeoutSeconds"] = Latency,
        ["max.refreshSeconds"] = new(1, 600),
        ["max.adaptiveBannerHeight"] = new(20, 250),
        ["max.*.loadSeconds"] = Latency,
        ["max.*.revenue"] = new(0, 10),
        // The countdown before an ad may be closed or pays: a minute at most, so every ad can be left.
        ["max.*.watchSeconds"] = new(0, 60),
        ["max.*.closeAfterSeconds"] = new(0, 600),
        ["admob.initSeconds"] = Latency,
        ["admob.loadSeconds"] = Latency,
        ["admob.timeoutSeconds"] = Latency,
        ["admob.watchSeconds"] = new(0, 60),
        ["admob.paidMicros"] = new(0, 10_000_000),
        ["admob.*.loadSeconds"] = Latency,
        ["admob.*.watchSeconds"] = new(0, 60),
        ["admob.*.paidMicros"] = new(0, 10_000_000),
    };

    /// <summary>The row for a member, or null when the table has none.</summary>
    public static Range? For(string section, string? format, string member)
    {
        var path = format is null ? $"{section}.{member}" : $"{section}.{format}.{member}";
        if (Table.TryGetValue(path, out var range)) return range;
        if (format is not null && Table.TryGetValue($"{section}.*.{member}", out range)) return range;
        return null;
    }

    /// <summary>The numeric members of a settings class and of the format records inside it, as (format, member).</summary>
    public static IEnumerable<(string? Format, PropertyInfo Member)> Numbers(Type settings)
    {
        foreach (var p in settings.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (IsNumber(p.PropertyType)) yield return (null, p);
            else if (IsRecord(p.PropertyType))
                foreach (var inner in p.PropertyType.GetProperties(BindingFlags.Public | BindingFlags.Instance))
                    if (IsNumber(inner.PropertyType)) yield return (Camel(p.Name), inner);
        }
    }

    /// <summary>Puts every out-of-range number of <paramref name="section"/> back to its built-in value, with one line each.</summary>
    internal static void Apply<T>(T section, string name, string origin) where T : class, new()
    {
        var fresh = new T();
        foreach (var p in typeof(T).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!p.CanRead || !p.CanWrite) continue;
            if (IsNumber(p.PropertyType)) Check(section, fresh, p, name, null, origin);
            else if (IsRecord(p.PropertyType) && p.GetValue(section) is { } record)
            {
                var freshRecord = p.GetValue(fresh) ?? Activator.CreateInstance(p.PropertyType)!;
                foreach (var inner in p.PropertyType.GetProperties(BindingFlags.Public | BindingFlags.Instance))
                    if (inner.CanRead && inner.CanWrite && IsNumber(inner.PropertyType)) Check(record, freshRecord, inner, name, Camel(p.Name), origin);
            }
        }
    }

    private static void Check(object target, object fresh, PropertyInfo p, string section, string? format, string origin)
    {
        if (p.GetValue(target) is not { } boxed) return;
        var value = Convert.ToDouble(boxed, CultureInfo.InvariantCulture);
        if (For(section, format, Camel(p.Name)) is not { } range || (value >= range.Min && value <= range.Max)) return;
        var builtIn = p.GetValue(fresh);
        p.SetValue(target, builtIn);
        var where = format is null ? Camel(p.Name) : $"{format}.{Camel(p.Name)}";
        Log.Error(string.Format(CultureInfo.InvariantCulture,
            "SDK profile '{0}', section '{1}': '{2}' is {3}, outside {4} to {5}; using {6}.",
            origin, section, where, value, range.Min, range.Max, builtIn is null ? "the section's own value" : Convert.ToString(builtIn, CultureInfo.InvariantCulture)));
    }

    private static bool IsNumber(Type t)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        return t == typeof(double) || t == typeof(float) || t == typeof(int) || t == typeof(long);
    }

    // The per-format records and the incoming message: classes of the SDK with settings of their own.
    private static bool IsRecord(Type t) => t.IsClass && t != typeof(string) && t.Namespace?.StartsWith("Curbside.Sdk", StringComparison.Ordinal) == true;

    private static string Camel(string name) => char.ToLowerInvariant(name[0]) + name[1..];
}
