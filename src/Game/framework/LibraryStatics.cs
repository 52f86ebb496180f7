namespace Zenfold;

/// <summary>
/// The library keeps class-wide state (singleton instances, quitting flags, event buses, the notification queue)
/// that outlives one engine. Each owner registers how to forget its state, so a test can start from a clean slate.
/// </summary>
internal static class LibraryStatics
{
    private static readonly object Gate = new();
    private static readonly List<Action> Resets = [];

    static LibraryStatics() => Curbside.Engine.Core.StaticState.Register(nameof(LibraryStatics), ResetAll);

    /// <summary>Called once per owner (usually from its static constructor).</summary>
    public static void Register(Action reset)
    {
        lock (Gate) Resets.Add(reset);
    }

    /// <summary>Forgets every registered class-wide state (hosts do, through the engine's registry).</summary>
    public static void ResetAll()
    {
        Action[] resets;
        lock (Gate) resets = [.. Resets];
        foreach (var reset in resets) reset();
    }
}
