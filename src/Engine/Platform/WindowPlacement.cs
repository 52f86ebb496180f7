using System.Globalization;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;

namespace Curbside.Engine.Platform;

/// <summary>
/// Where the window sits on the desktop and how large it is, in screen pixels. Kept in a one-line text file in the
/// player's folder, so the window comes back where the player left it.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    /// <summary>Smallest window the game lays out for; below it the controls could not all be pressed.</summary>
    public const int MinWidth = 640, MinHeight = 360;

    /// <summary>
    /// The placement to open with on a display of <paramref name="display"/> pixels: the wanted size, shrunk to the
    /// display when it is smaller (a window taller than the screen hides the controls along its bottom edge), and a
    /// position that keeps the whole window on the display. A null position centres it.
    /// </summary>
    public static WindowPlacement Fit(int wantedWidth, int wantedHeight, int? x, int? y, int displayWidth, int displayHeight)
    {
        if (displayWidth <= 0 || displayHeight <= 0) return new WindowPlacement(x ?? 0, y ?? 0, wantedWidth, wantedHeight);
        var w = Math.Clamp(wantedWidth, Math.Min(MinWidth, displayWidth), displayWidth);
        var h = Math.Clamp(wantedHeight, Math.Min(MinHeight, displayHeight), displayHeight);
        var px = Math.Clamp(x ?? (displayWidth - w) / 2, 0, displayWidth - w);
        var py = Math.Clamp(y ?? (displayHeight - h) / 2, 0, displayHeight - h);
        return new WindowPlacement(px, py, w, h);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{X} {Y} {Width} {Height}");

    /// <summary>Reads "x y width height"; anything else (a missing file, a hand-edited line) gives null.</summary>
    public static WindowPlacement? Parse(string? text)
    {
        var parts = (text ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (parts.Length != 4) return null;
        Span<int> v = stackalloc int[4];
        for (var i = 0; i < 4; i++)
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out v[i])) return null;
        if (v[2] < 1 || v[3] < 1 || v[2] > 100_000 || v[3] > 100_000) return null;
        return new WindowPlacement(v[0], v[1], v[2], v[3]);
    }

    /// <summary>The placement stored in <paramref name="path"/>, or null when there is none worth using.</summary>
    public static WindowPlacement? Load(string path)
    {
        try { return File.Exists(path) ? Parse(SafeFile.ReadAllText(path, 4096)) : null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window's last size could not be read from {path}: {ex.Message}");
            return null;
        }
    }

    public void Save(string path)
    {
        try
        {
            // Written beside it and moved over it, so a crash mid-write leaves the last good placement.
            var temp = path + ".tmp";
            using (var stream = SafeFile.CreateTemporary(temp))
            using (var writer = new StreamWriter(stream)) writer.Write(ToString() + "\n");
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window's size could not be kept in {path}: {ex.Message}");
        }
    }
}
