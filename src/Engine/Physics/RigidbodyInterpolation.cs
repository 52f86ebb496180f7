namespace Curbside.Engine.Physics;

/// <summary>Whether a body's drawn pose is smoothed between physics steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>The transform shows the last physics pose.</summary>
    None = 0,
    /// <summary>The transform shows a blend of the last two physics poses (by <c>GameEngine.FixedStepAlpha</c>).</summary>
    Interpolate = 1,
}
