using System.Globalization;
using Curbside.Engine.Persistence;
using Curbside.Game.Content;

namespace Curbside.Game.Gameplay;

/// <summary>The stored progress keys of the two modes (0 levels, 1 checkpoints), written in one place.</summary>
public static class LevelProgress
{
    /// <summary>Levels in each mode.</summary>
    public const int LevelCount = LevelLoader.LevelsPerMode;

    /// <summary>The key of the level the player plays next in <paramref name="mode"/>.</summary>
    public static string LevelKey(int mode) => mode == 1 ? "CheckPointLevel" : "Level";

    /// <summary>The key set to 1 once level <paramref name="index"/> of <paramref name="mode"/> was completed.</summary>
    public static string CompletedKey(int mode, int index) =>
        (mode == 1 ? "CompletedCheckpointLevel" : "CompletedLevel") + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The key set to 1 once level <paramref name="index"/> of <paramref name="mode"/> may be played.</summary>
    public static string UnlockedKey(int mode, int index) =>
        (mode == 1 ? "UnlockedCheckpointLevel" : "UnlockedLevel") + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The stored level of <paramref name="mode"/> (0 when none is stored).</summary>
    public static int StoredLevel(int mode) => PreferenceStore.GetInt(LevelKey(mode), 0);
}
