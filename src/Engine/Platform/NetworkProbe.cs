using Curbside.Engine.Core;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Curbside.Engine.Platform;

/// <summary>
/// Reads reachability from the machine's network interfaces: an interface that is up, not loopback, and has a
/// gateway or a routable address counts. Mobile-broadband and dial-up links count as carrier data. Opens no
/// connection. Game code may ask every frame, so the answer is kept for two seconds; the first read looks at once,
/// later ones get the kept answer while a background thread looks again, as reading the interfaces takes the
/// better part of a millisecond (and cold, at start-up, around ten). <see cref="LookAhead"/> makes that first look on
/// a worker while the game starts; a read that comes before it is done waits for it instead of looking twice.
/// </summary>
public static class NetworkProbe
{
    private const long CacheMilliseconds = 2000;
    private static readonly object Gate = new();
    private static readonly AutoResetEvent Wake = new(false);
    private static NetworkReachability _cached;
    private static long _cachedAt = long.MinValue;
    // Bumped by Invalidate, so a look that started before it cannot store its older answer.
    private static int _generation;
    private static bool _looking;
    private static bool _lookingAhead;
    private static Thread? _looker;

    // Seams for tests: what a look reads, and the millisecond clock the kept answer ages by.
    internal static Func<NetworkReachability> Look { get; set; } = Probe;
    internal static Func<long> Clock { get; set; } = static () => Environment.TickCount64;
    // How a fresh look at a stale answer is started: on the looker thread, or whenever a test chooses to run it.
    internal static Action<Action> StartLook { get; set; } = WakeLooker;
    // And how the first look is started ahead of the first read.
    internal static Action<Action> StartAhead { get; set; } = OnPool;

    // The looker thread lives on for the process; a new run only forgets the answer and the seams.
    static NetworkProbe() => StaticState.Register(nameof(NetworkProbe), static () =>
    {
        lock (Gate)
        {
            _cachedAt = long.MinValue;
            _generation++;
            Look = Probe;
            Clock = static () => Environment.TickCount64;
            StartLook = WakeLooker;
            StartAhead = OnPool;
        }
    });

    public static NetworkReachability Current
    {
        get
        {
            lock (Gate)
            {
                var now = Clock();
                while (_lookingAhead && _cachedAt == long.MinValue) Monitor.Wait(Gate);
                if (_cachedAt == long.MinValue)
                {
                    _cached = Look();
                    _cachedAt = now;
                }
                else if (now - _cachedAt >= CacheMilliseconds && !_looking)
                {
                    _looking = true;
                    StartLook(LookOnce);
                }
                return _cached;
            }
        }
    }

    /// <summary>Starts the first look on a worker thread, unless an answer is kept or a look is already on its way.</summary>
    public static void LookAhead()
    {
        int generation;
        lock (Gate)
        {
            if (_cachedAt != long.MinValue || _lookingAhead) return;
            _lookingAhead = true;
            generation = _generation;
        }
        StartAhead(() =>
        {
            var answer = SafeLook();
            lock (Gate)
            {
                if (generation == _generation && _cachedAt == long.MinValue)
                {
                    _cached = answer;
                    _cachedAt = Clock();
                }
                _lookingAhead = false;
                Monitor.PulseAll(Gate);
            }
        });
    }

    private static void OnPool(Action look) => ThreadPool.UnsafeQueueUserWorkItem(static look => look(), look, preferLocal: false);

    /// <summary>Forgets the kept answer (the next read looks again, at once).</summary>
    public static void Invalidate()
    {
        lock (Gate)
        {
            _cachedAt = long.MinValue;
            _generation++;
        }
    }

    private static void WakeLooker(Action look)
    {
        _ = look; // the looker thread always runs the one look there is
        if (_looker is null)
        {
            _looker = new Thread(LookWhenWoken) { IsBackground = true, Name = "Network probe" };
            _looker.Start();
        }
        Wake.Set();
    }

    private static void LookWhenWoken()
    {
        while (true)
        {
            Wake.WaitOne();
            LookOnce();
        }
    }

    private static void LookOnce()
    {
        int generation;
        lock (Gate) generation = _generation;
        var answer = SafeLook();
        lock (Gate)
        {
            if (generation == _generation && _cachedAt != long.MinValue)
            {
                _cached = answer;
                _cachedAt = Clock();
            }
            _looking = false;
        }
    }

    private static NetworkReachability SafeLook()
    {
        try { return Look(); }
        catch (Exception) { return NetworkReachability.NotReachable; }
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
