// Draws the game's icon, a garbage truck on a teal tile, and writes it in the formats the platforms want:
// PNGs (the window and the Linux desktop entry), an ICO (the Windows executable) and an ICNS (the macOS bundle).
// Run from the repository root:  dotnet run tools/icon/make-icon.cs
// The shapes are in a unit square, so every size is drawn from the same description rather than scaled.
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

// The default folder is relative to the current directory, hence the need to start at the
// repository root; a first argument replaces it.
var outDir = args.Length > 0 ? args[0] : Path.Combine("src", "TruckGame", "icon");
Directory.CreateDirectory(outDir);

// Each size is drawn and encoded once, then shared by the three outputs. The containers look
// images up by size, so a size they list but this loop lacks throws KeyNotFoundException.
var png = new Dictionary<int, byte[]>();
foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256, 512, 1024 }) png[size] = Png.Encode(size, Icon.Draw(size));

File.WriteAllBytes(Path.Combine(outDir, "curbside.png"), png[256]);
File.WriteAllBytes(Path.Combine(outDir, "curbside.ico"), Containers.Ico([16, 24, 32, 48, 64, 256], png));
File.WriteAllBytes(Path.Combine(outDir, "curbside.icns"), Containers.Icns(png));
Console.WriteLine($"icon written to {outDir}");

static class Icon
{
    private readonly record struct Rgba(float R, float G, float B, float A = 1f);

    private static readonly Rgba TileTop = Hex(0x2FB8A6), TileBottom = Hex(0x17707F);
    private static readonly Rgba Road = Hex(0x343A40), RoadLine = Hex(0xF1F3F5);
    private static readonly Rgba Body = Hex(0x3DA24A), BodyDark = Hex(0x2C7C37), Stripe = Hex(0xF1F3F5);
    private static readonly Rgba Cab = Hex(0xF6B82E), Window = Hex(0xBFE7F5), Trim = Hex(0x24292E);
    private static readonly Rgba Tyre = Hex(0x1E2226), Hub = Hex(0xC9CED3), Light = Hex(0xFFF3B0);

    /// <summary>RGBA bytes, rows top to bottom; each pixel is the average of 4 × 4 samples.</summary>
    public static byte[] Draw(int size)
    {
        const int ss = 4;
        var pixels = new byte[size * size * 4];
        for (var py = 0; py < size; py++)
            for (var px = 0; px < size; px++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < ss; sy++)
                    for (var sx = 0; sx < ss; sx++)
                    {
                        // Samples sit at the centres of a 4 × 4 grid inside the pixel, in unit
                        // coordinates: at size 16 the first is at 0.5 / 4 / 16 ≈ 0.0078.
                        var c = Sample((px + (sx + 0.5f) / ss) / size, (py + (sy + 0.5f) / ss) / size);
                        // Colour is summed weighted by alpha, so transparent samples outside the
                        // tile don't darken its edge. With 4 of 16 samples covered, alpha becomes
                        // 0.25 (byte 64) while the colour, divided by 4 rather than 16, keeps full
                        // strength.
                        r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
                    }
                var i = (py * size + px) * 4;
                var n = ss * ss;
                pixels[i + 3] = ToByte(a / n);
                // A pixel with no covered sample stays all zero, which also avoids dividing by
                // zero.
                if (a > 0) { pixels[i] = ToByte(r / a); pixels[i + 1] = ToByte(g / a); pixels[i + 2] = ToByte(b / a); }
            }
        return pixels;
    }

    // Painter's order: the last shape that covers a point gives its colour.
    private static Rgba Sample(float x, float y)
    {
        if (!RoundRect(x, y, 0.03f, 0.03f, 0.97f, 0.97f, 0.2f)) return new Rgba(0, 0, 0, 0);
        var c = Lerp(TileTop, TileBottom, y);
        if (y > 0.78f && y < 0.92f) c = Road;
        // Dashes repeat every 1/6 of the width and fill 55% of each period, so each is about 0.092
        // long.
        if (y > 0.845f && y < 0.865f && (x * 6f) % 1f < 0.55f) c = RoadLine;

        // Container with ribs and a stripe, the hopper at the back.
        if (RoundRect(x, y, 0.07f, 0.34f, 0.16f, 0.68f, 0.03f)) c = BodyDark;
        if (RoundRect(x, y, 0.12f, 0.26f, 0.62f, 0.70f, 0.05f))
        {
            c = Body;
            if (y > 0.44f && y < 0.50f) c = Stripe;
            // Ribs leave out the stripe's band, so the stripe runs unbroken across them.
            foreach (var rib in new[] { 0.24f, 0.37f, 0.50f })
                if (x > rib && x < rib + 0.025f && y > 0.30f && y < 0.66f && !(y > 0.44f && y < 0.50f)) c = BodyDark;
        }

        // Cab with its window, a headlight and the bumper.
        if (RoundRect(x, y, 0.60f, 0.38f, 0.88f, 0.70f, 0.05f) && !(x > 0.80f && y < 0.38f + (x - 0.80f) * 1.2f)) c = Cab;
        if (RoundRect(x, y, 0.68f, 0.43f, 0.83f, 0.54f, 0.02f)) c = Window;
        if (RoundRect(x, y, 0.85f, 0.58f, 0.885f, 0.63f, 0.01f)) c = Light;
        if (RoundRect(x, y, 0.58f, 0.66f, 0.91f, 0.71f, 0.015f)) c = Trim;

        // Wheels come last so they cover the bumper and road. The hub test must follow the tyre
        // test, because a point within 0.035 of the centre passes both.
        foreach (var wx in new[] { 0.27f, 0.47f, 0.75f })
        {
            var d = MathF.Sqrt((x - wx) * (x - wx) + (y - 0.73f) * (y - 0.73f));
            if (d < 0.085f) c = Tyre;
            if (d < 0.035f) c = Hub;
        }
        return c;
    }

    private static bool RoundRect(float x, float y, float x0, float y0, float x1, float y1, float r)
    {
        if (x < x0 || x > x1 || y < y0 || y > y1) return false;
        // Clamping to the rectangle inset by r gives the nearest point of that inner box; the
        // shape is everything within r of it. For the tile, (0.1, 0.1) clamps to (0.23, 0.23):
        // 0.0338 ≤ 0.04, inside; (0.03, 0.03) gives 0.08, outside. The radius must not exceed half
        // the shorter side, or Math.Clamp throws because its minimum passes its maximum.
        var cx = Math.Clamp(x, x0 + r, x1 - r);
        var cy = Math.Clamp(y, y0 + r, y1 - r);
        return (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;
    }

    private static Rgba Lerp(Rgba a, Rgba b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);

    /// <summary>
    /// Takes 0xRRGGBB and leaves alpha at its default of 1: 0x2F in the top byte gives 47 / 255 ≈
    /// 0.184.
    /// </summary>
    private static Rgba Hex(int rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}

static class Png
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(int size, byte[] rgba)
    {
        using var raw = new MemoryStream();
        // PNG wants a filter byte before each row, so the raw data is size × (4 × size + 1) bytes,
        // 1040 for size 16.
        for (var y = 0; y < size; y++)
        {
            raw.WriteByte(0); // no filter
            raw.Write(rgba, y * size * 4, size * 4);
        }
        using var packed = new MemoryStream();
        // The compressor must be disposed before the packed bytes are read, since disposal writes
        // the end of the stream and its checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) raw.WriteTo(z);

        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay zero: standard compression, standard filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// The length field counts the data alone, whereas the CRC covers type and data but not the
    /// length.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        var crc = 0xFFFFFFFFu;
        foreach (var b in typeBytes.Concat(data)) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        BinaryPrimitives.WriteUInt32BigEndian(four, crc ^ 0xFFFFFFFFu);
        s.Write(four);
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // Eight shifts per entry with the bit-reversed CRC-32 polynomial. Entry 128 shifts
            // down to 1 in seven steps, and the eighth yields 0xEDB88320 itself.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}

static class Containers
{
    /// <summary>A Windows icon whose images are PNGs (read by every Windows since Vista).</summary>
    public static byte[] Ico(int[] sizes, Dictionary<int, byte[]> png)
    {
        using var s = new MemoryStream();
        // BinaryWriter is little-endian, as ICO requires; PNG and ICNS numbers are big-endian.
        using var w = new BinaryWriter(s);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)sizes.Length);
        // Image data starts after the 6-byte header and one 16-byte entry per size: 102 for six
        // sizes.
        var offset = 6 + 16 * sizes.Length;
        foreach (var size in sizes)
        {
            // A byte can't hold 256, so the format writes it as 0.
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // planes
            w.Write((ushort)32); // bits per pixel
            w.Write(png[size].Length);
            w.Write(offset);
            offset += png[size].Length;
        }
        // Images must follow in the same order as their entries, because the offsets were
        // accumulated in that order.
        foreach (var size in sizes) w.Write(png[size]);
        return s.ToArray();
    }

    /// <summary>A macOS icon family of PNG entries, 16 to 1024 pixels.</summary>
    public static byte[] Icns(Dictionary<int, byte[]> png)
    {
        (string Type, int Size)[] entries = [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];
        // Entries are gathered first because the file header states the total length ahead of
        // them.
        using var body = new MemoryStream();
        Span<byte> four = stackalloc byte[4];
        foreach (var (type, size) in entries)
        {
            body.Write(Encoding.ASCII.GetBytes(type));
            // An ICNS length includes its own 8 bytes of type and length, both here and in the
            // file header.
            BinaryPrimitives.WriteInt32BigEndian(four, png[size].Length + 8);
            body.Write(four);
            body.Write(png[size]);
        }
        using var file = new MemoryStream();
        file.Write(Encoding.ASCII.GetBytes("icns"));
        BinaryPrimitives.WriteInt32BigEndian(four, (int)body.Length + 8);
        file.Write(four);
        body.WriteTo(file);
        return file.ToArray();
    }
}
