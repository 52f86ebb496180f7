using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Engine.Rendering;

public enum LightType { Directional, Point }

/// <summary>
/// A light. A directional light shines along its transform's forward; the first enabled one is the sun the
/// renderer lights the scene with. Point lights are listed for effects but not shaded yet.
/// </summary>
public sealed class Light : RenderWorldMember
{

    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a point light in world units.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Direction the light travels (world space).</summary>
    public Vector3 Direction => Transform.Forward;

    private protected override void Join(RenderWorld world) => world.Add(this);

    private protected override void Leave(RenderWorld world) => world.Remove(this);
}
