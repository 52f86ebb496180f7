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

    /// <summary>The key of the best time, in seconds, of level <paramref name="index"/> of <paramref name="mode"/>.</summary>
    public static string BestTimeKey(int mode, int index) =>
        (mode == 1 ? "BestTimeCheckpointLevel" : "BestTimeLevel") + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The stored best time of a level, or null when it was never finished (or the value is no time).</summary>
    public static float? BestTime(int mode, int index)
    {
        var key = BestTimeKey(mode, index);
        if (!PreferenceStore.HasKey(key)) return null;
        var t = PreferenceStore.GetFloat(key, 0f);
        return float.IsFinite(t) && t > 0f ? t : null;
    }

    /// <summary>A level time as players read it: 1:05.3 (minutes, seconds, tenths).</summary>
    public static string FormatTime(float seconds)
    {
        var tenths = (long)MathF.Floor(Math.Max(seconds, 0f) * 10f);
        return string.Create(CultureInfo.InvariantCulture, $"{tenths / 600}:{tenths / 10 % 60:00}.{tenths % 10}");
    }

    /// <summary>The stored level of <paramref name="mode"/> (0 when none is stored).</summary>
    public static int StoredLevel(int mode) => PreferenceStore.GetInt(LevelKey(mode), 0);
}
