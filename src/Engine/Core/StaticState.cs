namespace Curbside.Engine.Core;

/// <summary>
/// Class-wide state outlives one engine: volumes, switches, singletons, the command line. Every owner of such state
/// registers how to put it back to its start value, and every host forgets it all before it builds its engine, so a
/// run (or a test) starts from the same slate whatever ran before it in the process.
/// </summary>
public static class StaticState
{
    private static readonly object Gate = new();
    private static readonly List<(string Owner, Action Reset)> Resets = [];

    /// <summary>
    /// Registers <paramref name="reset"/> under <paramref name="owner"/>; a second registration under the same owner
    /// replaces the first. Usually called from the owner's static constructor: a class never touched still holds
    /// its start values, so it needs no reset until then.
    /// </summary>
    public static void Register(string owner, Action reset)
    {
        ArgumentException.ThrowIfNullOrEmpty(owner);
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate)
        {
            var i = Resets.FindIndex(r => r.Owner == owner);
            if (i >= 0) Resets[i] = (owner, reset);
            else Resets.Add((owner, reset));
        }
    }

    /// <summary>The owners registered so far, in registration order.</summary>
    public static IReadOnlyList<string> Owners
    {
        get { lock (Gate) return [.. Resets.Select(r => r.Owner)]; }
    }

    /// <summary>
    /// Puts every registered state back to its start value, in registration order. A reset that throws is logged
    /// and the others still run. Hosts call this when they are created; nothing else needs to.
    /// </summary>
    public static void ResetAll()
    {
        (string Owner, Action Reset)[] resets;
        lock (Gate) resets = [.. Resets];
        foreach (var (owner, reset) in resets)
        {
            try { reset(); }
            catch (Exception ex) { Log.Error($"Resetting the class-wide state of {owner} failed: {ex.Message}"); }
        }
    }
}
