using System.Globalization;

namespace Curbside.Sdk.Firebase.RemoteConfig;

public enum LastFetchStatus
{
    Success,
    Failure,
    Pending,
}

public enum FetchFailureReason
{
    Invalid,
    Throttled,
    Error,
}

/// <summary>Where a value came from.</summary>
public enum ValueSource
{
    /// <summary>Neither fetched nor registered as a default: the value is empty.</summary>
    StaticValue,
    DefaultValue,
    RemoteValue,
}

/// <summary>The service's account of its last fetch.</summary>
public sealed record ConfigInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime ThrottledEndTime, DateTime FetchTime);

/// <summary>One value as the service holds it: text, readable as a bool or a number by the service's rules.</summary>
public readonly struct ConfigValue(string text, ValueSource source)
{
    private static readonly string[] TrueWords = ["1", "true", "t", "yes", "y", "on"];
    private static readonly string[] FalseWords = ["0", "false", "f", "no", "n", "off", ""];

    public string StringValue { get; } = text ?? "";
    public ValueSource Source { get; } = source;

    /// <summary>True for 1/true/t/yes/y/on, false for 0/false/f/no/n/off or empty text (any case); otherwise throws.</summary>
    public bool BooleanValue
    {
        get
        {
            var t = StringValue.Trim();
            if (TrueWords.Contains(t, StringComparer.OrdinalIgnoreCase)) return true;
            if (FalseWords.Contains(t, StringComparer.OrdinalIgnoreCase)) return false;
            throw new FormatException($"'{StringValue}' is not a bool.");
        }
    }

    /// <summary>The text as a number (invariant culture; empty text is 0); otherwise throws.</summary>
    public double DoubleValue => StringValue.Length == 0 ? 0
        : double.Parse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture);

    public long LongValue => (long)DoubleValue;
}

/// <summary>The fetch failed; the service's info says why.</summary>
public sealed class FetchFailedException(string message) : FirebaseException(1, message);
