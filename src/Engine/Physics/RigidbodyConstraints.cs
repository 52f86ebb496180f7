namespace Curbside.Engine.Physics;

/// <summary>Axes a body may not move or turn on. In the ground plane only the turn about Y matters.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    /// <summary>No turning at all (the body keeps its heading).</summary>
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
}
