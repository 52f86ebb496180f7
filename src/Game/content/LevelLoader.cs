using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Curbside.Game.Content;

/// <summary>Reads and checks level files; a bad file fails with its path and the offending field.</summary>
public static class LevelLoader
{
    public const int LevelsPerMode = 10;

    /// <summary>How far from the centre, in metres, anything in a level may stand.</summary>
    public const float MaxCoordinate = 5000f;

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        NumberHandling = JsonNumberHandling.Strict,
        // Metadata generated at build time: the reflection path costs a cold start a tenth of a second.
        TypeInfoResolver = LevelJsonContext.Default,
    };

    private static readonly HashSet<string> PropKinds = ["cone", "barrel", "crate", "bench", "tree", "lamp", "hydrant", "mailbox"];

    /// <summary>The folder holding the shipped level files (tests point it at their own copies; null restores it).</summary>
    [AllowNull]
    public static string ContentFolder
    {
        get => _contentFolder ?? Path.Combine(AppContext.BaseDirectory, "content", "levels");
        set => _contentFolder = value;
    }

    private static string? _contentFolder;

    /// <summary>The file of a level: content/levels/mode{mode}/level{index+1:00}.json.</summary>
    public static string PathOf(int mode, int index) =>
        Path.Combine(ContentFolder, $"mode{mode}", $"level{index + 1:00}.json");

    public static LevelData Load(int mode, int index) => LoadFile(PathOf(mode, index));

    private static readonly Dictionary<string, LevelData> Loaded = new(StringComparer.Ordinal);

    /// <summary>A shipped level file, read and checked once per run (every gameplay load reads all ten).</summary>
    public static LevelData LoadShipped(string path)
    {
        lock (Loaded)
        {
            if (Loaded.TryGetValue(path, out var data)) return data;
            data = LoadFile(path);
            Loaded[path] = data;
            return data;
        }
    }

    public static LevelData LoadFile(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException(path, "(file)", ex.Message);
        }
        return Parse(text, path);
    }

    public static LevelData Parse(string json, string path)
    {
        LevelData? data;
        try { data = JsonSerializer.Deserialize<LevelData>(json, Options); }
        catch (JsonException ex)
        {
            throw new LevelFileException(path, string.IsNullOrEmpty(ex.Path) ? "(document)" : ex.Path, FirstLine(ex.Message));
        }
        if (data is null) throw new LevelFileException(path, "(document)", "the file holds no level");
        var hasFinish = CheckShape(json, path);
        data.SourcePath = path;
        Validate(data, path);
        if (!hasFinish) throw new LevelFileException(path, "$.finish", "a level needs a finish");
        return data;
    }

    // Fields a level may leave out by writing null: the builder derives them.
    private static readonly HashSet<string> MayBeNull = ["$.lanes", "$.sidewalks", "$.intro", "$.camera"];

    /// <summary>
    /// What the typed read lets through: a null where an object, list, text or point belongs (anywhere, list items
    /// too). Returns whether the level has a finish: without one nobody can complete it.
    /// </summary>
    private static bool CheckShape(string json, string path)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new LevelFileException(path, "$", "a level is an object");
        void Walk(JsonElement e, string at)
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.Null when !MayBeNull.Contains(at):
                    throw new LevelFileException(path, at, "must not be null");
                case JsonValueKind.Object:
                    foreach (var p in e.EnumerateObject()) Walk(p.Value, $"{at}.{p.Name}");
                    break;
                case JsonValueKind.Array:
                    var i = 0;
                    foreach (var item in e.EnumerateArray()) Walk(item, $"{at}[{i++}]");
                    break;
            }
        }
        Walk(root, "$");
        return root.TryGetProperty("finish", out _);
    }

    private static string FirstLine(string message)
    {
        var i = message.IndexOf(" Path:", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message;
    }

    private static void Validate(LevelData d, string path)
    {
        void Fail(string field, string problem) => throw new LevelFileException(path, field, problem);
        void Finite(string field, params float[] values)
        {
            foreach (var v in values) if (!float.IsFinite(v)) Fail(field, "must be a finite number");
        }
        // Far beyond any street, a float loses the metre and the builder's steps along a road stop advancing.
        void Place(string field, float x, float z, float heading = 0f)
        {
            Finite(field, x, z, heading);
            if (Math.Abs(x) > MaxCoordinate || Math.Abs(z) > MaxCoordinate) Fail(field, $"x and z must lie within {MaxCoordinate} metres of the centre");
            if (Math.Abs(heading) > 720f) Fail(field, "heading must be between -720 and 720 degrees");
        }
        void Count(string field, int count, int max)
        {
            if (count > max) Fail(field, $"{count} items; a level may have at most {max}");
        }
        void Point(string field, float[] p, int length, string shape)
        {
            if (p.Length != length) Fail(field, $"a point is {shape}");
            Finite(field, p);
            foreach (var v in p) if (Math.Abs(v) > MaxCoordinate) Fail(field, $"must lie within {MaxCoordinate} metres of the centre");
        }

        if (string.IsNullOrWhiteSpace(d.Name)) Fail("$.name", "must not be empty");
        if (d.Nodes.Count < 2) Fail("$.nodes", "a level needs at least two road nodes");
        Count("$.nodes", d.Nodes.Count, 400);
        Count("$.roads", d.Roads.Count, 800);
        Count("$.gates", d.Gates.Count, 100);
        Count("$.pickups", d.Pickups.Count, 50);
        Count("$.props", d.Props.Count, 2000);
        Count("$.buildings", d.Buildings.Count, 2000);
        Count("$.hazards", d.Hazards.Count, 200);
        Count("$.route", d.Route.Count, 800);
        if (d.Lanes is { } allLanes) Count("$.lanes", allLanes.Count, 2000);
        if (d.Sidewalks is { } allWalks) Count("$.sidewalks", allWalks.Count, 2000);

        var ids = new Dictionary<string, RoadNode>(StringComparer.Ordinal);
        for (var i = 0; i < d.Nodes.Count; i++)
        {
            var n = d.Nodes[i];
            if (string.IsNullOrWhiteSpace(n.Id)) Fail($"$.nodes[{i}].id", "must not be empty");
            if (!ids.TryAdd(n.Id, n)) Fail($"$.nodes[{i}].id", $"'{n.Id}' is used twice");
            Place($"$.nodes[{i}]", n.X, n.Z);
        }

        var connected = new HashSet<(string, string)>();
        for (var i = 0; i < d.Roads.Count; i++)
        {
            var r = d.Roads[i];
            if (!ids.ContainsKey(r.From)) Fail($"$.roads[{i}].from", $"no node '{r.From}'");
            if (!ids.ContainsKey(r.To)) Fail($"$.roads[{i}].to", $"no node '{r.To}'");
            if (r.From == r.To) Fail($"$.roads[{i}].to", "a road must join two different nodes");
            if (Vector2.Distance(ids[r.From].Position, ids[r.To].Position) < 1f) Fail($"$.roads[{i}]", "a road must be at least 1 metre long");
            if (!(r.Width >= 4f && r.Width <= 30f)) Fail($"$.roads[{i}].width", "must be between 4 and 30 metres");
            if (!(r.SpeedLimitKmh > 0f && r.SpeedLimitKmh <= 120f)) Fail($"$.roads[{i}].speedLimitKmh", "must be between 0 and 120");
            connected.Add((r.From, r.To));
            connected.Add((r.To, r.From));
        }
        if (d.Roads.Count == 0) Fail("$.roads", "a level needs at least one road");

        Place("$.spawn", d.Spawn.X, d.Spawn.Z, d.Spawn.Heading);
        Place("$.finish", d.Finish.X, d.Finish.Z, d.Finish.Heading);
        for (var i = 0; i < d.Gates.Count; i++) Place($"$.gates[{i}]", d.Gates[i].X, d.Gates[i].Z, d.Gates[i].Heading);
        for (var i = 0; i < d.Pickups.Count; i++)
        {
            var p = d.Pickups[i];
            Place($"$.pickups[{i}]", p.X, p.Z, p.Heading);
            if (p.Bins is < 1 or > 4) Fail($"$.pickups[{i}].bins", "must be 1 to 4");
        }
        for (var i = 0; i < d.Props.Count; i++)
        {
            var p = d.Props[i];
            if (!PropKinds.Contains(p.Kind)) Fail($"$.props[{i}].kind", $"'{p.Kind}' is not a known prop");
            Place($"$.props[{i}]", p.X, p.Z, p.Heading);
        }
        for (var i = 0; i < d.Buildings.Count; i++)
        {
            var b = d.Buildings[i];
            Place($"$.buildings[{i}]", b.X, b.Z, b.Heading);
            if (!(b.Width > 0 && b.Depth > 0 && b.Height > 0)) Fail($"$.buildings[{i}]", "width, depth and height must be positive");
            if (!(b.Width <= 300 && b.Depth <= 300 && b.Height <= 400)) Fail($"$.buildings[{i}]", "width and depth must be at most 300 metres, height at most 400");
            if (b.Color.Length > 0 && !ColorParser.TryParse(b.Color, out _)) Fail($"$.buildings[{i}].color", $"'{b.Color}' is not #RRGGBB");
        }
        for (var i = 0; i < d.Hazards.Count; i++)
        {
            var h = d.Hazards[i];
            Place($"$.hazards[{i}]", h.X, h.Z, h.Heading);
            if (!(h.Width > 0 && h.Depth > 0 && h.Width <= 60 && h.Depth <= 60)) Fail($"$.hazards[{i}]", "width and depth must be between 0 and 60 metres");
        }
        if (d.Lanes is { } lanes)
        {
            for (var i = 0; i < lanes.Count; i++)
            {
                if (lanes[i].Points.Count < 2) Fail($"$.lanes[{i}].points", "a lane needs at least two points");
                Count($"$.lanes[{i}].points", lanes[i].Points.Count, 5000);
                for (var j = 0; j < lanes[i].Points.Count; j++) Point($"$.lanes[{i}].points[{j}]", lanes[i].Points[j], 2, "[x, z]");
                if (!(lanes[i].SpeedLimitKmh > 0f && lanes[i].SpeedLimitKmh <= 120f)) Fail($"$.lanes[{i}].speedLimitKmh", "must be between 0 and 120");
                foreach (var n in lanes[i].Next)
                    if (n < 0 || n >= lanes.Count) Fail($"$.lanes[{i}].next", $"lane {n} does not exist");
            }
        }
        if (d.Sidewalks is { } walks)
            for (var i = 0; i < walks.Count; i++)
            {
                if (walks[i].Points.Count < 2) Fail($"$.sidewalks[{i}].points", "a path needs at least two points");
                Count($"$.sidewalks[{i}].points", walks[i].Points.Count, 5000);
                for (var j = 0; j < walks[i].Points.Count; j++) Point($"$.sidewalks[{i}].points[{j}]", walks[i].Points[j], 2, "[x, z]");
            }
        if (d.Traffic.Cars is < 0 or > 60) Fail("$.traffic.cars", "must be 0 to 60");
        if (d.Traffic.Pedestrians is < 0 or > 60) Fail("$.traffic.pedestrians", "must be 0 to 60");
        if (d.Camera is { } camera)
        {
            void Range(string field, float? value, float min, float max, string unit)
            {
                if (value is { } v && !(v >= min && v <= max)) Fail($"$.camera.{field}", $"must be {min} to {max}{unit}");
            }
            Range("distance", camera.Distance, 4f, 40f, " metres");
            Range("height", camera.Height, 1f, 30f, " metres");
            Range("pitch", camera.Pitch, -10f, 80f, " degrees");
            Range("damping", camera.Damping, 0.1f, 20f, "");
        }
        if (d.Intro is { } intro)
        {
            if (!(intro.Duration > 0.5f && intro.Duration < 60f)) Fail("$.intro.duration", "must be between 0.5 and 60 seconds");
            if (intro.Keys.Count < 2) Fail("$.intro.keys", "an intro needs at least two camera keys");
            Count("$.intro.keys", intro.Keys.Count, 200);
            for (var i = 0; i < intro.Keys.Count; i++)
            {
                Point($"$.intro.keys[{i}].pos", intro.Keys[i].Pos, 3, "[x, y, z]");
                Point($"$.intro.keys[{i}].look", intro.Keys[i].Look, 3, "[x, y, z]");
                if (!(intro.Keys[i].T >= 0f && intro.Keys[i].T <= intro.Duration)) Fail($"$.intro.keys[{i}].t", "must be between 0 and the intro's duration");
            }
        }

        if (d.Route.Count < 2) Fail("$.route", "the route needs at least two nodes");
        for (var i = 0; i < d.Route.Count; i++)
        {
            if (!ids.ContainsKey(d.Route[i])) Fail($"$.route[{i}]", $"no node '{d.Route[i]}'");
            if (i > 0 && !connected.Contains((d.Route[i - 1], d.Route[i])))
                Fail($"$.route[{i}]", $"no road from '{d.Route[i - 1]}' to '{d.Route[i]}'");
        }
    }
}

[JsonSerializable(typeof(LevelData))]
internal sealed partial class LevelJsonContext : JsonSerializerContext;
