using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Curbside.Engine.Core;
using Curbside.Engine.Platform;
using Curbside.Sdk.Simulation;

namespace Curbside.Sdk.Firebase.RemoteConfig;

/// <summary>
/// Remote configuration. Fetches from <see cref="RemoteConfigServer.Current"/> after the profile's latency; a
/// fetch fails with reason error while the network is unreachable or the server file is bad, and with reason
/// throttled while an earlier throttling lasts. Activated values are kept on the device (<see cref="SdkStorage"/>)
/// and are what the next run starts with, so a failed fetch still finds them. Values are looked up by exact key:
/// activated (remote), then defaults (default), else empty (static). Game thread only.
/// </summary>
public sealed class FirebaseRemoteConfig
{
    public const string StorageFile = "remote-config-activated.json";

    private static FirebaseRemoteConfig? _default;
    private readonly Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private readonly List<string> _activeOrder = [];
    private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private readonly List<string> _defaultOrder = [];
    private List<KeyValuePair<string, string>>? _fetched;
    private DateTime _lastSuccess = DateTime.MinValue;
    private int _fetchNumber;

    static FirebaseRemoteConfig() => StaticState.Register(nameof(FirebaseRemoteConfig), static () => _default = null);

    private FirebaseRemoteConfig()
    {
        foreach (var (key, value) in Profile.Defaults) AddDefault(key, value);
        LoadActivated();
    }

    /// <summary>The service instance of this run (created on first use, reading what earlier runs activated).</summary>
    public static FirebaseRemoteConfig DefaultInstance => _default ??= new FirebaseRemoteConfig();

    public ConfigInfo Info { get; private set; } = new(LastFetchStatus.Failure, FetchFailureReason.Error, DateTime.MinValue, DateTime.MinValue);

    /// <summary>Every key the service knows: activated ones, then defaults, then keys listed without a value.</summary>
    public IEnumerable<string> Keys
    {
        get
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var k in _activeOrder) if (seen.Add(k)) yield return k;
            foreach (var k in _defaultOrder) if (seen.Add(k)) yield return k;
            foreach (var k in Profile.KeysWithoutValue) if (seen.Add(k)) yield return k;
        }
    }

    public ConfigValue GetValue(string key)
    {
        if (_active.TryGetValue(key, out var remote)) return new ConfigValue(remote, ValueSource.RemoteValue);
        if (_defaults.TryGetValue(key, out var fallback)) return new ConfigValue(fallback, ValueSource.DefaultValue);
        return new ConfigValue("", ValueSource.StaticValue);
    }

    /// <summary>Registers default values (texts as given, numbers invariant, bools "true"/"false").</summary>
    public Task SetDefaultsAsync(IDictionary<string, object> defaults)
    {
        var p = Profile;
        var copy = defaults.ToList();
        return SdkCall.Settle(p.DefaultsSeconds, () =>
        {
            if (p.DefaultsThrow) throw new FirebaseException(2, "The defaults could not be registered.");
            foreach (var (key, value) in copy) AddDefault(key, Text(value));
        });
    }

    /// <summary>
    /// Fetches. The task completes when the fetch succeeded or is still pending, and faults when it failed; in
    /// every case <see cref="Info"/> tells the outcome. Values fetched within <paramref name="cacheExpiration"/> of
    /// the last successful fetch are not fetched again.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        var p = Profile;
        var number = ++_fetchNumber;
        return SdkCall.Settle(p.FetchSeconds, () =>
        {
            var now = WallClock.Current.UtcNow;
            if (!Connectivity.IsOnline || RemoteConfigServer.Current.Broken) Fail(FetchFailureReason.Error, now);
            if (now < Info.ThrottledEndTime) Fail(FetchFailureReason.Throttled, now);
            if (cacheExpiration > TimeSpan.Zero && _lastSuccess != DateTime.MinValue && now - _lastSuccess < cacheExpiration) return;
            switch (p.Fetch)
            {
                case LastFetchStatus.Success:
                    Succeed(now);
                    break;
                case LastFetchStatus.Failure:
                    Fail(p.FailureReason, now);
                    break;
                default:
                    Info = Info with { LastFetchStatus = LastFetchStatus.Pending };
                    if (p.PendingSeconds is { } later) SdkCall.After(later, () => EndPending(number, p));
                    break;
            }
        });
    }

    /// <summary>Makes the last fetched values the active ones; false when there was nothing new to activate.</summary>
    public Task<bool> ActivateAsync()
    {
        var p = Profile;
        return SdkCall.Settle(p.ActivateSeconds, () =>
        {
            if (_fetched is null || p.ActivateRefuses) return false;
            _active.Clear();
            _activeOrder.Clear();
            foreach (var (key, value) in _fetched) SetActive(key, value);
            _fetched = null;
            SaveActivated();
            return true;
        });
    }

    private static RemoteConfigProfile Profile => SdkProfile.Current.Section<RemoteConfigProfile>(RemoteConfigProfile.SectionName);

    private void EndPending(int number, RemoteConfigProfile p)
    {
        if (number != _fetchNumber || Info.LastFetchStatus != LastFetchStatus.Pending) return;
        var now = WallClock.Current.UtcNow;
        if (p.PendingEndsAs == LastFetchStatus.Success && Connectivity.IsOnline && !RemoteConfigServer.Current.Broken) Succeed(now);
        else
        {
            var reason = Connectivity.IsOnline && !RemoteConfigServer.Current.Broken ? p.FailureReason : FetchFailureReason.Error;
            Info = Info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = reason };
        }
    }

    private void Succeed(DateTime now)
    {
        _fetched = [.. RemoteConfigServer.Current.Values];
        _lastSuccess = now;
        Info = Info with { LastFetchStatus = LastFetchStatus.Success, FetchTime = now };
    }

    private void Fail(FetchFailureReason reason, DateTime now)
    {
        var throttledUntil = reason == FetchFailureReason.Throttled && now >= Info.ThrottledEndTime
            ? now.AddSeconds(Math.Max(0, Profile.ThrottledForSeconds))
            : Info.ThrottledEndTime;
        Info = Info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = reason, ThrottledEndTime = throttledUntil };
        throw new FetchFailedException(reason switch
        {
            FetchFailureReason.Throttled => "Fetching is throttled.",
            FetchFailureReason.Invalid => "The fetch request was invalid.",
            _ => "The server could not be reached.",
        });
    }

    private void AddDefault(string key, string value)
    {
        if (!_defaults.ContainsKey(key)) _defaultOrder.Add(key);
        _defaults[key] = value;
    }

    private void SetActive(string key, string value)
    {
        if (!_active.ContainsKey(key)) _activeOrder.Add(key);
        _active[key] = value;
    }

    private static string Text(object? value) => value switch
    {
        null => "",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private void LoadActivated()
    {
        var text = SdkStorage.Read(StorageFile);
        if (text is null) return;
        try
        {
            var root = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("not an object");
            if (root["values"] is not JsonObject values) throw new JsonException("no values");
            foreach (var (key, node) in values)
                if (node is JsonValue v && v.TryGetValue<string>(out var s)) SetActive(key, s);
            if (root["fetchTime"] is JsonValue t && t.TryGetValue<string>(out var time)
                && DateTime.TryParse(time, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var fetchTime))
                Info = Info with { FetchTime = fetchTime };
        }
        catch (JsonException ex)
        {
            _active.Clear();
            _activeOrder.Clear();
            Log.Warning($"Remote configuration: the values kept from an earlier run are damaged ({ex.Message}) and are ignored.");
        }
    }

    private void SaveActivated()
    {
        var values = new JsonObject();
        foreach (var key in _activeOrder) values[key] = _active[key];
        var root = new JsonObject
        {
            ["fetchTime"] = Info.FetchTime.ToString("o", CultureInfo.InvariantCulture),
            ["values"] = values,
        };
        SdkStorage.Write(StorageFile, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }
}
