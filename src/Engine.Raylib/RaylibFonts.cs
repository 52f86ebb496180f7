using System.Numerics;
using Curbside.Engine.Platform;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Curbside.Engine.Raylib;

/// <summary>
/// The UI font at a few baked sizes. Text is drawn from the nearest baked size at or above the wanted one (scaled
/// down with bilinear filtering), which stays crisp from 1280×720 to 1920×1080. Falls back to raylib's built-in
/// font when no TrueType file loads. Also the engine's <see cref="ITextMeasurer"/> while the window is open.
/// All baked sizes share one texture, which also holds the white block raylib's flat shapes draw from: a UI that
/// alternates panels and labels of several sizes then stays in one draw instead of one per change of texture.
/// </summary>
public sealed unsafe class RaylibFonts : ITextMeasurer, IDisposable
{
    private static readonly int[] BakedSizes = [24, 36, 48, 72, 96];
    // Titles run from a 40-px heading to a 150-px logo on a 1080-line window.
    private static readonly int[] DisplaySizes = [48, 96, 160];

    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Regular.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "C:/Windows/Fonts/segoeui.ttf",
        "C:/Windows/Fonts/arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    ];

    private readonly List<(int Size, Font Font)> _fonts = [];
    private readonly List<(int Size, Font Font)> _display = [];
    private readonly Font _fallback;
    private Texture2D _atlas;

    // Side of the white block in the shared texture; shapes sample only its middle, so filtering stays white.
    private const int WhiteBlock = 8;

    /// <summary>Loads the first font found; runs once the window is open.</summary>
    public RaylibFonts(string? preferredPath = null)
    {
        _fallback = Rl.GetFontDefault();
        var codepoints = Codepoints();
        foreach (var path in preferredPath is null ? Candidates : [preferredPath, .. Candidates])
        {
            if (!File.Exists(path)) continue;
            foreach (var size in BakedSizes)
            {
                var font = Rl.LoadFontEx(path, size, codepoints, codepoints.Length);
                if (!Rl.IsFontValid(font)) continue;
                Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                _fonts.Add((size, font));
            }
            if (_fonts.Count > 0)
            {
                Path = path;
                break;
            }
        }
        if (_fonts.Count > 0) LoadDisplayFace();
        if (_fonts.Count > 0) ShareOneTexture();
        if (_fonts.Count == 0) Log.Warning("No TrueType font found; the UI uses raylib's built-in font.");
    }

    // The display face ships inside this assembly (SIL Open Font License, notice in the release's licences).
    private void LoadDisplayFace()
    {
        using var stream = typeof(RaylibFonts).Assembly.GetManifestResourceStream("display-font.otf");
        if (stream is null) return;
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        var codepoints = new int[95 + 96];
        for (var i = 0; i < 95; i++) codepoints[i] = 32 + i;
        for (var i = 0; i < 96; i++) codepoints[95 + i] = 160 + i;
        foreach (var size in DisplaySizes)
        {
            var font = Rl.LoadFontFromMemory(".otf", bytes, size, codepoints, codepoints.Length);
            if (!Rl.IsFontValid(font) || font.Texture.Id == 0) continue;
            Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _display.Add((size, font));
        }
        if (_display.Count == 0) Log.Warning("The title font could not be read; titles use the body font.");
    }

    /// <summary>The loaded font file, or null when the built-in font is used.</summary>
    public string? Path { get; }

    /// <summary>The font to draw at <paramref name="fontSize"/> pixels.</summary>
    public Font Pick(float fontSize)
    {
        if (_fonts.Count == 0) return _fallback;
        foreach (var (size, font) in _fonts)
            if (size >= fontSize - 0.5f) return font;
        return _fonts[^1].Font;
    }

    /// <summary>The display font to draw at <paramref name="fontSize"/> pixels (the body font when it did not load).</summary>
    public Font PickDisplay(float fontSize)
    {
        if (_display.Count == 0) return Pick(fontSize);
        foreach (var (size, font) in _display)
            if (size >= fontSize - 0.5f) return font;
        return _display[^1].Font;
    }

    /// <summary>Width of one line in the display face, in pixels.</summary>
    public float DisplayLineWidth(string line, float fontSize) =>
        line.Length == 0 ? 0f : Rl.MeasureTextEx(PickDisplay(fontSize), line, fontSize, _display.Count == 0 ? Spacing(fontSize) : 0f).X;

    public Vector2 MeasureDisplay(string text, float fontSize)
    {
        if (_display.Count == 0) return Measure(text, fontSize);
        var widest = 0f;
        var lines = 0;
        foreach (var line in text.Split('\n'))
        {
            widest = Math.Max(widest, DisplayLineWidth(line, fontSize));
            lines++;
        }
        return new Vector2(widest, lines * LineHeight(fontSize));
    }

    /// <summary>Height of one line of text at this size, in pixels.</summary>
    public float LineHeight(float fontSize) => MathF.Ceiling(fontSize * 1.18f);

    /// <summary>Width of one line (no line breaks) in pixels.</summary>
    public float LineWidth(string line, float fontSize)
    {
        if (line.Length == 0) return 0f;
        return Rl.MeasureTextEx(Pick(fontSize), line, fontSize, Spacing(fontSize)).X;
    }

    /// <summary>Letter spacing used when drawing: the built-in font needs a pixel between letters.</summary>
    public float Spacing(float fontSize) => _fonts.Count == 0 ? fontSize / 10f : 0f;

    /// <summary>Size of a text block (lines split at '\n').</summary>
    public Vector2 Measure(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, LineHeight(fontSize));
        var lines = 0;
        var widest = 0f;
        var start = 0;
        while (true)
        {
            var nl = text.IndexOf('\n', start);
            var line = nl < 0 ? (start == 0 ? text : text[start..]) : text[start..nl];
            widest = Math.Max(widest, LineWidth(line, fontSize));
            lines++;
            if (nl < 0) break;
            start = nl + 1;
        }
        return new Vector2(widest, lines * LineHeight(fontSize));
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        // Latin-1 and Latin Extended-A: the letters of European players' names (Ł, ő, ž, ...).
        // Ĵ alone overflows its cell in the baked sizes (raylib warns at every start), so it is left out.
        for (var c = 160; c < 0x180; c++) if (c != 0x134) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022,
            0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x25B6, 0x25C0, 0x2764]);
        return [.. list];
    }

    /// <summary>
    /// Copies every baked size's glyphs into one texture (shelves, widest first) beside a white block, points
    /// each font's glyph rectangles there and makes the block raylib's shapes texture.
    /// </summary>
    private void ShareOneTexture()
    {
        const int gap = 2;
        var bodyCount = _fonts.Count;
        _fonts.AddRange(_display);
        var images = new Image[_fonts.Count];
        for (var i = 0; i < images.Length; i++)
        {
            images[i] = Rl.LoadImageFromTexture(_fonts[i].Font.Texture);
            Rl.ImageFormat(ref images[i], PixelFormat.UncompressedR8G8B8A8);
        }
        var width = Math.Max(1024, images.Max(im => im.Width) + gap);
        var spots = new (int X, int Y)[images.Length];
        int x = WhiteBlock + gap, y = 0, shelf = WhiteBlock;
        foreach (var i in Enumerable.Range(0, images.Length).OrderByDescending(i => images[i].Height))
        {
            if (x + images[i].Width > width) { x = 0; y += shelf + gap; shelf = 0; }
            spots[i] = (x, y);
            x += images[i].Width + gap;
            shelf = Math.Max(shelf, images[i].Height);
        }
        var height = y + shelf;
        // Transparent white around the glyphs, so filtering at their edges brings in no dark fringe.
        var atlas = Rl.GenImageColor(width, height, new Raylib_cs.Color(255, 255, 255, 0));
        var dst = (uint*)atlas.Data;
        for (var row = 0; row < WhiteBlock; row++)
            for (var col = 0; col < WhiteBlock; col++) dst[row * width + col] = 0xFFFFFFFF;
        for (var i = 0; i < images.Length; i++)
        {
            var src = (uint*)images[i].Data;
            for (var row = 0; row < images[i].Height; row++)
                Buffer.MemoryCopy(src + row * images[i].Width, dst + (spots[i].Y + row) * width + spots[i].X,
                    images[i].Width * 4L, images[i].Width * 4L);
            Rl.UnloadImage(images[i]);
        }
        _atlas = Rl.LoadTextureFromImage(atlas);
        Rl.UnloadImage(atlas);
        if (_atlas.Id == 0)
        {
            _fonts.RemoveRange(bodyCount, _fonts.Count - bodyCount);
            return;
        }
        Rl.SetTextureFilter(_atlas, TextureFilter.Bilinear);
        for (var i = 0; i < _fonts.Count; i++)
        {
            var (size, font) = _fonts[i];
            Rl.UnloadTexture(font.Texture);
            for (var g = 0; g < font.GlyphCount; g++)
            {
                font.Recs[g].X += spots[i].X;
                font.Recs[g].Y += spots[i].Y;
            }
            font.Texture = _atlas;
            _fonts[i] = (size, font);
        }
        // The display sizes ride at the end of the list while they share the texture; they are picked apart.
        for (var i = 0; i < _display.Count; i++) _display[i] = _fonts[bodyCount + i];
        _fonts.RemoveRange(bodyCount, _display.Count);
        const float inset = WhiteBlock / 4f;
        Rl.SetShapesTexture(_atlas, new Rectangle(inset, inset, WhiteBlock - 2 * inset, WhiteBlock - 2 * inset));
    }

    public void Dispose()
    {
        if (_atlas.Id != 0)
        {
            // The fonts share one texture: free their glyph tables, then the texture once.
            var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Rl.SetShapesTexture(white, new Rectangle(0, 0, 1, 1));
            foreach (var (_, font) in _fonts.Concat(_display))
            {
                Rl.UnloadFontData(font.Glyphs, font.GlyphCount);
                Rl.MemFree(font.Recs);
            }
            Rl.UnloadTexture(_atlas);
            _atlas = default;
        }
        else foreach (var (_, font) in _fonts.Concat(_display)) Rl.UnloadFont(font);
        _fonts.Clear();
        _display.Clear();
    }
}
