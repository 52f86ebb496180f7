using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Engine.Packages.Traffic;

/// <summary>
/// A pedestrian walking a sidewalk path, back and forth or round a loop. When the player truck comes within
/// <see cref="pauseDistance"/> in front of it, it stops and turns away; if the truck stays, it walks back the
/// way it came. Placed by <see cref="AIController"/>, or by hand with <see cref="Place"/>.
/// </summary>
public sealed class Pedestrian : Component
{
    /// <summary>Walking speed, m/s.</summary>
    public float walkSpeed = 1.3f;
    /// <summary>The truck counts as in the way within this distance ahead, metres.</summary>
    public float pauseDistance = 4f;
    /// <summary>Seconds stood facing away before walking back.</summary>
    public float turnAwaySeconds = 1f;
    /// <summary>Body radius as cars see it, metres.</summary>
    public float radius = 0.35f;
    /// <summary>Ground height of the body's origin.</summary>
    public float height;

    private TrafficSensing? _sensing;

    public SensedBody Body { get; private set; } = null!;
    public Polyline? Path { get; private set; }
    public bool Loop { get; private set; }
    /// <summary>Distance along <see cref="Path"/>, metres.</summary>
    public float Distance { get; private set; }
    /// <summary>+1 walking toward the path's end, −1 toward its start.</summary>
    public int Direction { get; private set; } = 1;
    public bool IsPaused { get; private set; }
    public float PausedSeconds { get; private set; }

    protected internal override void Awake() => EnsureBody();

    protected internal override void OnEnable()
    {
        _sensing ??= SceneObject.Engine.GetSystem<TrafficSensing>();
        _sensing.Register(EnsureBody());
    }

    protected internal override void OnDisable() => _sensing?.Unregister(Body);

    private SensedBody EnsureBody() => Body ??= new SensedBody(Transform, SensedKind.Pedestrian, radius, 0f, this);

    /// <summary>Puts the pedestrian on <paramref name="path"/> at <paramref name="distance"/>, walking one way.</summary>
    public void Place(Polyline path, bool loop, float distance, int direction)
    {
        ArgumentNullException.ThrowIfNull(path);
        Path = path;
        Loop = loop;
        Distance = Math.Clamp(distance, 0f, path.Length);
        Direction = direction < 0 ? -1 : 1;
        IsPaused = false;
        PausedSeconds = 0f;
        EnsureBody().Radius = radius;
        ApplyPose(Heading());
        _sensing?.Invalidate();
    }

    protected internal override void Update()
    {
        var path = Path;
        var dt = Time.DeltaTime;
        if (path is null || dt <= 0f) return;
        _sensing ??= SceneObject.Engine.GetSystem<TrafficSensing>();
        var heading = Heading();
        var here = path.PointAt(Distance);
        if (TruckInTheWay(here, heading, out var truckPoint))
        {
            IsPaused = true;
            PausedSeconds += dt;
            var away = here - truckPoint;
            if (PausedSeconds >= turnAwaySeconds)
            {
                Direction = -Direction;
                IsPaused = false;
                PausedSeconds = 0f;
                away = Heading();
            }
            ApplyPose(away.LengthSquared() > 1e-6f ? away : -heading);
            return;
        }
        IsPaused = false;
        PausedSeconds = 0f;
        Walk(path, walkSpeed * dt);
        ApplyPose(Heading());
    }

    private void Walk(Polyline path, float step)
    {
        var length = path.Length;
        Distance += Direction * step;
        if (Loop)
        {
            Distance %= length;
            if (Distance < 0f) Distance += length;
            return;
        }
        // Back and forth: bounce off either end.
        for (var i = 0; i < 4 && (Distance > length || Distance < 0f); i++)
        {
            if (Distance > length) { Distance = 2f * length - Distance; Direction = -1; }
            else { Distance = -Distance; Direction = 1; }
        }
        Distance = Math.Clamp(Distance, 0f, length);
    }

    private Vector2 Heading()
    {
        var path = Path!;
        // At the very end of a back-and-forth path, look along the last segment the way we walk.
        var probe = Direction > 0 ? MathF.Min(Distance, path.Length - 1e-3f) : MathF.Max(Distance, 1e-3f);
        return path.DirectionAt(probe) * Direction;
    }

    private bool TruckInTheWay(Vector2 here, Vector2 heading, out Vector2 truckPoint)
    {
        truckPoint = default;
        var truck = _sensing!.Player;
        if (truck is null) return false;
        // Nearest point of the truck's centre line to this pedestrian, then its body edge.
        var a = truck.Position - truck.Axis * truck.HalfLength;
        var ab = truck.Axis * (2f * truck.HalfLength);
        var lenSq = ab.LengthSquared();
        var t = lenSq > 1e-8f ? Math.Clamp(Vector2.Dot(here - a, ab) / lenSq, 0f, 1f) : 0.5f;
        truckPoint = a + ab * t;
        var to = truckPoint - here;
        var distance = to.Length() - truck.Radius;
        // Only walking toward the truck counts: one it touches from behind or beside walks on, away, and one that
        // has turned away leaves, so a person at the bumper never freezes there and holds the truck.
        return distance <= pauseDistance && Vector2.Dot(to, heading) > 0f;
    }

    private void ApplyPose(Vector2 facing)
    {
        var p = Path!.PointAt(Distance);
        Transform.SetPositionAndRotation(new Vector3(p.X, height, p.Y),
            MathUtil.Yaw(MathUtil.YawOf(new Vector3(facing.X, 0f, facing.Y))));
    }
}
