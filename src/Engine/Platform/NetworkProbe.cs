using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Curbside.Engine.Platform;

/// <summary>
/// Reads reachability from the machine's network interfaces: an interface that is up, not loopback, and has a
/// gateway or a routable address counts. Mobile-broadband and dial-up links count as carrier data. The answer is
/// cached for two seconds because game code may ask every frame. Opens no connection.
/// </summary>
public static class NetworkProbe
{
    private const long CacheMilliseconds = 2000;
    private static readonly object Gate = new();
    private static NetworkReachability _cached;
    private static long _cachedAt = long.MinValue;

    public static NetworkReachability Current
    {
        get
        {
            lock (Gate)
            {
                var now = Environment.TickCount64;
                if (_cachedAt != long.MinValue && now - _cachedAt < CacheMilliseconds) return _cached;
                _cached = Probe();
                _cachedAt = now;
                return _cached;
            }
        }
    }

    /// <summary>Forgets the cached answer (the next read looks again).</summary>
    public static void Invalidate()
    {
        lock (Gate) _cachedAt = long.MinValue;
    }

    private static NetworkReachability Probe()
    {
        NetworkInterface[] interfaces;
        try { interfaces = NetworkInterface.GetAllNetworkInterfaces(); }
        catch (NetworkInformationException) { return NetworkReachability.NotReachable; }

        var best = NetworkReachability.NotReachable;
        foreach (var ni in interfaces)
        {
            try
            {
                if (ni.OperationalStatus != OperationalStatus.Up || ni.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                var props = ni.GetIPProperties();
                var hasGateway = props.GatewayAddresses.Any(g => !g.Address.Equals(IPAddress.Any) && !g.Address.Equals(IPAddress.IPv6Any));
                var hasAddress = props.UnicastAddresses.Any(a => IsRoutable(a.Address));
                if (!hasGateway && !hasAddress) continue;
                if (ni.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp)
                {
                    if (best == NetworkReachability.NotReachable) best = NetworkReachability.ReachableViaCarrierDataNetwork;
                }
                else return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
            catch (Exception ex) when (ex is NetworkInformationException or PlatformNotSupportedException) { }
        }
        return best;
    }

    private static bool IsRoutable(IPAddress a)
    {
        if (IPAddress.IsLoopback(a)) return false;
        if (a.AddressFamily == AddressFamily.InterNetworkV6) return !a.IsIPv6LinkLocal && !a.IsIPv6Multicast;
        var b = a.GetAddressBytes();
        return !(b[0] == 169 && b[1] == 254) && !a.Equals(IPAddress.Any);
    }
}
