using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Content;

/// <summary>
/// Soft dark blobs that stand vehicles, people and props on the ground. All blobs share one mesh and one
/// see-through material, so every moving one is a single instanced draw and the still ones merge into a batch;
/// a shadow map would draw the whole scene a second time on a software rasteriser (tried: a 1024-pixel map from the
/// sun made the heaviest level's frame about 1.5 times as long).
/// </summary>
public static class GroundShadow
{
    // Dark in the middle, fading to nothing at the rim: the softness is in the vertex colours.
    public static readonly Mesh Blob = MakeDisc("ground shadow", new Color(0f, 0f, 0f, 0.5f), new Color(0f, 0f, 0f, 0f));

    /// <summary>A flat opaque disc of diameter 1 facing up: puddles and stains.</summary>
    public static readonly Mesh Sheen = MakeDisc("sheen", Color.White, new Color(0.8f, 0.84f, 0.9f));

    public static readonly Material Shade = new("ground shadow", Color.White) { Transparent = true };

    /// <summary>A blob of <paramref name="width"/> × <paramref name="length"/> under <paramref name="parent"/>, just above its ground.</summary>
    public static SceneObject Add(Transform parent, float width, float length, bool isStatic = false, float lift = 0.07f)
    {
        var o = new SceneObject("Shadow", parent);
        o.Transform.LocalPosition = new Vector3(0, lift, 0);
        o.Transform.LocalScale = new Vector3(width, 1f, length);
        o.AddComponent(new MeshRenderer { Mesh = Blob, Material = Shade, IsStatic = isStatic });
        return o;
    }

    /// <summary>A flat disc of diameter 1 facing up, <paramref name="centre"/> in the middle and <paramref name="rim"/> at the edge.</summary>
    internal static Mesh MakeDisc(string name, Color centre, Color rim, int segments = 14)
    {
        var v = new Vector3[segments * 2 + 1];
        var n = new Vector3[v.Length];
        var c = new Color[v.Length];
        Array.Fill(n, Vector3.UnitY);
        v[0] = Vector3.Zero;
        c[0] = centre;
        for (var i = 0; i < segments; i++)
        {
            var a = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            // An inner ring keeps the middle dark; the outer ring fades out.
            v[1 + i] = dir * 0.3f;
            c[1 + i] = centre;
            v[1 + segments + i] = dir * 0.5f;
            c[1 + segments + i] = rim;
        }
        var idx = new List<int>();
        for (var i = 0; i < segments; i++)
        {
            var j = (i + 1) % segments;
            // Counter-clockwise seen from above.
            idx.AddRange([0, 1 + j, 1 + i]);
            idx.AddRange([1 + i, 1 + j, 1 + segments + j]);
            idx.AddRange([1 + i, 1 + segments + j, 1 + segments + i]);
        }
        return new Mesh(name, v, n, [.. idx], null, c);
    }
}

/// <summary>
/// A pool of head-light on the road in front of a vehicle, shown after dark. The level says whether it is dark
/// through <see cref="SetDark"/>; pools made or enabled later follow it.
/// </summary>
public sealed class HeadlightPool : Component
{
    private static readonly List<HeadlightPool> Live = [];
    private static bool _dark;

    public static readonly Mesh Beam = MakeBeam();
    public static readonly Material Light = new("head-light pool", Color.White) { Transparent = true, Unlit = true };

    public MeshRenderer? pool;

    static HeadlightPool() => StaticState.Register(nameof(HeadlightPool), () =>
    {
        _dark = false;
        Live.Clear();
    });

    /// <summary>Whether head-lights light the road (dusk, night); applies to every live pool at once.</summary>
    public static void SetDark(bool dark)
    {
        _dark = dark;
        foreach (var p in Live) p.Apply();
    }

    public static bool IsDark => _dark;

    /// <summary>A pool ahead of <paramref name="vehicle"/>, its near edge <paramref name="front"/> metres ahead (the vehicle faces −Z).</summary>
    public static HeadlightPool Add(Transform vehicle, float front, float width, float length)
    {
        var o = new SceneObject("HeadlightPool", vehicle);
        o.Transform.LocalPosition = new Vector3(0, 0.08f, -front);
        o.Transform.LocalScale = new Vector3(width, 1f, length);
        var r = o.AddComponent(new MeshRenderer { Mesh = Beam, Material = Light });
        return o.AddComponent(new HeadlightPool { pool = r });
    }

    protected override void OnEnable()
    {
        Live.Add(this);
        Apply();
    }

    protected override void OnDisable() => Live.Remove(this);

    private void Apply()
    {
        if (pool is not null && pool.Enabled != _dark) pool.Enabled = _dark;
    }

    // A fan from the lamps (narrow, bright) to a wide edge that fades out, 1 long toward −Z.
    private static Mesh MakeBeam()
    {
        var near = new Color(1f, 0.93f, 0.7f, 0.55f);
        var mid = new Color(1f, 0.93f, 0.7f, 0.32f);
        var far = new Color(1f, 0.93f, 0.7f, 0f);
        Vector3[] v = [new(-0.3f, 0, 0), new(0.3f, 0, 0), new(-0.45f, 0, -0.5f), new(0.45f, 0, -0.5f), new(-0.5f, 0, -1f), new(0.5f, 0, -1f)];
        Color[] c = [near, near, mid, mid, far, far];
        var n = new Vector3[6];
        Array.Fill(n, Vector3.UnitY);
        return new Mesh("head-light pool", v, n, [0, 1, 3, 0, 3, 2, 2, 3, 5, 2, 5, 4], null, c);
    }
}
