namespace Curbside.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the next physics step (depends on mass).</summary>
    Force = 0,
    /// <summary>Metres per second squared, applied over the next step (ignores mass).</summary>
    Acceleration = 5,
    /// <summary>Newton-seconds, applied at once (depends on mass).</summary>
    Impulse = 1,
    /// <summary>Metres per second, applied at once (ignores mass).</summary>
    VelocityChange = 2,
}
