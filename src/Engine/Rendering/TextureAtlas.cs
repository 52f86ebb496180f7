using System.Numerics;

namespace Curbside.Engine.Rendering;

/// <summary>
/// Many small pictures in one texture, a grid of square cells, so static geometry of every finish merges into the
/// same batches: a merged vertex carries its cell and its place in that cell's (repeating) picture in one UV pair,
/// and the lit shader finds the cell again per pixel. Cell (0, 0) is white, for parts with no picture.
/// </summary>
public sealed class TextureAtlas
{
    /// <summary>Width of a cell's span in encoded UV units: a cell's picture repeats at most this often across one face.</summary>
    public const float Span = 64f;

    private readonly Dictionary<Picture, Cell> _cells = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Picture Source, Cell Cell)> _placed = [];
    private int _next = 1;

    public TextureAtlas(string name, int columns, int rows, int cellPixels)
    {
        if (columns <= 0 || rows <= 0 || cellPixels <= 0) throw new ArgumentOutOfRangeException(nameof(columns), "An atlas needs cells.");
        (Columns, Rows, CellPixels) = (columns, rows, cellPixels);
        // Composed when first read (the upload): placing pictures costs nothing in a run that draws nothing.
        Picture = Picture.Later(name, columns * cellPixels, rows * cellPixels, Compose);
        Picture.Atlas = this;
    }

    private byte[] Compose()
    {
        var pixels = new byte[Picture.Width * Picture.Height * 4];
        Copy(Picture.WhitePixel, White, pixels);
        foreach (var (source, cell) in _placed) Copy(source, cell, pixels);
        return pixels;
    }

    public readonly record struct Cell(int Column, int Row);

    public static readonly Cell White = new(0, 0);

    public Picture Picture { get; }
    public int Columns { get; }
    public int Rows { get; }
    public int CellPixels { get; }

    public int Count => _next;

    /// <summary>
    /// Places <paramref name="source"/> in the next free cell (scaled to the cell by nearest pixel) and returns it;
    /// a picture already placed keeps its cell. Throws when the atlas is full.
    /// </summary>
    public Cell Add(Picture source)
    {
        if (_cells.TryGetValue(source, out var cell)) return cell;
        if (_next >= Columns * Rows) throw new InvalidOperationException($"The atlas '{Picture.Name}' is full ({Columns * Rows} cells).");
        cell = new Cell(_next % Columns, _next / Columns);
        _next++;
        _cells[source] = cell;
        _placed.Add((source, cell));
        if (Picture.IsDrawn)
        {
            Copy(source, cell, Picture.Pixels);
            Picture.MarkChanged();
        }
        return cell;
    }

    /// <summary>The cell of <paramref name="picture"/>: white for none, false for a picture not in the atlas.</summary>
    public bool TryGetCell(Picture? picture, out Cell cell)
    {
        if (picture is null) { cell = White; return true; }
        return _cells.TryGetValue(picture, out cell);
    }

    /// <summary>
    /// A UV of a face using the cell's picture (any repeat within ±<see cref="Span"/>/2) as a merged vertex carries
    /// it: the cell's corner in whole spans plus the UV, so the shader takes the cell from the span and the place in
    /// the picture from the fraction.
    /// </summary>
    public static Vector2 Encode(Cell cell, Vector2 uv)
    {
        const float half = Span * 0.5f - 0.01f;
        return new Vector2(cell.Column * Span + Span * 0.5f + Math.Clamp(uv.X, -half, half), cell.Row * Span + Span * 0.5f + Math.Clamp(uv.Y, -half, half));
    }

    private void Copy(Picture source, Cell cell, byte[] into)
    {
        var n = CellPixels;
        for (var y = 0; y < n; y++)
        {
            var sy = y * source.Height / n;
            for (var x = 0; x < n; x++)
            {
                var sx = x * source.Width / n;
                var from = (sy * source.Width + sx) * 4;
                var to = ((cell.Row * n + y) * Picture.Width + cell.Column * n + x) * 4;
                Array.Copy(source.Pixels, from, into, to, 4);
            }
        }
    }
}

/// <summary>Where a merged part's UVs go in an atlas: its material's repeat and offset, then its cell.</summary>
public readonly record struct AtlasPlace(TextureAtlas.Cell Cell, Vector2 Scale, Vector2 Offset)
{
    public Vector2 Apply(Vector2 uv) => TextureAtlas.Encode(Cell, uv * Scale + Offset);
}
