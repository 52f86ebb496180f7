using Curbside.Engine.Core;
using Curbside.Sdk.Simulation;

namespace Curbside.Sdk.GoogleMobileAds;

/// <summary>The ad SDK's global face: start-up, request settings and its own small preference store.</summary>
public static class MobileAds
{
    static MobileAds() => StaticState.Register(nameof(MobileAds), static () =>
    {
        RaiseAdEventsOnUnityMainThread = false;
        CrashReportingDisabled = false;
        _configuration = new RequestConfiguration();
        _initializing = false;
        InitializeCalls = 0;
    });

    private static RequestConfiguration _configuration = new();
    private static bool _initializing;

    /// <summary>Asked for by the game; the simulated network always answers on the game thread.</summary>
    public static bool RaiseAdEventsOnUnityMainThread { get; set; }

    public static bool CrashReportingDisabled { get; private set; }

    /// <summary>How many times start-up was asked for (a second call while one runs is ignored).</summary>
    public static int InitializeCalls { get; private set; }

    public static void DisableSDKCrashReporting() => CrashReportingDisabled = true;

    /// <summary>Starts the SDK; <paramref name="completed"/> gets the adapters' states, or null when it failed.</summary>
    public static void Initialize(Action<InitializationStatus?> completed)
    {
        InitializeCalls++;
        if (_initializing) return;
        _initializing = true;
        var p = AdMobProfile.Current;
        SdkCall.After(p.InitSeconds, () =>
        {
            _initializing = false;
            if (p.InitFails)
            {
                completed(null);
                return;
            }
            var map = new Dictionary<string, AdapterStatus>();
            foreach (var (name, ready) in p.Adapters)
                map[name] = new AdapterStatus(ready ? AdapterState.Ready : AdapterState.NotReady, ready ? "Ready" : "Timeout");
            completed(new InitializationStatus(map));
        });
    }

    public static void SetRequestConfiguration(RequestConfiguration configuration) => _configuration = configuration;
    public static RequestConfiguration GetRequestConfiguration() => _configuration;
}
