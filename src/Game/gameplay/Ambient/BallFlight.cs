using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Game.Gameplay.Ambient;

/// <summary>
/// The ball of a ball game: held at a child's hands, or flying an arc toward the other child's hands until that
/// child's catch trigger takes it. A ball nobody catches drops back to its thrower after its flight.
/// </summary>
public sealed class BallFlight : Component
{
    /// <summary>Seconds of one throw.</summary>
    public float flightSeconds = 1.1f;
    /// <summary>Height of the arc above the straight line, metres.</summary>
    public float arcHeight = 2.2f;
    /// <summary>Where the ball sits relative to the holder: height of the hands, and how far in front.</summary>
    public float handHeight = 0.85f;
    public float handReach = 0.3f;

    private Transform? _holder;
    private Transform? _thrower;
    private Transform? _target;
    private Vector3 _from;
    private float _flying = -1f;

    public bool IsFlying => _flying >= 0f;

    public bool IsHeldBy(Transform child) => ReferenceEquals(_holder, child);

    /// <summary>Puts the ball in this child's hands.</summary>
    public void Catch(Transform child)
    {
        _holder = child;
        _flying = -1f;
        _target = null;
        FollowHolder();
    }

    public void Launch(Transform target)
    {
        _thrower = _holder;
        _from = Transform.Position;
        _target = target;
        _holder = null;
        _flying = 0f;
    }

    private Vector3 Hands(Transform child) => child.Position + child.Forward * handReach + Vector3.UnitY * handHeight * child.LocalScale.Y;

    protected override void Update()
    {
        if (_flying < 0f) { FollowHolder(); return; }
        _flying += Time.DeltaTime;
        var target = _target;
        if (target is null || !target.IsAlive()) { Catch(_thrower!); return; }
        var t = _flying / MathF.Max(0.1f, flightSeconds);
        if (t > 1.25f)
        {
            // Missed: it rolls back to the thrower, who tries again.
            if (_thrower is not null && _thrower.IsAlive())
            {
                Catch(_thrower);
                _thrower.SceneObject.GetComponent<BallThrower>()?.ThrowBall();
            }
            return;
        }
        var to = Hands(target);
        var p = Vector3.Lerp(_from, to, t) + Vector3.UnitY * (arcHeight * 4f * t * (1f - t));
        Transform.Position = p;
    }

    private void FollowHolder()
    {
        if (_holder is not null && _holder.IsAlive()) Transform.Position = Hands(_holder);
    }
}
