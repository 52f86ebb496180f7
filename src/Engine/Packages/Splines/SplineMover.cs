using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Engine.Packages.Splines;

/// <summary>
/// Moves its object along a <see cref="SplinePath"/> at <see cref="speed"/>, facing the way it goes. It stands
/// until <see cref="StartMove"/>; <see cref="ResetToStart"/> puts it back at the start, standing. While
/// <see cref="hold"/> is set it waits where it is (someone else decides when it may go on). At each end of a
/// ping-pong or once path it rests <see cref="endPauseSeconds"/>.
/// </summary>
public sealed class SplineMover : Component
{
    public SplinePath? path;
    /// <summary>Metres per second along the path.</summary>
    public float speed = 1.2f;
    public SplineLoop loopType = SplineLoop.PingPong;
    public float endPauseSeconds = 2f;
    /// <summary>Waits in place while set.</summary>
    public bool hold;

    private float _pause;

    /// <summary>Metres along the path.</summary>
    public float Distance { get; private set; }
    /// <summary>+1 toward the path's end, −1 back toward its start.</summary>
    public int Direction { get; private set; } = 1;
    public bool IsMoving { get; private set; }
    /// <summary>True while it walks (moving, not held, not resting at an end).</summary>
    public bool IsWalking => IsMoving && !hold && _pause <= 0f;

    public void StartMove()
    {
        if (path is null) { Log.Warning($"SplineMover on '{Name}' has no path to move along."); return; }
        IsMoving = true;
    }

    public void Stop() => IsMoving = false;

    public void ResetToStart()
    {
        IsMoving = false;
        Distance = 0f;
        Direction = 1;
        _pause = 0f;
        ApplyPose();
    }

    /// <summary>Puts the object at a distance along the path, walking one way (standing until started).</summary>
    public void Place(float distance, int direction)
    {
        if (path is null) return;
        Distance = Math.Clamp(distance, 0f, path.Length);
        Direction = direction < 0 ? -1 : 1;
        ApplyPose();
    }

    protected internal override void Start() => ApplyPose();

    protected internal override void Update()
    {
        var p = path;
        var dt = Time.DeltaTime;
        if (p is null || !IsMoving || hold || dt <= 0f) return;
        if (_pause > 0f) { _pause -= dt; return; }
        Distance += Direction * speed * dt;
        if (Distance > p.Length || Distance < 0f)
        {
            switch (loopType)
            {
                case SplineLoop.Loop:
                    Distance = Direction > 0 ? Distance - p.Length : Distance + p.Length;
                    Distance = Math.Clamp(Distance, 0f, p.Length);
                    break;
                case SplineLoop.PingPong:
                    Distance = Math.Clamp(Distance, 0f, p.Length);
                    Direction = -Direction;
                    _pause = endPauseSeconds;
                    break;
                default:
                    Distance = Math.Clamp(Distance, 0f, p.Length);
                    IsMoving = false;
                    break;
            }
        }
        ApplyPose();
    }

    private void ApplyPose()
    {
        if (path is null) return;
        var dir = path.DirectionAt(Distance) * Direction;
        Transform.SetPositionAndRotation(path.PointAt(Distance), MathUtil.Yaw(MathUtil.YawOf(new Vector3(dir.X, 0f, dir.Z))));
    }
}
