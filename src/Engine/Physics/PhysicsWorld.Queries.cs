/*
 * Answers sphere overlap and ray queries against the colliders in the Aether world. A public
 * method stores its arguments in the shared fields and hands Aether a box or a segment in the
 * ground plane; Aether then calls back per candidate fixture, and the callback filters by layer,
 * trigger flag and height before recording a result. The overlap variants differ only in where
 * results go and when they stop, while Linecast is a Raycast of limited length. Since the fields
 * are shared, with RaycastDown too, one query must finish before another starts.
 */
namespace Curbside.Engine.Physics;

using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

public sealed partial class PhysicsWorld
{
    // Queries keep their state in fields so the Aether callbacks are cached delegates: no allocation per query.
    private readonly QueryReportFixtureDelegate _queryCallback;
    private readonly RayCastReportFixtureDelegate _rayCallback;
    private AVector2 _qCenter;
    private float _qRadius, _qMinY, _qMaxY;
    private int _qMask;
    private bool _qTriggers;
    /// <summary>
    /// At most one of these two sinks is set during a query. CheckSphere clears both, so its
    /// callback only counts. The other overlaps null theirs afterwards, which keeps the world from
    /// holding on to the caller's collection.
    /// </summary>
    private Collider[]? _qResults;
    private List<Collider>? _qList;
    private int _qCount;
    private bool _qStopAtFirst;
    private Vector3 _rOrigin, _rDir;
    /// <summary>
    /// Length of the ray in 3D after capping; the callback multiplies Aether's fraction by it.
    /// </summary>
    private float _rMaxDistance;
    private RaycastHit _rHit;
    private bool _rHasHit;

    /// <summary>Colliders whose shape touches a sphere, into a caller's list (cleared first). Any time outside a step.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.AllLayers, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        _qList = results;
        _qResults = null;
        RunSphereQuery(center, radius, layerMask, includeTriggers, stopAtFirst: false);
        _qList = null;
        return results.Count;
    }

    /// <summary>Like <see cref="OverlapSphere(Vector3, float, List{Collider}, int, bool)"/> into a fixed buffer; returns how many were written.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = LayerMask.AllLayers, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        _qResults = results;
        _qList = null;
        RunSphereQuery(center, radius, layerMask, includeTriggers, stopAtFirst: false);
        _qResults = null;
        return _qCount;
    }

    /// <summary>True when any collider on the mask touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = LayerMask.AllLayers, bool includeTriggers = true)
    {
        _qResults = null;
        _qList = null;
        RunSphereQuery(center, radius, layerMask, includeTriggers, stopAtFirst: true);
        return _qCount > 0;
    }

    private void RunSphereQuery(Vector3 center, float radius, int layerMask, bool includeTriggers, bool stopAtFirst)
    {
        // Reset ahead of the input check, so a rejected query reports zero hits and not the
        // previous query's count.
        _qCount = 0;
        if (!float.IsFinite(radius) || radius < 0f || !float.IsFinite(center.X) || !float.IsFinite(center.Z)) return;
        _qCenter = To2(center);
        _qRadius = radius;
        // Height is a separate band, so the tested volume is an upright cylinder: centre y 1 with
        // radius 2 accepts colliders reaching into -1..3, even near the rim.
        _qMinY = center.Y - radius;
        _qMaxY = center.Y + radius;
        _qMask = layerMask;
        _qTriggers = includeTriggers;
        _qStopAtFirst = stopAtFirst;
        var box = new AABB(_qCenter - new AVector2(radius, radius), _qCenter + new AVector2(radius, radius));
        World.QueryAABB(_queryCallback, ref box);
    }

    private bool OnQueryFixture(Fixture f)
    {
        if (f.Tag is not Collider c || !Accepts(c, f, _qMask, _qTriggers)) return true;
        c.GetHeightRange(out var min, out var max);
        if (max < _qMinY || min > _qMaxY) return true;
        if (!CircleTouches(f, _qCenter, _qRadius)) return true;
        if (_qResults is not null)
        {
            // Returning false ends Aether's search. A full buffer keeps what it has, in the order
            // Aether reported it, which is not by distance; an empty buffer yields 0.
            if (_qCount >= _qResults.Length) return false;
            _qResults[_qCount] = c;
        }
        else _qList?.Add(c);
        _qCount++;
        return !_qStopAtFirst;
    }

    /// <summary>
    /// The mask has one bit per layer: layer 2 tests bit value 4, so a mask of ~4 rejects it.
    /// </summary>
    private static bool Accepts(Collider c, Fixture f, int mask, bool triggers) =>
        (triggers || !c.IsTrigger) && (mask & (1 << (c.SceneObject.Layer & 31))) != 0;

    /// <summary>Exact circle test against a fixture's shape (not just its bounding box).</summary>
    private static bool CircleTouches(Fixture f, AVector2 center, float radius)
    {
        // Working in the body's local frame avoids transforming the shape; moving and turning keep
        // lengths, so the radius still holds.
        var body = f.Body;
        var p = body.GetLocalPoint(center);
        switch (f.Shape)
        {
            case CircleShape circle:
            {
                var d = p - circle.Position;
                var r = radius + circle.Radius;
                return d.X * d.X + d.Y * d.Y <= r * r;
            }
            case PolygonShape poly:
            {
                var vs = poly.Vertices;
                var ns = poly.Normals;
                // The polygon is convex, so a centre that is in front of no edge lies inside and
                // touches at any radius, including the 0 that RaycastDown passes.
                var inside = true;
                for (var i = 0; i < vs.Count; i++)
                    if (Dot(ns[i], p - vs[i]) > 0f) { inside = false; break; }
                if (inside) return true;
                var r2 = radius * radius;
                for (var i = 0; i < vs.Count; i++)
                {
                    var a = vs[i];
                    var b = vs[(i + 1) % vs.Count];
                    var ab = b - a;
                    var len2 = Dot(ab, ab);
                    // Clamping picks the nearest point on the edge, and a zero-length edge uses
                    // its start to avoid dividing by zero. For an edge (0,0) to (4,0) and p (5,1),
                    // 20/16 clamps to 1, the offset is (-1,-1), and a radius of 1.5 touches
                    // because 2 <= 2.25.
                    var t = len2 > 0f ? Math.Clamp(Dot(p - a, ab) / len2, 0f, 1f) : 0f;
                    var q = a + ab * t - p;
                    if (Dot(q, q) <= r2) return true;
                }
                return false;
            }
            default:
                return false;
        }
    }

    /// <summary>
    /// Nearest collider on the mask along a ray, tested in the ground plane with the height checked at the hit point.
    /// A ray with no horizontal part finds nothing.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.AllLayers, bool includeTriggers = true)
    {
        hit = default;
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z)) return false;
        var len = direction.Length();
        // Written as a negated comparison so that a NaN length is rejected too.
        if (!(len > 1e-6f) || !float.IsFinite(len)) return false;
        var dir = direction / len;
        var horizontal = MathF.Sqrt(dir.X * dir.X + dir.Z * dir.Z);
        if (horizontal < 1e-4f) return false;
        if (float.IsNaN(maxDistance) || maxDistance <= 0f) return false;
        // Aether needs an end point; 100 km is beyond any level.
        maxDistance = MathF.Min(maxDistance, 100_000f);
        _rOrigin = origin;
        _rDir = dir;
        _rMaxDistance = maxDistance;
        _rHasHit = false;
        _rHit = default;
        _qMask = layerMask;
        _qTriggers = includeTriggers;
        var p1 = To2(origin);
        var p2 = To2(origin + dir * maxDistance);
        // A tiny distance can vanish in rounding at large coordinates, leaving no segment to cast.
        if (p1 == p2) return false;
        World.RayCast(_rayCallback, p1, p2);
        hit = _rHit;
        return _rHasHit;
    }

    private float OnRayFixture(Fixture f, AVector2 point, AVector2 normal, float fraction)
    {
        // -1 tells Aether to skip this fixture and leave the ray's length alone, so a shape behind
        // it can still be hit.
        if (f.Tag is not Collider c || !Accepts(c, f, _qMask, _qTriggers)) return -1f;
        // Flattening the ray keeps proportions, so the plane fraction also holds in 3D. With
        // direction (0.6, -0.8, 0) and length 10 the plane segment is 6 long; fraction 0.5 gives
        // distance 5 and a point 4 lower.
        var distance = fraction * _rMaxDistance;
        var hitPoint = _rOrigin + _rDir * distance;
        c.GetHeightRange(out var min, out var max);
        if (hitPoint.Y < min || hitPoint.Y > max) return -1f;
        _rHasHit = true;
        _rHit = new RaycastHit { Point = hitPoint, Normal = To3(normal), Distance = distance, Collider = c };
        // Clip the ray here so only nearer shapes are reported afterwards.
        return fraction;
    }

    /// <summary>True when something on the mask lies on the segment from start to end.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = LayerMask.AllLayers, bool includeTriggers = true)
    {
        var d = end - start;
        var len = d.Length();
        // Coinciding points give no direction. A NaN length passes this test but is turned away by
        // the checks in Raycast.
        if (len < 1e-6f) { hit = default; return false; }
        return Raycast(start, d, out hit, len, layerMask, includeTriggers);
    }
}
