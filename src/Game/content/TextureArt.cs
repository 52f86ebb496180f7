using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Game.Presentation;

namespace Curbside.Game.Content;

/// <summary>
/// Pictures drawn once at start-up for the texture variants: the truck's liveries, wall finishes and shop signs.
/// They are light and mostly white, so a material's colour still gives the surface its colour.
/// </summary>
public static class TextureArt
{
    private const int Size = 64;

    private static Picture Draw(string name, Func<int, int, Color> shader) => Picture.Later(name, Size, Size, shader);

    private static readonly Color White = Color.White;
    private static readonly Color Shade = new(0.8f, 0.8f, 0.8f);

    private static readonly Lazy<Picture[]> LiveryPictures = new(() =>
    [
        // A broad dark band along the body.
        Draw("livery-band", (x, y) => y is >= 38 and < 48 ? new Color(0.3f, 0.3f, 0.32f) : White),
        // Chevrons, as on a council vehicle's rear.
        Draw("livery-chevrons", (x, y) => ((x + y) / 8) % 2 == 0 && y >= 34 ? new Color(0.35f, 0.35f, 0.35f) : White),
        // A row of recycling dots.
        Draw("livery-dots", (x, y) =>
        {
            var dx = x % 16 - 8;
            var dy = y - 24;
            return dx * dx + dy * dy < 25 ? new Color(0.4f, 0.75f, 0.45f) : White;
        }),
    ]);

    /// <summary>The truck's three liveries over its body colour.</summary>
    public static List<TextureSO> Liveries(Color body) =>
        [.. LiveryPictures.Value.Select(p => new TextureSO { textureColor = body, mainTexture = p })];

    private static readonly Lazy<Picture[]> WallPictures = new(() =>
    [
        // Brick: staggered courses with pale mortar.
        Draw("wall-brick", (x, y) =>
        {
            var course = y / 8;
            var joint = y % 8 == 0 || (x + (course % 2) * 8) % 16 == 0;
            return joint ? new Color(1.15f, 1.15f, 1.1f) : Shade;
        }),
        // Weatherboard: horizontal boards with a shadow line under each.
        Draw("wall-boards", (x, y) => y % 8 == 7 ? new Color(0.62f, 0.62f, 0.62f) : y % 8 == 0 ? new Color(1.05f, 1.05f, 1.05f) : White),
        // Render: plain with a faint speckle.
        Draw("wall-render", (x, y) => ((x * 37 + y * 91) % 17) == 0 ? Shade : White),
    ]);

    /// <summary>The street's wall finishes, each tinted by <paramref name="color"/>.</summary>
    public static List<RandomTextureSwaper.Texture> WallFinishes(Color color) =>
        [.. WallPictures.Value.Select(p => new RandomTextureSwaper.Texture { mainTexture = p, tiling = new Vector2(3f, 3f), mainTextureColor = color })];

    private static Picture Sign(string name, Color board, Color mark, bool lit) => Draw(name, (x, y) =>
    {
        var edge = x < 3 || x >= Size - 3 || y < 6 || y >= Size - 6;
        var glow = lit ? 1.35f : 1f;
        if (edge) return new Color(0.2f, 0.2f, 0.22f);
        // A pictogram in the middle: a circle, a bar and a triangle for the three shops.
        var (cx, cy) = (x - 32, y - 32);
        var inMark = name.Contains("cafe") ? cx * cx + cy * cy < 140
            : name.Contains("market") ? Math.Abs(cy) < 5 && Math.Abs(cx) < 20
            : cy > -12 && cy < 10 && Math.Abs(cx) < (10 - cy) * 0.8f;
        return ((inMark ? mark : board) * glow) with { A = 1f };
    });

    private static readonly Lazy<(Material Material, Picture Day, Picture Lit)[]> SignSets = new(() =>
    [
        .. new[] { ("cafe", new Color(0.75f, 0.2f, 0.18f), new Color(1f, 0.9f, 0.6f)), ("market", new Color(0.15f, 0.45f, 0.25f), new Color(0.95f, 0.95f, 0.85f)), ("bakery", new Color(0.2f, 0.3f, 0.6f), new Color(1f, 0.8f, 0.3f)) }
            .Select(s =>
            {
                var day = Sign("sign-" + s.Item1, s.Item2, s.Item3, lit: false);
                var lit = Sign("sign-" + s.Item1 + "-lit", s.Item2, s.Item3, lit: true);
                return (new Material("Sign " + s.Item1, Color.White) { Texture = day }, day, lit);
            }),
    ]);

    /// <summary>The shop signs' materials, one per shop kind.</summary>
    public static IReadOnlyList<Material> SignMaterials => [.. SignSets.Value.Select(s => s.Material)];

    /// <summary>Lights the signs at dusk and night (the new textures) and puts the day faces back otherwise.</summary>
    public static TextureSwaperSO SignSwap { get; } = new()
    {
        textureSwapData = [.. Enumerable.Range(0, 3).Select(i => ((Picture?)null, (Picture?)null, (Material?)null))],
    };

    internal static IReadOnlyList<Picture> WallPicturesForAtlas => WallPictures.Value;

    internal static IEnumerable<Picture> SignPicturesForAtlas => SignSets.Value.SelectMany(s => new[] { s.Day, s.Lit });

    static TextureArt()
    {
        var sets = SignSets.Value;
        for (var i = 0; i < sets.Length; i++) SignSwap.textureSwapData[i] = (sets[i].Day, sets[i].Lit, sets[i].Material);
        // A new run starts with the signs' day faces.
        StaticState.Register(nameof(TextureArt), static () => SignSwap.SwapTexture(false));
    }
}
