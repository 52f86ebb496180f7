using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Content;

/// <summary>
/// The one texture the city's static geometry draws with, made at start-up from our own pixels: the wall finishes,
/// the shop signs by day and lit, window panes and shop-sign words. A building's pieces then merge into the same
/// batches whatever their finish, and a piece with no picture takes the white cell.
/// </summary>
public static class CityAtlas
{
    private const int CellPixels = 64;

    /// <summary>The words on shop fascias, each in its own cell.</summary>
    public static readonly string[] ShopWords = ["CAFE", "DELI", "SHOP", "BAKERY"];

    private static readonly Lazy<(TextureAtlas Atlas, TextureAtlas.Cell Window, TextureAtlas.Cell[] Words)> Built = new(Build);

    public static TextureAtlas Atlas => Built.Value.Atlas;

    /// <summary>A window pane: glass with a frame cross and a paler pane corner, mostly white so the glass colour shows.</summary>
    public static TextureAtlas.Cell Window => Built.Value.Window;

    public static TextureAtlas.Cell Word(int index) => Built.Value.Words[index % Built.Value.Words.Length];

    /// <summary>How much wider than tall a word's cell is drawn, so its letters come out square.</summary>
    public static float WordAspect(int index) => (ShopWords[index % ShopWords.Length].Length * 6 + 1) / 9f;

    private static readonly Material[] Materials = new Material[2];

    /// <summary>The white material of pieces already in atlas UVs (lit, or glowing after dark).</summary>
    public static Material Material(bool unlit)
    {
        lock (Materials)
            return Materials[unlit ? 1 : 0] ??= new Material(unlit ? "city atlas glow" : "city atlas", Color.White) { Texture = Atlas.Picture, Unlit = unlit };
    }

    private static (TextureAtlas, TextureAtlas.Cell, TextureAtlas.Cell[]) Build()
    {
        var atlas = new TextureAtlas("city atlas", 8, 4, CellPixels);
        foreach (var p in TextureArt.WallPicturesForAtlas) atlas.Add(p);
        foreach (var p in TextureArt.SignPicturesForAtlas) atlas.Add(p);
        var window = atlas.Add(Picture.Later("window pane", CellPixels, CellPixels, static (x, y) =>
        {
            // A cross of glazing bars, and the top corner catching the sky.
            var bar = Math.Abs(x - 31.5f) < 2f || Math.Abs(y - 27.5f) < 2f || x < 3 || x >= 61 || y < 3 || y >= 61;
            if (bar) return new Color(0.55f, 0.55f, 0.57f);
            return x + y < 40 || (x > 34 && y < 24 && x - y > 20) ? new Color(1.25f, 1.25f, 1.25f) : Color.White;
        }));
        var words = ShopWords.Select(w => atlas.Add(WordPicture(w))).ToArray();
        return (atlas, window, words);
    }

    // Pale letters on a dark fascia, the word filling the cell with a letter's width of margin all round.
    private static Picture WordPicture(string word)
    {
        var columns = word.Length * 6 + 1;
        return Picture.Later("sign " + word, CellPixels, CellPixels, (x, y) =>
        {
            var u = x * columns / CellPixels - 1;
            var v = y * 9 / CellPixels - 1;
            if (u < 0 || v < 0 || v >= 7 || u % 6 == 5) return new Color(0.08f, 0.08f, 0.1f);
            var letter = u / 6;
            return letter < word.Length && BlockLetters.Glyphs.TryGetValue(word[letter], out var rows) && rows[v][u % 6] == '#'
                ? Color.White : new Color(0.08f, 0.08f, 0.1f);
        });
    }
}
