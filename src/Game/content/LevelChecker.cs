using System.Globalization;

namespace Curbside.Game.Content;

/// <summary>
/// The level check a player runs on their own files (and we on the shipped ones): every problem of every file,
/// one line each, through the same loader the game plays them with.
/// </summary>
public static class LevelChecker
{
    /// <summary>The level files at <paramref name="target"/>: the file itself, every .json under a folder, or the shipped levels.</summary>
    public static List<string> FilesAt(string? target)
    {
        if (target is null) return [.. LevelLoader.ShippedFiles()];
        if (!Directory.Exists(target)) return [target];
        return [.. Directory.EnumerateFiles(target, "*.json", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith(".schema.json", StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal)];
    }

    /// <summary>Checks and prints; 0 when every file is sound, 1 when any has a problem (or there is no file).</summary>
    public static int Run(string? target, TextWriter output)
    {
        var files = FilesAt(target);
        if (files.Count == 0)
        {
            output.WriteLine($"{target}: (file): no level files here");
            return 1;
        }
        var problems = 0;
        var bad = 0;
        foreach (var file in files)
        {
            var found = LevelLoader.Check(file);
            foreach (var p in found) output.WriteLine(p);
            problems += found.Count;
            if (found.Count > 0) bad++;
        }
        var checkedText = files.Count == 1 ? "1 level file" : $"{files.Count.ToString(CultureInfo.InvariantCulture)} level files";
        output.WriteLine(problems == 0
            ? $"{checkedText} checked: no problems."
            : $"{checkedText} checked: {problems.ToString(CultureInfo.InvariantCulture)} problem{(problems == 1 ? "" : "s")} in {bad.ToString(CultureInfo.InvariantCulture)} file{(bad == 1 ? "" : "s")}.");
        return problems == 0 ? 0 : 1;
    }
}
