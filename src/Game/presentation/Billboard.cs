using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Presentation;

/// <summary>
/// Turns its object toward the gameplay camera after every frame: to face it, or to share its forward axis.
/// Locked axes keep the angle the object started with, so a sign locked on X and Z only turns about the vertical.
/// </summary>
public sealed class Billboard : Component
{
    public enum BillboardType { LookAtCamera = 0, CameraForward = 1 }

    public Transform? mainCamera;
    public BillboardType billboardType;
    public bool lockX, lockY, lockZ;
    public System.Numerics.Vector3 originalRotation;

    protected override void Awake()
    {
        originalRotation = Transform.EulerAngles;
        mainCamera ??= Camera.Main?.Transform;
    }

    protected override void LateUpdate()
    {
        // The gameplay camera can change (cutscenes, the chase camera coming back): follow whichever is in use.
        var cam = Camera.Main?.Transform ?? mainCamera;
        if (!cam.IsAlive()) return;
        mainCamera = cam;
        if (billboardType == BillboardType.CameraForward)
            Transform.Rotation = MathUtil.LookRotation(cam!.Forward, System.Numerics.Vector3.UnitY);
        else
        {
            var to = cam!.Position - Transform.Position;
            if (to.LengthSquared() < 1e-8f) return;
            // Facing the camera: the forward axis (−Z) points at it.
            Transform.Rotation = MathUtil.LookRotation(to, System.Numerics.Vector3.UnitY);
        }
        if (!lockX && !lockY && !lockZ) return;
        var e = Transform.EulerAngles;
        if (lockX) e.X = originalRotation.X;
        if (lockY) e.Y = originalRotation.Y;
        if (lockZ) e.Z = originalRotation.Z;
        Transform.EulerAngles = e;
    }
}
