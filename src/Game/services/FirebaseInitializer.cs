using Curbside.Engine.Core;
using Curbside.Sdk.Firebase;
using Curbside.Sdk.Firebase.Analytics;

namespace Curbside.Game.Services;

/// <summary>Checks that the Firebase app can run and exposes the start-up task the other services wait for.</summary>
public sealed class FirebaseInitializer : Component
{
    public NotificationList onInitialized = new();

    private DependencyStatus _dependencyStatus = DependencyStatus.UnavailableOther;
    private Task? _initializeTask;

    static FirebaseInitializer() => StaticState.Register(nameof(FirebaseInitializer), static () =>
    {
        Instance = null;
        OnInitialized = null;
    });

    public static FirebaseInitializer? Instance { get; private set; }

    /// <summary>Raised once the Firebase app is ready (analytics starts on it).</summary>
    public static event Action? OnInitialized;

    public bool FirebaseInitialized { get; private set; }

    public DependencyStatus DependencyStatus => _dependencyStatus;

    /// <summary>The start-up task, or a finished one when there is none.</summary>
    public Task WaitForFirebaseInitializedAsync() => _initializeTask ?? Task.CompletedTask;

    protected override void Awake()
    {
        if (Instance.IsAlive() && !ReferenceEquals(Instance, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Instance = this;
        _initializeTask = InitializeAsync();
    }

    // An exception in here faults the task (after one error line); remote configuration treats that like a
    // finished wait.
    private async Task InitializeAsync()
    {
        try { _dependencyStatus = await FirebaseApp.CheckAndFixDependenciesAsync(); }
        catch (Exception ex)
        {
            Log.Error($"[Firebase] Start-up failed: {ex.Message}");
            throw;
        }
        if (_dependencyStatus != DependencyStatus.Available)
        {
            Log.Error($"[Firebase] Could not resolve dependencies: {_dependencyStatus}");
            return;
        }
        FirebaseAnalytics.SetAnalyticsCollectionEnabled(true);
        FirebaseInitialized = true;
        Log.Info("[Firebase] Initialized successfully.");
        OnInitialized?.Invoke();
        onInitialized.Invoke();
    }
}
