using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Game.Content;

namespace Curbside.Game.Gameplay;

/// <summary>
/// Street lights along the level's roads and the truck's head-light beams, for dusk and night. The pools of light
/// are see-through unlit discs on the ground: the renderer shades one sun, and a pool costs one instanced draw for
/// the whole street rather than a light per pixel. Built the first time a level needs them.
/// </summary>
public sealed class NightLights : Component
{
    private const float Spacing = 34f;
    private static readonly Color Lamp = new(1f, 0.86f, 0.55f);
    private static readonly Material Pool = new("StreetLightPool", new Color(1f, 0.9f, 0.62f, 0.34f)) { Unlit = true, Transparent = true };
    private static readonly Material Beam = new("HeadlightBeam", new Color(1f, 0.96f, 0.8f, 0.3f)) { Unlit = true, Transparent = true };

    private bool _headlights;
    private SceneObject? _beams;

    /// <summary>Street lights and head-lights on or off in the level being played.</summary>
    public static void Show(GameManager gm, bool streetLights, bool headlights)
    {
        var root = gm.CurrentLevelRoot;
        if (root is null) return;
        var lights = root.GetComponent<NightLights>() ?? root.AddComponent<NightLights>();
        lights.ShowStreet(streetLights);
        lights._headlights = headlights;
        lights.UpdateBeams(gm);
    }

    private SceneObject? _street;

    private void ShowStreet(bool on)
    {
        if (on && _street is null) _street = BuildStreet();
        _street?.SetActive(on);
    }

    // The truck arrives after the intro, so the beams go on when it does.
    protected override void Update()
    {
        if (GameManager.instance is { } gm) UpdateBeams(gm);
    }

    private void UpdateBeams(GameManager gm)
    {
        var truck = gm.mainVehicle;
        if (_beams is null && _headlights && truck.IsAlive()) _beams = BuildBeams(truck!.Transform);
        if (_beams is not null && _beams.ActiveSelf != _headlights) _beams.SetActive(_headlights);
    }

    private SceneObject BuildStreet()
    {
        var street = new SceneObject("StreetLights", Transform);
        var t = street.Transform;
        var route = GetComponent<LevelRoute>();
        var side = 1f;
        foreach (var (a, b, width) in route?.roads ?? [])
        {
            var along = b - a;
            var length = along.Length();
            if (length < 8f) continue;
            var dir = along / length;
            var right = new Vector2(dir.Y, -dir.X);
            for (var d = Spacing * 0.5f; d < length; d += Spacing)
            {
                var foot = a + dir * d + right * side * (width * 0.5f + 0.9f);
                var inward = -right * side;
                var p = new Vector3(foot.X, 0f, foot.Y);
                GameArt.Cylinder(t, "Pole", p + new Vector3(0, 3f, 0), 0.09f, 6f, GameArt.LampPost);
                var head = p + new Vector3(inward.X * 1.1f, 6f, inward.Y * 1.1f);
                GameArt.Box(t, "Lamp", head, new Vector3(0.7f, 0.16f, 0.7f), Lamp, glow: true);
                var pool = new SceneObject("Pool", t);
                pool.Transform.LocalPosition = new Vector3(head.X, 0.19f, head.Z);
                pool.Transform.LocalScale = new Vector3(9f, 0.01f, 9f);
                pool.AddComponent(new MeshRenderer { Mesh = Mesh.Shared("cylinder"), Material = Pool });
                side = -side;
            }
        }
        return street;
    }

    private static SceneObject BuildBeams(Transform truck)
    {
        // The truck's front is −Z: a bright pool just ahead and a long fainter one beyond.
        var beams = new SceneObject("HeadlightBeams", truck);
        foreach (var (z, w, l) in new[] { (-10f, 3.6f, 10f), (-19f, 5.5f, 14f) })
        {
            var o = new SceneObject("Beam", beams.Transform);
            o.Transform.LocalPosition = new Vector3(0, 0.2f, z);
            o.Transform.LocalScale = new Vector3(w, 0.01f, l);
            o.AddComponent(new MeshRenderer { Mesh = Mesh.Shared("cylinder"), Material = Beam });
        }
        return beams;
    }
}
