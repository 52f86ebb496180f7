namespace Curbside.Engine.Timeline;

/// <summary>A named call at a moment of the timeline.</summary>
public sealed class SignalMarker
{
    public SignalMarker() { }

    public SignalMarker(double time, string method)
    {
        Time = time;
        Method = method;
    }

    public double Time { get; set; }

    /// <summary>The reaction name on a <see cref="SignalReceiver"/>, or a public parameterless method of a component.</summary>
    public string Method { get; set; } = "";
}
