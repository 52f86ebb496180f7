using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Curbside.Sdk.AppLovin;
using Curbside.Sdk.Android;
using Curbside.Sdk.Firebase;
using Curbside.Sdk.Firebase.Messaging;
using Curbside.Sdk.Firebase.RemoteConfig;
using Curbside.Sdk.Gadsme;
using Curbside.Sdk.GoogleMobileAds;
using Curbside.Sdk.Tracking;
using Curbside.Sdk.Ump;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;

namespace Curbside.Sdk.Simulation;

/// <summary>
/// How the simulated outside services behave this run: latencies, failures and the answers they give. One JSON
/// object whose top-level members are sections, one per service ("firebaseApp", "remoteConfig", "admob", ...);
/// each service reads only its own section through <see cref="Section{T}"/>, into a settings class whose initial
/// values are what the service does when the section or a member is missing. A bad file or a bad section is
/// reported once with its origin and the service falls back to those initial values; nothing throws.
/// </summary>
public sealed class SdkProfile
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.Strict,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    // Build-time metadata for the services' settings: reflection-made accessors cost start-up time on every run.
    private static readonly SdkProfileJsonContext Metadata = new(new JsonSerializerOptions(Options));

    private static SdkProfile _current = Empty;
    private readonly JsonObject _root;
    private readonly Dictionary<string, object> _sections = new(StringComparer.Ordinal);

    static SdkProfile() => StaticState.Register(nameof(SdkProfile), static () => _current = Empty);

    private SdkProfile(JsonObject root, string origin)
    {
        _root = root;
        Origin = origin;
    }

    /// <summary>A profile with no sections: every service behaves by its settings' initial values.</summary>
    public static SdkProfile Empty => new([], "built-in defaults");

    /// <summary>The profile of this run. Hosts put <see cref="Empty"/> back; set it after creating the host.</summary>
    public static SdkProfile Current
    {
        get => _current;
        set => _current = value ?? Empty;
    }

    /// <summary>Where the profile came from (a path or "built-in defaults"), for messages.</summary>
    public string Origin { get; }

    /// <summary>Names of the sections present, in file order.</summary>
    public IEnumerable<string> SectionNames => _root.Select(p => p.Key);

    /// <summary>Reads a profile file; a missing, unreadable or malformed file is reported and gives <see cref="Empty"/>.</summary>
    public static SdkProfile Load(string path)
    {
        string text;
        try { text = SafeFile.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"SDK profile '{path}' cannot be read: {SafeFile.Reason(ex)}. The services use their built-in behaviour.");
            return Empty;
        }
        return Parse(text, path);
    }

    /// <summary>Parses profile text; malformed text is reported and gives <see cref="Empty"/>.</summary>
    public static SdkProfile Parse(string json, string origin = "profile text")
    {
        try
        {
            var node = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (node is JsonObject root) return new SdkProfile(root, origin);
            Log.Error($"SDK profile '{origin}' must be one JSON object of sections. The services use their built-in behaviour.");
        }
        catch (JsonException ex)
        {
            Log.Error($"SDK profile '{origin}' is not valid JSON: {ex.Message} The services use their built-in behaviour.");
        }
        return Empty;
    }

    /// <summary>
    /// The settings of one service. Missing section: a fresh <typeparamref name="T"/>. A member that does not belong
    /// to <typeparamref name="T"/> is warned about and ignored; a value of the wrong kind rejects the section with one
    /// error naming it, and the service gets a fresh <typeparamref name="T"/>; a number outside its range
    /// (<see cref="SdkProfileRanges"/>) is reported and gets its built-in value. Read once per profile and kept.
    /// </summary>
    public T Section<T>(string name) where T : class, new()
    {
        if (_sections.TryGetValue(name, out var cached) && cached is T known) return known;
        var section = ReadSection<T>(name);
        _sections[name] = section;
        return section;
    }

    private T ReadSection<T>(string name) where T : class, new()
    {
        var node = _root.FirstOrDefault(p => string.Equals(p.Key, name, StringComparison.OrdinalIgnoreCase)).Value;
        if (node is null) return new T();
        if (node is not JsonObject obj)
        {
            Log.Error($"SDK profile '{Origin}', section '{name}': must be an object. The service uses its built-in behaviour.");
            return new T();
        }
        var known = typeof(T).GetProperties().Select(p => p.Name).ToHashSet(StringComparer.OrdinalIgnoreCase);
        foreach (var member in obj)
            if (!known.Contains(member.Key))
                Log.Warning($"SDK profile '{Origin}', section '{name}': '{member.Key}' is not a setting of this service and is ignored.");
        try
        {
            var section = (Metadata.GetTypeInfo(typeof(T)) is JsonTypeInfo<T> info ? obj.Deserialize(info) : obj.Deserialize<T>(Options)) ?? new T();
            SdkProfileRanges.Apply(section, name, Origin);
            return section;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"SDK profile '{Origin}', section '{name}': {ex.Message} The service uses its built-in behaviour.");
            return new T();
        }
    }
}

[JsonSerializable(typeof(AdMobProfile))]
[JsonSerializable(typeof(AndroidProfile))]
[JsonSerializable(typeof(ConsentProfile))]
[JsonSerializable(typeof(FirebaseAppProfile))]
[JsonSerializable(typeof(GadsmeProfile))]
[JsonSerializable(typeof(MaxProfile))]
[JsonSerializable(typeof(MessagingProfile))]
[JsonSerializable(typeof(RemoteConfigProfile))]
[JsonSerializable(typeof(TrackingProfile))]
internal sealed partial class SdkProfileJsonContext : JsonSerializerContext;
