namespace Curbside.Sdk.Simulation;

/// <summary>One accepted analytics event or record, as the analytics services hand it to <see cref="AnalyticsLog"/>.</summary>
public sealed class AnalyticsEvent(DateTime timeUtc, string service, string name, AnalyticsValue[] parameters)
{
    public DateTime TimeUtc { get; } = timeUtc;

    /// <summary>Which service took it: "firebase" or "solarengine".</summary>
    public string Service { get; } = service;

    public string Name { get; } = name;

    /// <summary>Named values in the order they were given.</summary>
    public AnalyticsValue[] Parameters { get; } = parameters;

    /// <summary>The text of the first parameter called <paramref name="parameterName"/>, or null.</summary>
    public string? Text(string parameterName) => Find(parameterName)?.Text;

    /// <summary>The number of the first parameter called <paramref name="parameterName"/>, or null.</summary>
    public double? Number(string parameterName) => Find(parameterName) is { Kind: AnalyticsValueKind.Number } v ? v.Number : null;

    private AnalyticsValue? Find(string parameterName)
    {
        foreach (var p in Parameters)
            if (p.Name == parameterName) return p;
        return null;
    }
}

public enum AnalyticsValueKind
{
    Null,
    Text,
    Number,
    Bool,
    Object,
}

/// <summary>A named value of an analytics event: text, number, bool, nothing, or a nested group of values.</summary>
public readonly record struct AnalyticsValue(string Name, AnalyticsValueKind Kind, string? Text, double Number, AnalyticsValue[]? Children)
{
    public static AnalyticsValue Of(string name, string? text) =>
        text is null ? new(name, AnalyticsValueKind.Null, null, 0, null) : new(name, AnalyticsValueKind.Text, text, 0, null);

    public static AnalyticsValue Of(string name, double number) => new(name, AnalyticsValueKind.Number, null, number, null);

    public static AnalyticsValue Of(string name, bool flag) => new(name, AnalyticsValueKind.Bool, null, flag ? 1 : 0, null);

    public static AnalyticsValue Group(string name, AnalyticsValue[] children) => new(name, AnalyticsValueKind.Object, null, 0, children);

    public bool Flag => Kind == AnalyticsValueKind.Bool && Number != 0;
}
