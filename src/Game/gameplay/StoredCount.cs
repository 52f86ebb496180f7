using System.Globalization;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;

namespace Curbside.Game.Gameplay;

/// <summary>
/// Additions to the whole numbers the player keeps (coins, counters). The store holds 32-bit values, so a sum past
/// either end stops there instead of wrapping round: a rich player must never wake up in debt.
/// </summary>
public static class StoredCount
{
    /// <summary>The coin balance's key.</summary>
    public const string CoinsKey = "TotalCash";

    /// <summary>The coin balance.</summary>
    public static int Coins => PreferenceStore.GetInt(CoinsKey, 0);

    /// <summary>Adds <paramref name="amount"/> coins (negative to spend) and returns the new balance.</summary>
    public static int AddCoins(int amount) => Add(CoinsKey, amount);

    /// <summary>
    /// Adds <paramref name="amount"/> to the integer under <paramref name="key"/> (0 when missing), held at the
    /// range's end when the sum would leave it, and returns what is stored.
    /// </summary>
    public static int Add(string key, int amount)
    {
        var sum = (long)PreferenceStore.GetInt(key, 0) + amount;
        var stored = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        if (stored != sum)
            Log.Warning($"\"{key}\" is at its limit of {stored.ToString(CultureInfo.InvariantCulture)}; " +
                        $"{amount.ToString(CultureInfo.InvariantCulture)} more cannot be added.");
        PreferenceStore.SetInt(key, stored);
        return stored;
    }
}
