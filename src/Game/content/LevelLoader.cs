using System.Text.Json;
using System.Text.Json.Serialization;

namespace Curbside.Game.Content;

/// <summary>Reads and checks level files; a bad file fails with its path and the offending field.</summary>
public static class LevelLoader
{
    public const int LevelsPerMode = 10;

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        NumberHandling = JsonNumberHandling.Strict,
    };

    private static readonly HashSet<string> PropKinds = ["cone", "barrel", "crate", "bench", "tree", "lamp", "hydrant", "mailbox"];

    /// <summary>The folder holding the shipped level files.</summary>
    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content", "levels");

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
        data.SourcePath = path;
        Validate(data, path);
        return data;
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

        if (string.IsNullOrWhiteSpace(d.Name)) Fail("$.name", "must not be empty");
        if (d.Nodes.Count < 2) Fail("$.nodes", "a level needs at least two road nodes");

        var ids = new Dictionary<string, RoadNode>(StringComparer.Ordinal);
        for (var i = 0; i < d.Nodes.Count; i++)
        {
            var n = d.Nodes[i];
            if (string.IsNullOrWhiteSpace(n.Id)) Fail($"$.nodes[{i}].id", "must not be empty");
            if (!ids.TryAdd(n.Id, n)) Fail($"$.nodes[{i}].id", $"'{n.Id}' is used twice");
            Finite($"$.nodes[{i}]", n.X, n.Z);
        }

        var connected = new HashSet<(string, string)>();
        for (var i = 0; i < d.Roads.Count; i++)
        {
            var r = d.Roads[i];
            if (!ids.ContainsKey(r.From)) Fail($"$.roads[{i}].from", $"no node '{r.From}'");
            if (!ids.ContainsKey(r.To)) Fail($"$.roads[{i}].to", $"no node '{r.To}'");
            if (r.From == r.To) Fail($"$.roads[{i}].to", "a road must join two different nodes");
            if (!(r.Width >= 4f && r.Width <= 30f)) Fail($"$.roads[{i}].width", "must be between 4 and 30 metres");
            if (!(r.SpeedLimitKmh > 0f && r.SpeedLimitKmh <= 120f)) Fail($"$.roads[{i}].speedLimitKmh", "must be between 0 and 120");
            connected.Add((r.From, r.To));
            connected.Add((r.To, r.From));
        }
        if (d.Roads.Count == 0) Fail("$.roads", "a level needs at least one road");

        Finite("$.spawn", d.Spawn.X, d.Spawn.Z, d.Spawn.Heading);
        Finite("$.finish", d.Finish.X, d.Finish.Z, d.Finish.Heading);
        for (var i = 0; i < d.Gates.Count; i++) Finite($"$.gates[{i}]", d.Gates[i].X, d.Gates[i].Z, d.Gates[i].Heading);
        for (var i = 0; i < d.Pickups.Count; i++)
        {
            var p = d.Pickups[i];
            Finite($"$.pickups[{i}]", p.X, p.Z, p.Heading);
            if (p.Bins is < 1 or > 4) Fail($"$.pickups[{i}].bins", "must be 1 to 4");
        }
        for (var i = 0; i < d.Props.Count; i++)
        {
            var p = d.Props[i];
            if (!PropKinds.Contains(p.Kind)) Fail($"$.props[{i}].kind", $"'{p.Kind}' is not a known prop");
            Finite($"$.props[{i}]", p.X, p.Z, p.Heading);
        }
        for (var i = 0; i < d.Buildings.Count; i++)
        {
            var b = d.Buildings[i];
            Finite($"$.buildings[{i}]", b.X, b.Z, b.Heading);
            if (!(b.Width > 0 && b.Depth > 0 && b.Height > 0)) Fail($"$.buildings[{i}]", "width, depth and height must be positive");
            if (b.Color.Length > 0 && !ColorParser.TryParse(b.Color, out _)) Fail($"$.buildings[{i}].color", $"'{b.Color}' is not #RRGGBB");
        }
        for (var i = 0; i < d.Hazards.Count; i++)
        {
            var h = d.Hazards[i];
            Finite($"$.hazards[{i}]", h.X, h.Z, h.Heading);
            if (!(h.Width > 0 && h.Depth > 0 && h.Width <= 60 && h.Depth <= 60)) Fail($"$.hazards[{i}]", "width and depth must be between 0 and 60 metres");
        }
        if (d.Lanes is { } lanes)
        {
            for (var i = 0; i < lanes.Count; i++)
            {
                if (lanes[i].Points.Count < 2) Fail($"$.lanes[{i}].points", "a lane needs at least two points");
                for (var j = 0; j < lanes[i].Points.Count; j++)
                    if (lanes[i].Points[j].Length != 2) Fail($"$.lanes[{i}].points[{j}]", "a point is [x, z]");
                foreach (var n in lanes[i].Next)
                    if (n < 0 || n >= lanes.Count) Fail($"$.lanes[{i}].next", $"lane {n} does not exist");
            }
        }
        if (d.Sidewalks is { } walks)
            for (var i = 0; i < walks.Count; i++)
            {
                if (walks[i].Points.Count < 2) Fail($"$.sidewalks[{i}].points", "a path needs at least two points");
                for (var j = 0; j < walks[i].Points.Count; j++)
                    if (walks[i].Points[j].Length != 2) Fail($"$.sidewalks[{i}].points[{j}]", "a point is [x, z]");
            }
        if (d.Traffic.Cars is < 0 or > 60) Fail("$.traffic.cars", "must be 0 to 60");
        if (d.Traffic.Pedestrians is < 0 or > 60) Fail("$.traffic.pedestrians", "must be 0 to 60");
        if (d.Intro is { } intro)
        {
            if (!(intro.Duration > 0.5f && intro.Duration < 60f)) Fail("$.intro.duration", "must be between 0.5 and 60 seconds");
            if (intro.Keys.Count < 2) Fail("$.intro.keys", "an intro needs at least two camera keys");
            for (var i = 0; i < intro.Keys.Count; i++)
                if (intro.Keys[i].Pos.Length != 3 || intro.Keys[i].Look.Length != 3) Fail($"$.intro.keys[{i}]", "pos and look are [x, y, z]");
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
