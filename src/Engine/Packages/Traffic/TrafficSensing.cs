using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Engine.Packages.Traffic;

/// <summary>
/// Registry of everything traffic must see (cars, pedestrians, the player truck) in a uniform grid over the ground,
/// so obstacle checks stay cheap without the physics layer. One per engine (<c>GetSystem&lt;TrafficSensing&gt;()</c>).
/// The grid is rebuilt lazily by the first query of each frame, in place, without allocating once warmed up.
/// </summary>
public sealed class TrafficSensing : IEngineSystem
{
    private const int BucketCount = 1024; // a power of two: cells hash into buckets
    private readonly int[] _heads = new int[BucketCount];
    private readonly List<SensedBody> _bodies = [];
    private readonly SensedBody _player;
    private SensedBody[] _snapshot = new SensedBody[64];
    private GameEngine? _engine;
    private int _builtFrame = -1;
    private int _count;
    private int _stamp;
    private float _maxExtent;

    public TrafficSensing()
    {
        _player = new SensedBody(null!, SensedKind.Player, 1.4f, 3.5f);
    }

    /// <summary>Edge of one grid cell in metres.</summary>
    public float CellSize { get; set; } = 10f;

    /// <summary>Registered bodies, the player not included.</summary>
    public int Count => _bodies.Count;

    /// <summary>The player truck's body (pose as of this frame's rebuild) while one is tracked, else null.</summary>
    public SensedBody? Player
    {
        get
        {
            if (!_player.Transform.IsAlive()) return null;
            EnsureBuilt();
            return _player;
        }
    }

    void IEngineSystem.Attach(GameEngine engine) => _engine = engine;

    /// <summary>Follows <paramref name="player"/> as the player truck (null stops); extents in metres when given.</summary>
    public void TrackPlayer(Transform? player, float? radius = null, float? halfLength = null)
    {
        if (!ReferenceEquals(_player.Transform, player)) { _player.Transform = player!; Invalidate(); }
        if (radius is { } r) _player.Radius = r;
        if (halfLength is { } h) _player.HalfLength = h;
    }

    /// <summary>Adds a body; it is seen from the next query on.</summary>
    public void Register(SensedBody body)
    {
        if (body.Registered) return;
        body.Registered = true;
        _bodies.Add(body);
        Invalidate();
    }

    public void Unregister(SensedBody body)
    {
        if (!body.Registered) return;
        body.Registered = false;
        var i = _bodies.IndexOf(body);
        if (i >= 0)
        {
            _bodies[i] = _bodies[^1];
            _bodies.RemoveAt(_bodies.Count - 1);
        }
        Invalidate();
    }

    /// <summary>Forces the next query to rebuild (after moving bodies by hand mid-frame).</summary>
    public void Invalidate() => _builtFrame = -1;

    /// <summary>
    /// Bodies whose capsule may come within <paramref name="radius"/> of <paramref name="centre"/> (a coarse test:
    /// callers check the shape). Fills <paramref name="results"/> up to its length and returns how many.
    /// </summary>
    public int Query(Vector2 centre, float radius, SensedBody[] results)
    {
        EnsureBuilt();
        if (_count == 0 || results.Length == 0) return 0;
        var reach = radius + _maxExtent;
        var size = CellSize;
        var x0 = (int)MathF.Floor((centre.X - reach) / size);
        var x1 = (int)MathF.Floor((centre.X + reach) / size);
        var z0 = (int)MathF.Floor((centre.Y - reach) / size);
        var z1 = (int)MathF.Floor((centre.Y + reach) / size);
        // Far-reaching queries would visit more cells than there are buckets; walk every bucket once instead.
        var wide = (long)(x1 - x0 + 1) * (z1 - z0 + 1) >= BucketCount;
        var stamp = ++_stamp;
        var found = 0;
        var reachSq = reach * reach;
        if (wide)
        {
            for (var b = 0; b < BucketCount && found < results.Length; b++) found = Collect(_heads[b], centre, reachSq, stamp, results, found);
            return found;
        }
        for (var cx = x0; cx <= x1; cx++)
            for (var cz = z0; cz <= z1 && found < results.Length; cz++)
                found = Collect(_heads[Bucket(cx, cz)], centre, reachSq, stamp, results, found);
        return found;
    }

    private int Collect(int head, Vector2 centre, float reachSq, int stamp, SensedBody[] results, int found)
    {
        for (var i = head; i >= 0 && found < results.Length; i = _snapshot[i].Next)
        {
            var b = _snapshot[i];
            if (b.Stamp == stamp) continue;
            b.Stamp = stamp;
            if (Vector2.DistanceSquared(b.Position, centre) <= reachSq) results[found++] = b;
        }
        return found;
    }

    private void EnsureBuilt()
    {
        var frame = _engine?.Time.FrameCount ?? 0;
        if (_builtFrame == frame) return;
        _builtFrame = frame;
        Array.Fill(_heads, -1);
        var need = _bodies.Count + 1;
        if (_snapshot.Length < need) _snapshot = new SensedBody[Math.Max(need, _snapshot.Length * 2)];
        _count = 0;
        _maxExtent = 0f;
        for (var i = 0; i < _bodies.Count; i++) Insert(_bodies[i]);
        if (_player.Transform.IsAlive()) Insert(_player);
    }

    private void Insert(SensedBody b)
    {
        var t = b.Transform;
        if (!t.IsAlive()) return;
        var p = t.Position;
        var f = t.Forward;
        b.Position = new Vector2(p.X, p.Z);
        var axis = new Vector2(f.X, f.Z);
        b.Axis = axis.LengthSquared() > 1e-8f ? Vector2.Normalize(axis) : new Vector2(0f, -1f);
        _maxExtent = MathF.Max(_maxExtent, b.Radius + b.HalfLength);
        var bucket = Bucket((int)MathF.Floor(b.Position.X / CellSize), (int)MathF.Floor(b.Position.Y / CellSize));
        b.Next = _heads[bucket];
        _heads[bucket] = _count;
        _snapshot[_count++] = b;
    }

    private static int Bucket(int cx, int cz) => (int)((uint)(cx * 73856093 ^ cz * 19349663) & (BucketCount - 1));
}
