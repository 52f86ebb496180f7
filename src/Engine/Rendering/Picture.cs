using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Engine.Rendering;

/// <summary>
/// A picture made at run time (RGBA8 pixels, row 0 at the top). Backends upload it on first use and again when
/// <see cref="Version"/> changes.
/// </summary>
public sealed class Picture
{
    public Picture(string name, int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs a positive size.");
        Name = name;
        Width = width;
        Height = height;
        _pixels = rgba ?? new byte[width * height * 4];
        if (_pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgba));
    }

    private Picture(string name, int width, int height, Func<byte[]> draw)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs a positive size.");
        Name = name;
        Width = width;
        Height = height;
        _later = new Lazy<byte[]>(() =>
        {
            var pixels = draw();
            if (pixels.Length != width * height * 4) throw new InvalidOperationException($"Picture '{name}' was drawn at the wrong size.");
            return pixels;
        });
    }

    /// <summary>
    /// A picture whose pixels <paramref name="draw"/> makes the first time anything reads them (the backend's upload,
    /// a pixel read): a run that never shows it, as a headless one, never pays for drawing it.
    /// </summary>
    public static Picture Later(string name, int width, int height, Func<byte[]> draw) => new(name, width, height, draw);

    /// <summary><see cref="Later(string, int, int, Func{byte[]})"/> with every pixel from a function of (x, y).</summary>
    public static Picture Later(string name, int width, int height, Func<int, int, Color> shader) =>
        new(name, width, height, () =>
        {
            var pixels = new byte[width * height * 4];
            for (var y = 0; y < height; y++)
                for (var x = 0; x < width; x++)
                {
                    var (r, g, b, a) = shader(x, y).ToBytes();
                    var i = (y * width + x) * 4;
                    pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
                }
            return pixels;
        });

    private byte[]? _pixels;
    private readonly Lazy<byte[]>? _later;

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels => _pixels ??= _later!.Value;

    /// <summary>False while a picture made with <see cref="Later(string, int, int, Func{byte[]})"/> has not been drawn yet.</summary>
    public bool IsDrawn => _pixels is not null || _later!.IsValueCreated;

    /// <summary>The atlas this picture is the texture of, if it is one: draws then find their cell from the UVs.</summary>
    public TextureAtlas? Atlas { get; internal set; }
    public int Version { get; private set; }

    /// <summary>Smooth (bilinear) sampling; false keeps pixels sharp.</summary>
    public bool Smooth { get; set; } = true;

    public void SetPixel(int x, int y, Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        var i = (y * Width + x) * 4;
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Fills every pixel from a function of (x, y).</summary>
    public Picture Fill(Func<int, int, Color> shader)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++) SetPixel(x, y, shader(x, y));
        MarkChanged();
        return this;
    }

    public void MarkChanged() => Version++;

    /// <summary>A 1×1 white picture (plain coloured UI images use it).</summary>
    public static Picture WhitePixel { get; } = new Picture("white", 1, 1, [255, 255, 255, 255]);
}

/// <summary>A picture, or a rectangle of one, shown by UI images and billboards.</summary>
public sealed class Sprite(string name, Picture texture)
{
    public string Name { get; } = name;
    public Picture Texture { get; } = texture;

    /// <summary>
    /// The part of <see cref="Texture"/> shown, in its pixels (x, y of the top-left corner, width, height); all zero
    /// shows the whole picture. Many small pictures in one texture draw in one batch. UI images draw a region plain
    /// (stretched or kept in proportion); sliced and partly filled images use the whole picture.
    /// </summary>
    public Vector4 Region { get; init; }

    /// <summary>Width and height of what the sprite shows, in picture pixels.</summary>
    public Vector2 Size => Region == Vector4.Zero ? new Vector2(Texture.Width, Texture.Height) : new Vector2(Region.Z, Region.W);

    public override string ToString() => Name;
}
