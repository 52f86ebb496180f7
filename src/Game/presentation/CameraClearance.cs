using Curbside.Engine.Core;
using Curbside.Engine.Physics;

namespace Curbside.Game.Presentation;

/// <summary>
/// Keeps a scripted camera out of walls: when the pose a cutscene gives it lies inside something solid, it moves
/// forward along its view until it is clear. Runs in the camera step, after the cutscene has placed it.
/// </summary>
public sealed class CameraClearance : Component
{
    public int obstacleMask = LayerMask.GetMask("Default");
    public float radius = 0.4f;
    public float maxAdvance = 40f;

    private readonly Collider[] _hits = new Collider[8];

    protected override void LateUpdate()
    {
        var pos = Transform.Position;
        if (!Blocked(pos)) return;
        var fwd = Transform.Forward;
        for (var d = 1f; d <= maxAdvance; d += 1f)
        {
            var p = pos + fwd * d;
            if (Blocked(p)) continue;
            Transform.Position = p + fwd * radius;
            return;
        }
    }

    private bool Blocked(System.Numerics.Vector3 p) => Physics.OverlapSphereNonAlloc(p, radius, _hits, obstacleMask, includeTriggers: false) > 0;
}
