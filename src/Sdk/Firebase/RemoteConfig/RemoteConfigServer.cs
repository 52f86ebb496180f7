using System.Text.Json;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;

namespace Curbside.Sdk.Firebase.RemoteConfig;

/// <summary>
/// The remote "server": parameter values read from a JSON file, one member per parameter. Texts are taken as
/// they stand, numbers as written ("45.0" stays "45.0"), true/false as "true"/"false". A file that cannot be
/// read or parsed is reported and the server then answers every fetch with an error.
/// </summary>
public sealed class RemoteConfigServer
{
    private static RemoteConfigServer _current = new([], "no server", broken: false);

    static RemoteConfigServer() => StaticState.Register(nameof(RemoteConfigServer), static () => _current = new([], "no server", broken: false));

    private RemoteConfigServer(List<KeyValuePair<string, string>> values, string origin, bool broken)
    {
        Values = values;
        Origin = origin;
        Broken = broken;
    }

    /// <summary>The server of this run; hosts put an empty one back.</summary>
    public static RemoteConfigServer Current
    {
        get => _current;
        set => _current = value ?? new([], "no server", broken: false);
    }

    /// <summary>Parameters in file order.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Values { get; }

    public string Origin { get; }

    /// <summary>The file was bad: fetches fail with reason error.</summary>
    public bool Broken { get; }

    public static RemoteConfigServer FromValues(IEnumerable<KeyValuePair<string, string>> values, string origin = "values") =>
        new([.. values], origin, broken: false);

    public static RemoteConfigServer Load(string path)
    {
        try { return Parse(SafeFile.ReadAllText(path), path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Remote configuration server file '{path}' cannot be read: {SafeFile.Reason(ex)}. Fetches will fail.");
            return new([], path, broken: true);
        }
    }

    public static RemoteConfigServer Parse(string json, string origin = "server text")
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Remote configuration server file '{origin}' must be one JSON object of parameters. Fetches will fail.");
                return new([], origin, broken: true);
            }
            var values = new List<KeyValuePair<string, string>>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string? text = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString(),
                    JsonValueKind.Number => p.Value.GetRawText(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => null,
                };
                if (text is null)
                {
                    Log.Error($"Remote configuration server file '{origin}': parameter '{p.Name}' must be text, a number or true/false; it is left out.");
                    continue;
                }
                values.Add(new(p.Name, text));
            }
            return new(values, origin, broken: false);
        }
        catch (JsonException ex)
        {
            Log.Error($"Remote configuration server file '{origin}' is not valid JSON: {ex.Message} Fetches will fail.");
            return new([], origin, broken: true);
        }
    }
}
