using System.Text.Json;
using System.Text.Json.Serialization;

namespace Curbside.Engine.Timeline;

/// <summary>
/// A timeline as plain data: a length and a list of tracks. Level files describe these in JSON (see
/// <see cref="FromJson"/>); code builds them with the track helpers. A director plays one.
/// </summary>
public sealed class TimelineAsset
{
    /// <summary>The settings level files are read and written with: camelCase names, enums as text.</summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
    };

    public string Name { get; set; } = "";

    /// <summary>Length in seconds; 0 means "up to the last clip, key or marker".</summary>
    public double Duration { get; set; }

    public List<TrackAsset> Tracks { get; set; } = [];

    /// <summary>The length playback uses.</summary>
    [JsonIgnore]
    public double EffectiveDuration
    {
        get
        {
            if (Duration > 0) return Duration;
            var end = 0.0;
            foreach (var t in Tracks) if (t is not null) end = Math.Max(end, t.End);
            return end;
        }
    }

    /// <summary>Adds a track and returns it, for building timelines in code.</summary>
    public T Add<T>(T track) where T : TrackAsset
    {
        Tracks.Add(track);
        return track;
    }

    public ActivationTrack AddActivationTrack(string name) => Add(new ActivationTrack { Name = name });
    public TransformTrack AddTransformTrack(string name, Interpolation interpolation = Interpolation.Linear) =>
        Add(new TransformTrack { Name = name, Interpolation = interpolation });
    public SignalTrack AddSignalTrack(string name) => Add(new SignalTrack { Name = name });

    /// <summary>Problems that would make playback wrong, each naming its field; empty when the data is sound.</summary>
    public List<string> Validate()
    {
        var errors = new List<string>();
        var where = string.IsNullOrEmpty(Name) ? "timeline" : $"timeline '{Name}'";
        if (!double.IsFinite(Duration) || Duration < 0) errors.Add($"{where}.duration must be 0 or more seconds (was {Duration}).");
        if (Tracks is null) { errors.Add($"{where}.tracks is missing."); return errors; }
        for (var i = 0; i < Tracks.Count; i++)
        {
            var t = Tracks[i];
            if (t is null) { errors.Add($"{where}.tracks[{i}] is missing."); continue; }
            t.Validate($"{where}.tracks[{i}] ('{t.Name}')", errors);
        }
        return errors;
    }

    /// <summary>Reads a timeline; malformed or unsound data throws <see cref="InvalidDataException"/> naming the field.</summary>
    public static TimelineAsset FromJson(string json, string source = "timeline")
    {
        TimelineAsset? asset;
        try
        {
            asset = JsonSerializer.Deserialize<TimelineAsset>(json, JsonOptions);
        }
        catch (JsonException ex)
        {
            var at = ex.Path is null ? "" : $" at {ex.Path}";
            throw new InvalidDataException($"{source}: not a valid timeline{at}: {ex.Message}", ex);
        }
        if (asset is null) throw new InvalidDataException($"{source}: the timeline is empty.");
        var errors = asset.Validate();
        if (errors.Count > 0) throw new InvalidDataException($"{source}: {string.Join(" ", errors)}");
        return asset;
    }

    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);

    public override string ToString() => string.IsNullOrEmpty(Name) ? "timeline" : Name;
}
