using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour, an optional picture, lit or unlit, opaque or see-through. Shared by many
/// renderers; changing a field changes them all (copy with <see cref="Clone"/> for one object's own material).
/// The renderer reads the fields every frame.
/// </summary>
public sealed class Material
{
    private static readonly Dictionary<(Color, bool, bool), Material> ByColor = [];

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }
    public Color Color { get; set; }
    public Picture? Texture { get; set; }

    /// <summary>Texture repeat per mesh texture unit, and the scroll offset (a scrolling line or road).</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public Vector2 TextureOffset { get; set; }

    /// <summary>Ignores light and fog shading: drawn at its plain colour (signs, glowing lights).</summary>
    public bool Unlit { get; set; }

    /// <summary>
    /// Never fogged, however far: the sky's own things (clouds, the sun). Honoured for renderers drawn on their own
    /// or instanced, not for static batches.
    /// </summary>
    public bool NoFog { get; set; }

    /// <summary>Blended by its alpha and drawn after the opaque geometry, without writing depth.</summary>
    public bool Transparent { get; set; }

    /// <summary>A copy that can be changed without touching the shared original.</summary>
    public Material Clone(string? name = null) => new(name ?? Name + " (copy)", Color)
    {
        Texture = Texture, TextureScale = TextureScale, TextureOffset = TextureOffset, Unlit = Unlit, NoFog = NoFog, Transparent = Transparent,
    };

    /// <summary>
    /// The shared material for a colour (one instance per colour and flags). Colours with alpha below 1 are
    /// transparent. Do not change fields of a shared material; clone it instead.
    /// </summary>
    public static Material ForColor(Color color, bool unlit = false)
    {
        var transparent = color.A < 0.999f;
        var key = (color, unlit, transparent);
        lock (ByColor)
        {
            if (ByColor.TryGetValue(key, out var m)) return m;
            var (r, g, b, a) = color.ToBytes();
            m = new Material($"colour #{r:x2}{g:x2}{b:x2}{a:x2}{(unlit ? " unlit" : "")}", color) { Unlit = unlit, Transparent = transparent };
            ByColor[key] = m;
            return m;
        }
    }

    /// <summary>The plain white lit material (meshes with vertex colours use it).</summary>
    public static Material Default { get; } = new("default", Color.White);

    public override string ToString() => Name;
}
