namespace Curbside.Engine.Timeline;

/// <summary>How a transform track moves between two keys.</summary>
public enum Interpolation
{
    /// <summary>Constant speed between keys.</summary>
    Linear,
    /// <summary>Eases out of each key and into the next (smoothstep), so moves start and stop gently.</summary>
    Smooth,
}
