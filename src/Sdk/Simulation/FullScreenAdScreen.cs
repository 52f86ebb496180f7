using Curbside.Engine.Core;

namespace Curbside.Sdk.Simulation;

/// <summary>
/// The one screen every simulated network shows its full-screen ads on: a phone shows one at a time, whichever
/// network it comes from, so a second show is refused while one is up.
/// </summary>
public static class FullScreenAdScreen
{
    static FullScreenAdScreen() => StaticState.Register(nameof(FullScreenAdScreen), static () => Holder = null);

    /// <summary>The ad on screen now, or null.</summary>
    public static object? Holder { get; private set; }

    public static bool IsTaken => Holder is not null;

    /// <summary>Claims the screen for <paramref name="ad"/>; false while another ad holds it.</summary>
    public static bool TryTake(object ad)
    {
        ArgumentNullException.ThrowIfNull(ad);
        if (Holder is not null) return ReferenceEquals(Holder, ad);
        Holder = ad;
        return true;
    }

    /// <summary>Gives the screen back; only its holder can.</summary>
    public static void Release(object ad)
    {
        if (ReferenceEquals(Holder, ad)) Holder = null;
    }
}
