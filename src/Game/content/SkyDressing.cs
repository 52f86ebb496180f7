using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Content;

/// <summary>
/// Clouds and the sun (or the moon) far away round the level. They follow the camera sideways, so they stay on the
/// horizon however far the truck drives, and the sun stands where the scene's light comes from. All of it is one
/// instanced draw of the shared sphere, unlit and unfogged.
/// </summary>
public sealed class SkyDressing : Component
{
    private const float SunDistance = 520f;

    public Transform? sun;
    private RenderWorld? _world;

    public static SceneObject Build(Transform root, LevelSky sky, bool rain, int seed)
    {
        var o = new SceneObject("SkyDressing", root);
        var t = o.Transform;
        var random = new Random(seed + 5);
        float R(float a, float b) => a + (float)random.NextDouble() * (b - a);
        var (top, under) = (sky, rain) switch
        {
            (LevelSky.Night, _) => (Color.FromBytes(0x3a, 0x44, 0x60), Color.FromBytes(0x2a, 0x32, 0x4a)),
            (_, true) => (Color.FromBytes(0x9a, 0xa1, 0xab), Color.FromBytes(0x7c, 0x84, 0x8f)),
            (LevelSky.Dusk, _) => (Color.FromBytes(0xf6, 0xc4, 0xa8), Color.FromBytes(0xc9, 0x8a, 0x8c)),
            _ => (Color.White, Color.FromBytes(0xc8, 0xd3, 0xe2)),
        };
        var clouds = rain ? 16 : 11;
        for (var i = 0; i < clouds; i++)
        {
            // A cloud is a few flattened puffs in a row, the lower ones a shade darker.
            var a = MathF.Tau * i / clouds + R(-0.2f, 0.2f);
            var dist = R(300f, 420f);
            var centre = new Vector3(MathF.Cos(a) * dist, R(32f, 70f), MathF.Sin(a) * dist);
            var along = new Vector3(-MathF.Sin(a), 0, MathF.Cos(a));
            var puffs = 3 + random.Next(3);
            for (var p = 0; p < puffs; p++)
            {
                var size = R(28f, 48f);
                var at = centre + along * ((p - (puffs - 1) * 0.5f) * size * 0.7f) + new Vector3(0, R(-4f, 6f), 0);
                Puff(t, at, new Vector3(size * 1.3f, size * 0.45f, size), p % 2 == 0 ? top : under);
            }
        }
        var dressing = o.AddComponent(new SkyDressing());
        if (!rain)
        {
            var colour = sky switch
            {
                LevelSky.Night => Color.FromBytes(0xe8, 0xec, 0xf4),
                LevelSky.Dusk => Color.FromBytes(0xff, 0xa8, 0x5a),
                _ => Color.FromBytes(0xff, 0xf4, 0xc8),
            };
            dressing.sun = Puff(t, new Vector3(0, SunDistance, 0), new Vector3(sky == LevelSky.Night ? 20f : 34f), colour).Transform;
        }
        return o;
    }

    private static SceneObject Puff(Transform parent, Vector3 at, Vector3 size, Color colour)
    {
        var o = new SceneObject("Puff", parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = size;
        o.AddComponent(new MeshRenderer { Mesh = Mesh.Shared("sphere"), Material = SkyMaterial(colour) });
        return o;
    }

    private static readonly Dictionary<Color, Material> Materials = [];

    // Unfogged: they stand far beyond where any fog ends, and they are the sky, not the town.
    private static Material SkyMaterial(Color colour)
    {
        lock (Materials)
        {
            if (!Materials.TryGetValue(colour, out var m)) Materials[colour] = m = new Material("sky " + colour, colour) { Unlit = true, NoFog = true };
            return m;
        }
    }

    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        if (cam is null) return;
        var eye = cam.Transform.Position;
        Transform.Position = new Vector3(eye.X, 0, eye.Z);
        if (sun is null) return;
        _world ??= GameEngine.Current.GetSystem<RenderWorld>();
        // Toward the light, but low over the horizon where the driver's camera sees it.
        var dir = _world.Sun is { } light ? -Vector3.Normalize(light.Direction) : Vector3.Normalize(new Vector3(0.4f, 1f, 0.3f));
        var flat = new Vector2(dir.X, dir.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector2.Normalize(flat) : Vector2.UnitX;
        var up = Math.Clamp(dir.Y, 0.07f, 0.2f);
        var across = MathF.Sqrt(1f - up * up);
        dir = new Vector3(flat.X * across, up, flat.Y * across);
        sun.LocalPosition = dir * SunDistance;
    }
}
