/*
 * Draws the level's streets and goals once as UI images, then each frame hides finished goals and
 * moves the ring and the truck's two dots. Prepare finds the route guide and calls Build when the
 * current level differs from the drawn one. Update goes through Prepare first, so a map that could
 * not be drawn yet is tried again on the next frame. Build sets the centre and scale that ToMap
 * uses, so they must be set before anything is placed.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Color = Curbside.Engine.Core.Color;

namespace Curbside.Game.Gameplay.Hud;

/// <summary>
/// A north-up map of the whole level in a corner of the HUD: the streets, the truck with its heading, the bin
/// stops, the gates, the depot, and a ring round the next goal. Built when the level is known, then only markers move.
/// </summary>
public sealed class MiniMap : Component, ILevelStartPreparer
{
    /// <summary>
    /// Prepare returns false while this is null, which is why Build and Dot use it unchecked.
    /// </summary>
    public RectTransform? area;
    /// <summary>
    /// Side of the square map in UI units; read only in Build, so a later change waits for the next
    /// level drawn.
    /// </summary>
    public float size = 300f;

    public static readonly Color RoadColor = new(0.78f, 0.8f, 0.84f, 0.95f);
    public static readonly Color PickupColor = new(1f, 0.82f, 0.2f);
    public static readonly Color GateColor = new(0.3f, 0.85f, 0.4f);
    public static readonly Color FinishColor = new(1f, 1f, 1f);
    public static readonly Color TruckColor = new(0.2f, 0.6f, 1f);

    private RouteGuide? _guide;
    /// <summary>
    /// The level last drawn; -1 matches no index into allLevels, so the first successful Prepare
    /// builds.
    /// </summary>
    private int _level = -1;
    private Vector2 _center;
    private float _scale = 1f;
    private RectTransform? _truck, _nose, _ring;
    private readonly List<(RouteGuide.Goal Goal, SceneObject Marker)> _markers = [];

    /// <summary>Map position (UI units from the map's centre) of a ground point.</summary>
    public Vector2 ToMap(Vector2 ground) => new((ground.X - _center.X) * _scale, -(ground.Y - _center.Y) * _scale);

    /// <summary>Draws the map for the level being played if it is not drawn yet.</summary>
    public bool Prepare(GameManager gm)
    {
        _guide ??= SceneObject.FindFirstObjectOfType<RouteGuide>();
        if (_guide is null || area is null) return false;
        _guide.PrepareFor(gm);
        // Leaves before _level is touched, so the build still happens once goals exist.
        if (_guide.Goals.Count == 0) return false;
        if (_level != gm.currentLevel) Build(gm);
        return true;
    }

    protected override void Update()
    {
        var gm = GameManager.instance;
        if (gm is null || !Prepare(gm)) return;
        foreach (var (goal, marker) in _markers)
        {
            var show = !RouteGuide.IsDone(goal);
            if (marker.ActiveSelf != show) marker.SetActive(show);
        }
        if (_guide!.NextGoal is { } next && _ring is not null)
        {
            _ring.SceneObject.SetActive(true);
            _ring.AnchoredPosition = ToMap(next.Position);
            // Swings between 0.85 and 1.15, so the ring measures 28.9 to 39.1 units.
            var pulse = 1f + 0.15f * MathF.Sin(Time.UnscaledTimeSinceStart * 5f);
            _ring.SizeDelta = new Vector2(34f, 34f) * pulse;
        }
        var truck = gm.mainVehicle;
        if (truck.IsAlive() && _truck is not null && _nose is not null)
        {
            var p = truck!.Transform.Position;
            var f = truck.Transform.Forward;
            var at = ToMap(new Vector2(p.X, p.Z));
            _truck.AnchoredPosition = at;
            // Z is negated as in ToMap, so the nose dot points the way the truck travels on the
            // map.
            var dir = new Vector2(f.X, -f.Z);
            // A truck facing almost straight up or down has no usable ground direction, and
            // normalizing a zero vector would give NaN.
            dir = dir.LengthSquared() > 1e-6f ? Vector2.Normalize(dir) : Vector2.UnitY;
            _nose.AnchoredPosition = at + dir * 11f;
        }
    }

    private void Build(GameManager gm)
    {
        // Recorded before the route checks, so a level without a route is not rebuilt every frame.
        _level = gm.currentLevel;
        // Clears every child of area, so nothing else may be kept there; the list is copied
        // because destroying can alter the children.
        foreach (Transform child in area!.Transform.Children.ToList()) SceneObject.Destroy(child.SceneObject);
        _markers.Clear();
        var route = gm.allLevels[gm.currentLevel].GetComponent<LevelRoute>();
        if (route is null) return;
        var pts = route.roads.SelectMany(r => new[] { r.A, r.B }).Concat(route.points).ToList();
        if (pts.Count == 0) return;
        var min = pts.Aggregate(Vector2.Min) - new Vector2(12f);
        var max = pts.Aggregate(Vector2.Max) + new Vector2(12f);
        _center = (min + max) * 0.5f;
        // The longer side sets one scale for both axes, keeping the shape: points spanning 276 by
        // 100 grow to 300 by 124 with the margins, giving scale 1 at size 300.
        _scale = size / MathF.Max(MathF.Max(max.X - min.X, max.Y - min.Y), 1f);

        foreach (var (a, b, width) in route.roads)
        {
            var w = MathF.Max(width * _scale, 5f);
            var d = b - a;
            var len = d.Length();
            if (len < 0.01f) continue;
            if (MathF.Abs(d.X) < 0.01f || MathF.Abs(d.Y) < 0.01f)
            {
                var mid = ToMap((a + b) * 0.5f);
                // One width is added to the length, half beyond each end, so streets meeting at a
                // corner leave no notch.
                var sz = MathF.Abs(d.X) < 0.01f ? new Vector2(w, len * _scale + w) : new Vector2(len * _scale + w, w);
                Dot(mid, sz, RoadColor, null, "Road");
            }
            else
            {
                // A slanted street as a run of dots, so it needs no turned pictures.
                var step = MathF.Max(w * 0.6f / _scale, 1f);
                // Steps are in ground units at 0.6 of the drawn width, so neighbouring dots
                // overlap: width 10 at scale 1 puts one every 6 units.
                for (var s = 0f; s <= len; s += step) Dot(ToMap(a + d * (s / len)), new Vector2(w, w), RoadColor, null, "Road");
            }
        }
        foreach (var g in _guide!.Goals)
        {
            var (color, sz) = g.Kind switch
            {
                GoalKind.Pickup => (PickupColor, 16f),
                GoalKind.Gate => (GateColor, 14f),
                _ => (FinishColor, 20f),
            };
            var marker = Dot(ToMap(g.Position), new Vector2(sz), color, g.Kind == GoalKind.Finish ? null : UiSprites.Circle, g.Kind.ToString());
            _markers.Add((g, marker.SceneObject));
        }
        // These three start at the centre until Update places them.
        _ring = Dot(Vector2.Zero, new Vector2(34f), new Color(1f, 1f, 1f, 0.55f), UiSprites.Circle, "NextGoal");
        _truck = Dot(Vector2.Zero, new Vector2(16f), TruckColor, UiSprites.Circle, "Truck");
        _nose = Dot(Vector2.Zero, new Vector2(8f), TruckColor, UiSprites.Circle, "Heading");
    }

    private RectTransform Dot(Vector2 at, Vector2 sz, Color color, Sprite? sprite, string name)
    {
        var image = Ui.Image(area!, sprite, color, sz, name);
        // Keeps the map's images from catching pointer presses.
        image.RaycastTarget = false;
        var rt = image.SceneObject.GetComponent<RectTransform>()!;
        rt.AnchorTo(AnchorPreset.Center, at, sz);
        return rt;
    }
}
