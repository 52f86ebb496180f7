using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Game.Content;

/// <summary>
/// Words spelt in raised blocks, five by seven to a letter, for signs in the world (the depot's name over its
/// doors), lit whatever the sun does, as a sign is. Each row of a letter is one box per run of filled cells, merged into the static batches like the rest.
/// </summary>
public static class BlockLetters
{
    internal static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['A'] = [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['F'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#...."],
        ['H'] = ["#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['K'] = ["#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#"],
        ['L'] = ["#....", "#....", "#....", "#....", "#....", "#....", "#####"],
        ['O'] = [".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['P'] = ["####.", "#...#", "#...#", "####.", "#....", "#....", "#...."],
        ['Y'] = ["#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.."],
        ['B'] = ["####.", "#...#", "#...#", "####.", "#...#", "#...#", "####."],
        ['C'] = [".###.", "#...#", "#....", "#....", "#....", "#...#", ".###."],
        ['D'] = ["####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####."],
        ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
        ['I'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "#####"],
        ['O'] = [".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['P'] = ["####.", "#...#", "#...#", "####.", "#....", "#....", "#...."],
        ['R'] = ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
        ['S'] = [".####", "#....", "#....", ".###.", "....#", "....#", "####."],
        ['T'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.."],
        ['U'] = ["#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
    };

    /// <summary>
    /// Spells <paramref name="word"/> centred on <paramref name="centre"/>, facing −Z (towards a viewer on the −Z
    /// side), letters <paramref name="height"/> tall. Letters without a glyph leave a gap. A sign on something that
    /// comes and goes (a cutscene's set) is not static, so it is not merged into the level's batches.
    /// </summary>
    public static void Spell(Transform parent, string word, Vector3 centre, float height, float depth, Color color, bool isStatic = true)
    {
        var cell = height / 7f;
        var width = (word.Length * 6 - 1) * cell;
        var left = centre.X + width / 2f;
        for (var i = 0; i < word.Length; i++)
        {
            if (!Glyphs.TryGetValue(char.ToUpperInvariant(word[i]), out var rows)) continue;
            for (var r = 0; r < 7; r++)
            {
                var row = rows[r];
                for (var c = 0; c < 5;)
                {
                    if (row[c] != '#') { c++; continue; }
                    var start = c;
                    while (c < 5 && row[c] == '#') c++;
                    // Seen from −Z, +X is the viewer's left, so the word runs from +X to −X.
                    var x = left - (i * 6 + (start + c) / 2f) * cell;
                    var y = centre.Y + (3f - r) * cell;
                    GameArt.Box(parent, "Letter", new Vector3(x, y, centre.Z), new Vector3((c - start) * cell, cell, depth), color, isStatic: isStatic, glow: true);
                }
            }
        }
    }
}
