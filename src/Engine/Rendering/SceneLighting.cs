using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Engine.Rendering;

/// <summary>
/// The light every lit surface gets this frame: one directional sun and a hemisphere ambient (sky above, ground
/// below, equator at the sides). Backends shade with it per vertex, and can bake it into the vertex colours of
/// static geometry, which then costs nothing to light until the lighting changes.
/// </summary>
public readonly record struct SceneLighting(Vector3 SunDirection, Vector3 SunColor, Vector3 AmbientSky, Vector3 AmbientEquator, Vector3 AmbientGround)
{
    /// <summary>Snow on up-facing surfaces, 0 to 1 (see <see cref="RenderSettings.SnowCover"/>).</summary>
    public float Snow { get; init; }

    public Vector3 SnowColor { get; init; }

    /// <summary>How far a surface facing <paramref name="normalY"/> up is covered: none on walls, full on flat tops.</summary>
    public float SnowOn(float normalY)
    {
        var t = Math.Clamp((normalY - 0.55f) / 0.25f, 0f, 1f);
        return Snow * t * t * (3f - 2f * t);
    }

    private static readonly Vector3 DefaultSunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));

    public static SceneLighting From(RenderSettings settings, RenderWorld world)
    {
        var sun = settings.ResolveSun(world);
        var dir = sun is null ? DefaultSunDirection : Vector3.Normalize(sun.Direction);
        var sunColor = sun is null ? Vector3.Zero : Rgb(sun.Color) * sun.Intensity;
        var k = settings.AmbientIntensity;
        var sky = Rgb(settings.AmbientSkyColor) * k;
        var gradient = settings.AmbientMode == AmbientMode.Gradient;
        var equator = gradient ? Rgb(settings.AmbientEquatorColor) * k : sky;
        var ground = gradient ? Rgb(settings.AmbientGroundColor) * k : sky;
        return new SceneLighting(dir, sunColor, sky, equator, ground)
        {
            Snow = Math.Clamp(settings.SnowCover, 0f, 1f),
            SnowColor = Rgb(settings.SnowColor),
        };
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>The light falling on a surface facing <paramref name="normal"/> (unit length); may exceed 1.</summary>
    public Vector3 At(Vector3 normal)
    {
        var sun = MathF.Max(Vector3.Dot(normal, -SunDirection), 0f);
        var ambient = normal.Y >= 0f
            ? Vector3.Lerp(AmbientEquator, AmbientSky, normal.Y)
            : Vector3.Lerp(AmbientEquator, AmbientGround, -normal.Y);
        return ambient + SunColor * sun;
    }

    /// <summary>
    /// Fills <paramref name="rgba"/> (four bytes a vertex) with the lit colours of <paramref name="mesh"/> drawn in
    /// <paramref name="color"/>: vertex colour × colour × light, clamped to the displayable range. Unlit surfaces
    /// keep their colour; so do surfaces <paramref name="snowFree"/> when snow lies.
    /// </summary>
    public void Bake(Mesh mesh, Color color, bool unlit, Span<byte> rgba, bool snowFree = false)
    {
        if (rgba.Length < mesh.VertexCount * 4) throw new ArgumentException("The colour buffer is smaller than the mesh.", nameof(rgba));
        var normals = mesh.Normals;
        var own = mesh.Colors;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            float r = color.R, g = color.G, b = color.B, a = color.A;
            if (mesh.HasColors)
            {
                r *= own[i * 4] / 255f;
                g *= own[i * 4 + 1] / 255f;
                b *= own[i * 4 + 2] / 255f;
                a *= own[i * 4 + 3] / 255f;
            }
            if (!unlit)
            {
                var n = normals[i];
                var len = n.Length();
                var unit = len > 1e-6f ? n / len : Vector3.UnitY;
                var light = At(unit);
                if (!snowFree && Snow > 0f)
                {
                    var cover = SnowOn(unit.Y);
                    r += (SnowColor.X - r) * cover;
                    g += (SnowColor.Y - g) * cover;
                    b += (SnowColor.Z - b) * cover;
                }
                r *= light.X;
                g *= light.Y;
                b *= light.Z;
            }
            rgba[i * 4] = ToByte(r);
            rgba[i * 4 + 1] = ToByte(g);
            rgba[i * 4 + 2] = ToByte(b);
            rgba[i * 4 + 3] = ToByte(a);
        }
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
