namespace Curbside.Engine.Packages.Splines;

/// <summary>What a <see cref="SplineMover"/> does at the end of its path.</summary>
public enum SplineLoop
{
    /// <summary>Stops at the end.</summary>
    Once,
    /// <summary>Starts again at the beginning (a closed path runs on smoothly).</summary>
    Loop,
    /// <summary>Turns round and walks back, and so on.</summary>
    PingPong,
}
