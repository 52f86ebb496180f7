using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Curbside.Engine.Raylib;

/// <summary>
/// The UI font at a few baked sizes. Text is drawn from the nearest baked size at or above the wanted one (scaled
/// down with bilinear filtering), which stays crisp from 1280×720 to 1920×1080. Falls back to raylib's built-in
/// font when no TrueType file loads. Also the engine's <see cref="ITextMeasurer"/> while the window is open.
/// </summary>
public sealed class RaylibFonts : ITextMeasurer, IDisposable
{
    private static readonly int[] BakedSizes = [24, 36, 48, 72, 96];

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
    private readonly Font _fallback;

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
        if (_fonts.Count == 0) Log.Warning("No TrueType font found; the UI uses raylib's built-in font.");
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
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x152, 0x153, 0x160, 0x161, 0x178, 0x17D, 0x17E, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022,
            0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x25B6, 0x25C0, 0x2764]);
        return [.. list];
    }

    public void Dispose()
    {
        foreach (var (_, font) in _fonts) Rl.UnloadFont(font);
        _fonts.Clear();
    }
}
