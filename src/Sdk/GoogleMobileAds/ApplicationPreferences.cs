/*
 * Keeps integer settings in a static dictionary, in memory only, which the action registered with
 * StaticState empties.
 */
using Curbside.Engine.Core;

namespace Curbside.Sdk.GoogleMobileAds;

/// <summary>The SDK's own application preferences (kept for the run).</summary>
public static class ApplicationPreferences
{
    private static readonly Dictionary<string, int> Ints = [];

    static ApplicationPreferences() => StaticState.Register(nameof(ApplicationPreferences), static () => Ints.Clear());

    public static void SetInt(string key, int value) => Ints[key] = value;
    /// <summary>
    /// A missing key reads as 0; HasKey tells it from a stored 0.
    /// </summary>
    public static int GetInt(string key) => Ints.GetValueOrDefault(key);
    public static bool HasKey(string key) => Ints.ContainsKey(key);
}
