namespace Zenfold;

/// <summary>Whether the device reports any network, from the engine's reachability; tests may replace the probe.</summary>
public static class NetworkReachability
{
    public static Func<bool> Probe { get; set; } = static () =>
        Curbside.Engine.Core.Application.InternetReachability != Curbside.Engine.Platform.NetworkReachability.NotReachable;

    public static bool IsReachable
    {
        get
        {
            try { return Probe(); }
            catch (Exception) { return false; }
        }
    }
}
