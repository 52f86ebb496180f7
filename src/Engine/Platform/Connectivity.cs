namespace Curbside.Engine.Platform;

/// <summary>
/// The one answer to "are we online": the machine's network interfaces, unless <c>--offline</c> forces the
/// answer to no or a runtime switch (<see cref="Override"/>, flipped by tests and by the game) fixes it.
/// </summary>
public static class Connectivity
{
    static Connectivity() => Core.StaticState.Register(nameof(Connectivity), static () =>
    {
        ForceOffline = false;
        Override = null;
    });

    /// <summary>Set by <c>--offline</c>: the network reads as not reachable whatever else says.</summary>
    public static bool ForceOffline { get; set; }

    /// <summary>A fixed answer in place of the machine's; null reads the machine.</summary>
    public static NetworkReachability? Override { get; set; }

    /// <summary>How the internet can be reached now. Opens no connection.</summary>
    public static NetworkReachability Reachability =>
        ForceOffline ? NetworkReachability.NotReachable : Override ?? NetworkProbe.Current;

    /// <summary>Reachable by carrier data or local network; a probe that fails reads as offline.</summary>
    public static bool IsOnline
    {
        get
        {
            try { return Reachability != NetworkReachability.NotReachable; }
            catch (Exception) { return false; }
        }
    }
}
