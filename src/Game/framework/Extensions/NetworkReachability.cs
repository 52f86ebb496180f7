namespace Zenfold;

/// <summary>Whether the device reports any network; the services layer installs the real probe.</summary>
public static class NetworkReachability
{
    public static Func<bool> Probe { get; set; } = static () => true;

    public static bool IsReachable
    {
        get
        {
            try { return Probe(); }
            catch (Exception) { return false; }
        }
    }
}
