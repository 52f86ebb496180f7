using Curbside.Engine.Core;
using Curbside.Sdk.Firebase.Analytics;

namespace Curbside.Game.Services;

/// <summary>Turns analytics on once the Firebase app is ready and writes the game's events; drops them before.</summary>
public sealed class FirebaseAnalyticsHandler : Component
{
    public NotificationList onInitialized = new();
    public bool isInitialized;

    static FirebaseAnalyticsHandler() => StaticState.Register(nameof(FirebaseAnalyticsHandler), static () =>
    {
        Instance = null;
        OnInitialized = null;
    });

    public static FirebaseAnalyticsHandler? Instance { get; private set; }

    /// <summary>Raised once analytics is ready (messaging starts on it).</summary>
    public static event Action? OnInitialized;

    protected override void Awake()
    {
        if (Instance.IsAlive() && !ReferenceEquals(Instance, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Instance = this;
        FirebaseInitializer.OnInitialized += InitializeFirebaseAnalytics;
        if (FirebaseInitializer.Instance is { FirebaseInitialized: true }) InitializeFirebaseAnalytics();
    }

    protected override void OnDestroy() => FirebaseInitializer.OnInitialized -= InitializeFirebaseAnalytics;

    private void InitializeFirebaseAnalytics()
    {
        if (isInitialized) return;
        Log.Info("Initializing Firebase Analytics...");
        FirebaseAnalytics.SetAnalyticsCollectionEnabled(true);
        FirebaseAnalytics.SetUserProperty("sign_up_method", "Google");
        FirebaseAnalytics.SetSessionTimeoutDuration(TimeSpan.FromMinutes(30));
        isInitialized = true;
        OnInitialized?.Invoke();
        onInitialized.Invoke();
        FirebaseAnalytics.LogEvent(FirebaseAnalytics.EventAppOpen);
        Log.Info("Firebase Analytics initialized.");
    }

    public void LogFirebaseEvent(string eventName)
    {
        if (isInitialized) FirebaseAnalytics.LogEvent(eventName);
    }

    public void LogFirebaseEvent(string eventName, string parameterName, string parameterValue)
    {
        if (isInitialized) FirebaseAnalytics.LogEvent(eventName, parameterName, parameterValue);
    }

    /// <summary>
    /// Logs <paramref name="eventName"/> with <paramref name="totalParameters"/> text parameters taken position by
    /// position from the two lists. A count past the end of either list keeps the pairs that exist (with a warning)
    /// rather than failing the caller.
    /// </summary>
    public void LogFirebaseEvent_Group(string eventName, int totalParameters, IReadOnlyList<string> parameterName, IReadOnlyList<string> parameterValue)
    {
        if (!isInitialized) return;
        var count = Math.Clamp(totalParameters, 0, Math.Min(parameterName.Count, parameterValue.Count));
        if (count < totalParameters)
            Log.Warning($"Analytics: event '{eventName}' asked for {totalParameters} parameters but only {count} names and values were given.");
        var parameters = new Parameter[count];
        for (var k = 0; k < count; k++) parameters[k] = new Parameter(parameterName[k], parameterValue[k]);
        FirebaseAnalytics.LogEvent(eventName, parameters);
    }
}
