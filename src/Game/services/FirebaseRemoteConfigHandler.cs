using System.Globalization;
using Curbside.Engine.Core;
using Curbside.Game.Ads.Mediation;
using Curbside.Sdk.Firebase.RemoteConfig;
using Curbside.Sdk.Simulation;

namespace Curbside.Game.Services;

/// <summary>
/// The one holder of remotely tunable values: a table filled by the scene, loaded once per run from the remote
/// configuration service after the Firebase app has started, with each entry's default wherever the service has
/// nothing usable. Every value is handed out as text.
/// </summary>
public sealed class FirebaseRemoteConfigHandler : Component
{
    /// <summary>
    /// How long a fetch may stay pending before the values the service already holds are used. Without a bound, a
    /// fetch that never ends would keep every remote switch off for the whole run.
    /// </summary>
    public const float PendingWaitSeconds = 10f;

    /// <summary>
    /// Order matters: GetRemoteDataValueByIndex addresses entries by position, and searches by key
    /// run from the front. Null entries are tolerated.
    /// </summary>
    public remoteData[] RemoteData = [];
    /// <summary>
    /// Defaults registered with the service, separate from each entry's defaultvalue. When the
    /// service reports a value as coming from these defaults, the table takes the entry's
    /// defaultvalue instead.
    /// </summary>
    public Dictionary<string, object> dict = [];
    public NotificationList onRemoteConfigUpdated = new();
    /// <summary>
    /// True after the first load, whether it brought remote values or defaults, so it does not
    /// prove that a fetch succeeded. It also turns later InitializeFirebase_RemoteConfig calls into
    /// no-ops.
    /// </summary>
    public bool initialized;

    static FirebaseRemoteConfigHandler() => StaticState.Register(nameof(FirebaseRemoteConfigHandler), static () =>
    {
        Instance = null;
        OnRemoteConfigUpdated = null;
        OnRemoteConfigFailed = null;
        MediationDebugMode = CoreDebugMode;
    });

    public static FirebaseRemoteConfigHandler? Instance { get; private set; }

    /// <summary>Raised after every completed load, once <see cref="initialized"/> is set.</summary>
    public static event Action? OnRemoteConfigUpdated;

    /// <summary>Raised when a fetch ends in failure.</summary>
    public static event Action? OnRemoteConfigFailed;

    /// <summary>
    /// Whether the ad mediation core exists with its debug mode on: status lines are written only then (error
    /// lines always). Tests may point it elsewhere.
    /// </summary>
    public static Func<bool> MediationDebugMode { get; set; } = CoreDebugMode;

    private static bool CoreDebugMode() => AdsController.Instance.IsAlive() && AdsController.Instance.DebugMode;

    private static FirebaseRemoteConfig Service => FirebaseRemoteConfig.DefaultInstance;

    protected override void Awake()
    {
        // A second live component destroys its own object and leaves Instance alone. If the held
        // instance is no longer alive, this one takes its place.
        if (Instance.IsAlive() && !ReferenceEquals(Instance, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Instance = this;
        Status($"{nameof(FirebaseRemoteConfigHandler)} created.");
    }

    protected override async void Start()
    {
        // Awaiting the start-up task rethrows its exception when Firebase failed to start. The
        // catch then runs the same initialization, so the table is loaded either way; if it was
        // already loaded, the second call returns at once.
        try
        {
            if (FirebaseInitializer.Instance.IsAlive()) await FirebaseInitializer.Instance!.WaitForFirebaseInitializedAsync();
            await InitializeFirebase_RemoteConfig(dict);
        }
        catch (Exception)
        {
            await InitializeFirebase_RemoteConfig(dict);
        }
        Status($"{nameof(FirebaseRemoteConfigHandler)} first run done.");
    }

    /// <summary>No code of the game calls this; the name is the scene's.</summary>
    public void CheckInitilization() => _ = InitializeFirebase_RemoteConfig(dict);

    /// <summary>Registers <paramref name="defaults"/>, fetches once and loads the table; nothing once loaded.</summary>
    public async Task InitializeFirebase_RemoteConfig(IDictionary<string, object> defaults)
    {
        if (initialized) return;
        try
        {
            // An exception here leads to the default table below. A failed fetch does not, because
            // FetchDataAsync swallows it and FetchComplete handles it.
            await Service.SetDefaultsAsync(defaults);
            await FetchDataAsync();
            Status("Firebase RemoteConfig initialized successfully.");
        }
        catch (Exception ex)
        {
            LoadManual_DefaultData();
            Status("Remote Config Init Failed: " + ex.Message + " So loading manual");
        }
    }

    private async Task FetchDataAsync()
    {
        Status("Fetching data...");
        // A zero cache lifetime asks the server for fresh values instead of accepting recently
        // fetched ones.
        var fetch = Service.FetchAsync(TimeSpan.Zero);
        // The await only waits for the end; its exception is dropped because FetchComplete
        // inspects the finished task and the service's own status.
        try { await fetch; }
        catch (Exception) { }
        await FetchComplete(fetch);
    }

    private async Task FetchComplete(Task fetchTask)
    {
        // The task's state only picks the status line. What happens next depends on
        // LastFetchStatus below.
        if (fetchTask.IsCanceled) Status("Fetch canceled.");
        else if (fetchTask.IsFaulted) Status("Fetch encountered an error.");
        else if (fetchTask.IsCompleted) Status("Fetch completed successfully!");

        var info = Service.Info;
        if (info.LastFetchStatus == LastFetchStatus.Pending)
        {
            Status("Latest Fetch call still pending");
            info = await WaitWhilePending();
            // The wait ends either on a new status or on the time limit, so the status is tested
            // again. Still pending counts as a failed fetch; a failure that arrived meanwhile is
            // caught by the next test.
            if (info.LastFetchStatus == LastFetchStatus.Pending)
            {
                Log.Warning($"Remote configuration: the fetch was still pending after {PendingWaitSeconds:0} s; the values the service already holds are used.");
                FetchFailed(info);
                return;
            }
        }
        if (info.LastFetchStatus == LastFetchStatus.Failure)
        {
            FetchFailed(info);
            return;
        }
        // Fetched values become readable only through activation, so it must come before the table
        // is loaded. If it throws, the load goes on with what the service holds.
        try { await Service.ActivateAsync(); }
        catch (Exception ex) { Status("Activation failed: " + ex.Message); }
        LoadManual_RemoteData();
        Status(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", info.FetchTime));
    }

    private static async Task<ConfigInfo> WaitWhilePending()
    {
        var dispatcher = SdkCall.Dispatcher;
        var waited = 0.0;
        const double step = 0.25;
        // Polls every 0.25 s, so at most 40 delays make up the 10 s. The small tolerance keeps a
        // rounding error in the sum from adding one more step. The sum counts requested delays,
        // not measured time.
        while (Service.Info.LastFetchStatus == LastFetchStatus.Pending && waited < PendingWaitSeconds - 1e-9)
        {
            await dispatcher.Delay(step);
            waited += step;
        }
        return Service.Info;
    }

    private void FetchFailed(ConfigInfo info)
    {
        // Raised before the table is loaded, so listeners still see the old values here. The load
        // below then raises the update events too, so a failed fetch is followed by both
        // notifications.
        OnRemoteConfigFailed?.Invoke();
        if (info.LastFetchFailureReason == FetchFailureReason.Throttled)
            Status("Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.InvariantCulture));
        else if (info.LastFetchFailureReason == FetchFailureReason.Error)
            Status("Fetch failed for unknown reason");
        LoadManual_RemoteData();
    }

    /// <summary>Copies the service's values into the table, entry by entry, with defaults where it has nothing usable.</summary>
    public void LoadManual_RemoteData()
    {
        Status("LoadManual_RemoteData Called");
        var service = Service;
        var keys = service.Keys.ToList();
        foreach (var entry in RemoteData)
        {
            if (entry is null) continue;
            var wanted = (entry.key ?? "").ToLowerInvariant();
            var found = keys.FirstOrDefault(k => k.ToLowerInvariant() == wanted);
            if (found is null)
            {
                entry.value = entry.defaultvalue;
                Status("Key '" + entry.key + "' not found in Remote Config — using default: " + entry.defaultvalue);
                continue;
            }
            var remote = service.GetValue(found);
            string text;
            var converted = true;
            switch (entry.valueType)
            {
                case remoteData.Type.Bool:
                    converted = bool.TryParse(remote.StringValue, out _);
                    text = converted ? remote.BooleanValue.ToString(CultureInfo.InvariantCulture) : "";
                    break;
                case remoteData.Type.Number:
                    converted = double.TryParse(remote.StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out _);
                    text = converted ? remote.DoubleValue.ToString(CultureInfo.InvariantCulture) : "";
                    break;
                case remoteData.Type.String:
                    text = remote.StringValue;
                    break;
                default:
                    text = "";
                    break;
            }
            if (!converted)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture,
                    "Type mismatch for key '{0}': Expected {1}, got incompatible value. Using empty.", entry.key, entry.valueType));
                entry.value = "";
                continue;
            }
            switch (remote.Source)
            {
                case ValueSource.DefaultValue:
                    text = entry.defaultvalue;
                    Log.Error("Key '" + entry.key + "' found only in defaults — using default: " + entry.defaultvalue);
                    break;
                case ValueSource.RemoteValue:
                    Status("Fetched value for key '" + entry.key + "': " + text + " (from server)");
                    if (OutOfRange(entry, text))
                    {
                        Log.Error(string.Format(CultureInfo.InvariantCulture, "Key '{0}' holds {1}, outside {2} to {3} — using default: {4}",
                            entry.key, text, entry.range!.Value.Min, entry.range.Value.Max, entry.defaultvalue));
                        text = entry.defaultvalue;
                    }
                    break;
                default:
                    text = entry.defaultvalue;
                    Log.Error("Key '" + entry.key + "' does NOT exist on server — using default: " + entry.defaultvalue);
                    break;
            }
            entry.value = text;
        }
        Loaded();
    }

    private static bool OutOfRange(remoteData entry, string text) =>
        entry is { valueType: remoteData.Type.Number, range: { } range } &&
        !(double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && number >= range.Min && number <= range.Max);

    /// <summary>Gives every entry its default (start-up threw).</summary>
    public void LoadManual_DefaultData()
    {
        try
        {
            foreach (var entry in RemoteData)
            {
                if (entry is null) continue;
                // The result is discarded; if the call throws, the catch below takes over.
                _ = Service.GetValue(entry.key);
                entry.value = entry.defaultvalue;
                Status("Fetched value for key " + entry.key + ": " + entry.defaultvalue);
            }
        }
        catch (Exception ex)
        {
            // Starts again from the first entry without touching the service, so the table ends
            // with the same defaults as on the normal path.
            foreach (var entry in RemoteData)
                if (entry is not null) entry.value = entry.defaultvalue;
            Status("Remote Config Init Failed: " + ex.Message);
        }
        Loaded();
    }

    private void Loaded()
    {
        // Set before the events, so a listener that checks the flag or reads the table finds the
        // load finished.
        initialized = true;
        OnRemoteConfigUpdated?.Invoke();
        onRemoteConfigUpdated.Invoke();
    }

    /// <summary>Whether the first entry under <paramref name="key"/> with a non-empty value equals <paramref name="expected"/> (ignoring case).</summary>
    public bool IsKeyMatchValue(string? key, string expected)
    {
        if (string.IsNullOrEmpty(key) || RemoteData is not { Length: > 0 }) return false;
        // Asked every frame (the internet checker's switch): keys are compared in place, making nothing per call.
        foreach (var entry in RemoteData)
        {
            if (entry is null || !string.Equals(entry.key ?? "", key, StringComparison.OrdinalIgnoreCase)) continue;
            var text = (entry.value ?? "").Trim();
            if (text.Length > 0) return string.Equals(text, expected, StringComparison.OrdinalIgnoreCase);
        }
        return false;
    }

    /// <summary>
    /// The trimmed value of the first entry under <paramref name="key"/> when it has one, saying nothing otherwise:
    /// for readers that ask every frame before the values have come.
    /// </summary>
    public bool TryGetRemoteValue(string key, out string value)
    {
        foreach (var entry in RemoteData)
        {
            if (entry is null || !string.Equals(entry.key ?? "", key, StringComparison.OrdinalIgnoreCase)) continue;
            value = (entry.value ?? "").Trim();
            return value.Length > 0;
        }
        value = "";
        return false;
    }

    /// <summary>The trimmed value of the first entry under <paramref name="key"/>, or "default".</summary>
    public string GetRemoteDataValueByString(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.Error("GetRemoteDataValueByString: Key is null or empty.");
            return "default";
        }
        if (RemoteData is not { Length: > 0 })
        {
            Log.Error("GetRemoteDataValueByString: RemoteData array is null or empty.");
            return "default";
        }
        // Asked every frame (the internet checker's switch): keys are compared in place, making nothing per call.
        foreach (var entry in RemoteData)
        {
            if (entry is null || !string.Equals(entry.key ?? "", key, StringComparison.OrdinalIgnoreCase)) continue;
            var text = (entry.value ?? "").Trim();
            if (text.Length > 0) return text;
            Log.Error("GetRemoteDataValueByString: Value for key '" + key + "' is empty. Returning default.");
            return "default";
        }
        Log.Error("GetRemoteDataValueByString: Key '" + key + "' not found.");
        return "default";
    }

    /// <summary>The trimmed value at table position <paramref name="index"/>, or "default".</summary>
    public string GetRemoteDataValueByIndex(int index)
    {
        if (RemoteData is not { Length: > 0 })
        {
            Log.Error("GetRemoteDataValueByIndex: RemoteData array is null or empty.");
            return "default";
        }
        // With three entries, index 3 is refused and logged as outside 0 to 2.
        if (index < 0 || index >= RemoteData.Length)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "GetRemoteDataValueByIndex: Index {0} out of range (0 to {1}).", index, RemoteData.Length - 1));
            return "default";
        }
        var entry = RemoteData[index];
        if (entry is null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "GetRemoteDataValueByIndex: RemoteData[{0}] is null.", index));
            return "default";
        }
        var text = (entry.value ?? "").Trim();
        if (text.Length == 0)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "At GetRemoteDataValueByIndex: Value at index {0} is empty. Returning default.", index));
            return "default";
        }
        return text;
    }

    /// <summary>
    /// Registers <paramref name="key"/> with the service when it does not know it yet (and fetches); answers the
    /// service's text when it does. The table is not touched.
    /// </summary>
    public string AddOrUpdateKey(string key, string value, object defaultValue)
    {
        var service = Service;
        // The key must not be null here, unlike in the lookups, which answer "default" for it.
        var wanted = key.ToLowerInvariant();
        var known = service.Keys.FirstOrDefault(k => k.ToLowerInvariant() == wanted);
        if (known is not null)
        {
            var text = service.GetValue(known).StringValue;
            Status("Already have this key: " + known);
            return text;
        }
        // Nothing is awaited: the caller gets its own value back at once, while the fetch and
        // activation finish later on the main thread. A failed or canceled fetch ends without a
        // status line.
        _ = service.SetDefaultsAsync(new Dictionary<string, object> { [key] = defaultValue });
        service.FetchAsync(TimeSpan.Zero).ContinueWithOnMainThread(fetch =>
        {
            if (fetch.IsFaulted || fetch.IsCanceled) return;
            service.ActivateAsync().ContinueWithOnMainThread(_ => Status("Key added to Remote Config: " + key));
        });
        return value;
    }

    private static void Status(string message)
    {
        bool on;
        // The check can be replaced from outside, so an exception in it counts as off and cannot
        // interrupt a load.
        try { on = MediationDebugMode(); }
        catch (Exception) { on = false; }
        if (on) Log.Info(message);
    }
}
