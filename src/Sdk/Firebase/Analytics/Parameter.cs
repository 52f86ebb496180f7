namespace Curbside.Sdk.Firebase.Analytics;

/// <summary>One named parameter of an analytics event: text or a number.</summary>
public sealed class Parameter
{
    public Parameter(string name, string value)
    {
        Name = name;
        Text = value;
    }

    public Parameter(string name, double value)
    {
        Name = name;
        Number = value;
    }

    public Parameter(string name, long value) : this(name, (double)value) { }

    public string Name { get; }

    /// <summary>The text value; null for a number.</summary>
    public string? Text { get; }

    public double Number { get; }

    public bool IsNumber => Text is null;
}
