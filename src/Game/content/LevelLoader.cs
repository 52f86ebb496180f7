/*
 * Turns the JSON text of a level into a checked LevelData, or into a list of problems that each
 * name a file, a field and a reason. Text goes through Analyse in stages: a syntax parse, a
 * ShapeCheck walk against the serializer's metadata, the typed read, Validate for links and
 * geometry, then CheckDrivable for the route. The stages add to one shared problem list, and
 * CheckDrivable runs when the earlier ones added nothing. LoadFile and Parse throw on the first
 * problem, while Check and CheckText return the whole list. Serializer options, attribute lookups
 * and the levels read by LoadShipped are kept in static fields for the whole run.
 */
using Curbside.Engine.Persistence;
using System.ComponentModel.DataAnnotations;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Curbside.Game.Content;

/// <summary>One thing wrong with a level file: the file, the field (a JSON path) and why.</summary>
public sealed record LevelProblem(string Path, string Field, string Reason)
{
    public override string ToString() => $"{Path}: {Field}: {Reason}";
}

/// <summary>
/// Reads and checks level files; a bad file fails with its path and the offending field. The field list, kinds and
/// limits come from <see cref="LevelData"/>'s own definitions, so a new field is checked (and published in the
/// schema) once it is declared there.
/// </summary>
public static class LevelLoader
{
    /// <summary>
    /// ShippedFiles tries indexes 0 to 9 for modes 0 and 1, which PathOf names level01 to level10,
    /// and leaves out files that do not exist.
    /// </summary>
    public const int LevelsPerMode = 10;

    /// <summary>How far from the centre, in metres, anything in a level may stand.</summary>
    public const float MaxCoordinate = LevelLimits.Coordinate;

    /// <summary>How far a pickup, a gate or the finish may lie from the route's driving line and still be met on it.</summary>
    public const float OnRouteMetres = 4f;

    /// <summary>
    /// Used by both the typed read and ShapeCheck, so they agree on field names and required flags.
    /// It must stay above Lenient, which copies it, because static initialisers run in the order
    /// they are written.
    /// </summary>
    internal static readonly JsonSerializerOptions Options = MakeOptions();

    private static JsonSerializerOptions MakeOptions()
    {
        // Comments and trailing commas are allowed here and again in Analyse's
        // JsonDocumentOptions. The two must agree, because the same text goes through both
        // parsers.
        var o = new JsonSerializerOptions
        {
            PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            NumberHandling = JsonNumberHandling.Strict,
            RespectNullableAnnotations = true,
            // Metadata generated at build time: the reflection path costs a cold start a tenth of a second.
            TypeInfoResolver = LevelJsonContext.Default,
        };
        // Setting a property after this throws, so no caller can change the shared rules. The call
        // needs a TypeInfoResolver to be set already.
        o.MakeReadOnly();
        return o;
    }

    /// <summary>The problem named when a level's file is not there.</summary>
    public const string MissingFile = "the level file is missing";

    // The same read with nothing required, for finding the other problems of a file that misses a field.
    private static readonly JsonSerializerOptions Lenient = new(Options)
    {
        TypeInfoResolver = LevelJsonContext.Default.WithAddedModifier(static info =>
        {
            // With the flag cleared, a missing field no longer makes the read throw. ShapeCheck
            // still reports it, because it takes its metadata from Options, which this modifier
            // does not touch.
            foreach (var p in info.Properties) p.IsRequired = false;
        }),
    };

    /// <summary>The folder holding the shipped level files (tests point it at their own copies; null restores it).</summary>
    [AllowNull]
    public static string ContentFolder
    {
        // Worked out on each call while no override is set, so PathOf and SchemaPath follow a
        // change of folder at once.
        get => _contentFolder ?? Path.Combine(AppContext.BaseDirectory, "content", "levels");
        set => _contentFolder = value;
    }

    /// <summary>
    /// Null stands for the folder beside the program. Changing it leaves the Loaded cache alone,
    /// but paths built from another folder are other keys there.
    /// </summary>
    private static string? _contentFolder;

    /// <summary>The JSON Schema of the format, published beside the shipped levels.</summary>
    public static string SchemaPath => Path.Combine(ContentFolder, "level.schema.json");

    /// <summary>The file of a level: content/levels/mode{mode}/level{index+1:00}.json.</summary>
    public static string PathOf(int mode, int index) =>
        Path.Combine(ContentFolder, $"mode{mode}", $"level{index + 1:00}.json");

    /// <summary>The shipped level files of every mode, in order.</summary>
    public static IEnumerable<string> ShippedFiles() =>
        Enumerable.Range(0, 2).SelectMany(mode => Enumerable.Range(0, LevelsPerMode).Select(i => PathOf(mode, i))).Where(File.Exists);

    /// <summary>
    /// Reads and checks the file again on each call, unlike LoadShipped. Both numbers count from
    /// zero: Load(1, 0) reads mode1/level01.json. A pair with no file ends in a LevelFileException
    /// carrying MissingFile.
    /// </summary>
    public static LevelData Load(int mode, int index) => LoadFile(PathOf(mode, index));

    /// <summary>
    /// Keyed by the exact path text, so two spellings of one path are two entries. Callers of
    /// LoadShipped get the same LevelData object, so a change made to it by one is seen by the
    /// others. Take the lock on this dictionary before touching it.
    /// </summary>
    private static readonly Dictionary<string, LevelData> Loaded = new(StringComparer.Ordinal);

    /// <summary>A shipped level file, read and checked once per run.</summary>
    public static LevelData LoadShipped(string path)
    {
        // The lock is held through the read itself, so two threads asking for one path read it
        // once. The price is that other callers, WasLoaded included, wait for the disk.
        lock (Loaded)
        {
            if (Loaded.TryGetValue(path, out var data)) return data;
            // A bad file throws here, before anything is stored, so the next call reads it again
            // and a corrected file can then load.
            data = LoadFile(path);
            Loaded[path] = data;
            return data;
        }
    }

    /// <summary>Whether <see cref="LoadShipped"/> has read this file in this run.</summary>
    internal static bool WasLoaded(string path)
    {
        lock (Loaded) return Loaded.ContainsKey(path);
    }

    /// <summary>
    /// Throws a LevelFileException for the first problem found and drops the rest; use Check to see
    /// them all.
    /// </summary>
    public static LevelData LoadFile(string path)
    {
        var problems = new List<LevelProblem>();
        var data = Read(path, problems);
        if (problems.Count > 0) throw new LevelFileException(problems[0]);
        // Cannot be null here: each path through Read and Analyse that returns null has added a
        // problem first, and that would have thrown above. Keep to this when adding an early
        // return.
        return data!;
    }

    /// <summary>Every problem of one file (none when it loads).</summary>
    public static List<LevelProblem> Check(string path)
    {
        var problems = new List<LevelProblem>();
        Read(path, problems);
        return problems;
    }

    /// <summary>
    /// Opens no file: the path only labels the problems and becomes the level's SourcePath.
    /// </summary>
    public static LevelData Parse(string json, string path)
    {
        var problems = new List<LevelProblem>();
        var data = Analyse(json, path, problems);
        if (problems.Count > 0) throw new LevelFileException(problems[0]);
        return data!;
    }

    /// <summary>Every problem of a level text (none when it loads).</summary>
    public static List<LevelProblem> CheckText(string json, string path)
    {
        var problems = new List<LevelProblem>();
        Analyse(json, path, problems);
        return problems;
    }

    private static LevelData? Read(string path, List<LevelProblem> problems)
    {
        string text;
        // FileNotFoundException is an IOException, so its clause has to come first or a missing
        // file would get the general message instead of MissingFile. Text that is not valid UTF-8
        // also lands in the second clause, as the decoder's exception is an ArgumentException.
        try { text = ReadBounded(path, LevelLimits.FileBytes); }
        catch (FileNotFoundException)
        {
            problems.Add(new LevelProblem(path, "(file)", MissingFile));
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problems.Add(new LevelProblem(path, "(file)", ex.Message));
            return null;
        }
        return Analyse(text, path, problems);
    }

    /// <summary>
    /// The file's text, refusing anything but a regular file and anything over <paramref name="limit"/> bytes
    /// (counted while reading, so a file that grows or reports no length cannot get past it).
    /// </summary>
    private static string ReadBounded(string path, int limit)
    {
        // File.Exists is false for a folder, so without this test first a folder would be reported
        // as a missing file.
        if (Directory.Exists(path)) throw new IOException("is a folder, not a level file");
        if (!File.Exists(path)) throw new FileNotFoundException($"no such file '{path}'");
        byte[] bytes;
        // A refusal is sorted by the file's reported length: over the limit gives the size
        // message, anything else keeps its own message. The quoted path is cut from the latter
        // because the LevelProblem already carries the path.
        try { bytes = SafeFile.ReadAllBytes(path, limit); }
        catch (FileRefusedException) when (new FileInfo(path).Length > limit)
        {
            throw new IOException($"the file is larger than {limit / 1024} KB, the most a level may be");
        }
        catch (FileRefusedException ex) { throw new IOException(ex.Message.Replace($"'{path}' ", "", StringComparison.Ordinal)); }
        // The second argument makes invalid bytes throw instead of turning into replacement
        // characters. GetString keeps a leading byte order mark, which the JSON parser would
        // reject, so it is trimmed.
        return new System.Text.UTF8Encoding(false, true).GetString(bytes).TrimStart('\uFEFF');
    }

    private static LevelData? Analyse(string json, string path, List<LevelProblem> problems)
    {
        // The list may already hold entries from the caller, so success is judged by growth from
        // this count and not by the list being empty.
        var before = problems.Count;
        JsonDocument doc;
        // This parse only serves the syntax check and the walk; the typed read below starts again
        // from the text.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException ex)
        {
            // The document parser's exception gives no JSON path, so the broken text is put
            // through the typed read once more just to get one.
            problems.Add(new LevelProblem(path, SyntaxErrorPath(json) ?? "(document)", FirstLine(ex.Message)));
            return null;
        }
        var shape = new ShapeCheck(path, problems);
        // The document's elements are unusable once it is disposed, so the walk has to finish
        // inside this block.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add(new LevelProblem(path, "$", "a level is an object"));
                return null;
            }
            // The metadata comes from Options and not Lenient, where the required flags are
            // cleared and missing fields would go unnoticed.
            shape.Walk(doc.RootElement, Options.GetTypeInfo(typeof(LevelData)), "$", null, nullable: false);
        }
        if (shape.Unreadable) return null;
        // Missing fields and values out of range still read, so the checks below find the file's other problems too.
        var readable = problems.Count > before;

        LevelData? data;
        // Lenient is used once the walk has reported something, such as a missing field, because
        // Options would throw there and hide what Validate can still find.
        try { data = JsonSerializer.Deserialize<LevelData>(json, readable ? Lenient : Options); }
        catch (JsonException ex)
        {
            problems.Add(new LevelProblem(path, string.IsNullOrEmpty(ex.Path) ? "(document)" : ex.Path, FirstLine(ex.Message)));
            return null;
        }
        if (data is null)
        {
            problems.Add(new LevelProblem(path, "(document)", "the file holds no level"));
            return null;
        }
        // Set before the checks, so the level already knows its path when LevelLayout and the
        // later stages receive it.
        data.SourcePath = path;
        Validate(data, path, problems);
        // CheckDrivable looks up route nodes and roads without testing that they exist, so it may
        // run only when no earlier stage has added a problem.
        if (problems.Count == before) CheckDrivable(data, path, problems);
        return problems.Count > before ? null : data;
    }

    /// <summary>Where in the level a broken text breaks off, as the typed read sees it.</summary>
    private static string? SyntaxErrorPath(string json)
    {
        // The parsed level is thrown away; only the exception's path matters, for example
        // $.nodes[2].id. Null means the read gave no path, and the caller then writes (document).
        try { JsonSerializer.Deserialize<LevelData>(json, Options); }
        catch (JsonException ex) { return string.IsNullOrEmpty(ex.Path) ? null : ex.Path; }
        return null;
    }

    private static string FirstLine(string message)
    {
        // Serializer messages end in " Path: … | LineNumber: …", which would repeat the field
        // already named in the problem. Messages without that part are kept whole.
        var i = message.IndexOf(" Path:", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message;
    }

    /// <summary>
    /// Walks the document against the typed model's metadata: unknown and missing fields, nulls, kinds and the
    /// limits declared on each field, every one reported, before the typed read (which stops at the first).
    /// </summary>
    private sealed class ShapeCheck(string path, List<LevelProblem> problems)
    {
        /// <summary>A problem the typed read cannot get past (a wrong kind, a null, an unknown field).</summary>
        public bool Unreadable { get; private set; }

        private void Add(string at, string reason) => problems.Add(new LevelProblem(path, at, reason));

        /// <summary>
        /// Use Add for a problem the lenient read can live with, and Break where the typed read
        /// must not be tried. The flag is never reset, so a single Break anywhere ends the analysis
        /// after the walk.
        /// </summary>
        private void Break(string at, string reason)
        {
            Unreadable = true;
            Add(at, reason);
        }

        /// <summary>
        /// Calls itself for members and items, building the path on the way. The attributes are
        /// those of the property holding the value, not of its type, so the caller has to pass them
        /// down; the root and list items have none.
        /// </summary>
        public void Walk(JsonElement e, JsonTypeInfo info, string at, ICustomAttributeProvider? attributes, bool nullable)
        {
            if (e.ValueKind == JsonValueKind.Null)
            {
                // A null in a nullable field ends the walk here, so the field's limits are not
                // applied to it.
                if (!nullable) Break(at, "must not be null");
                return;
            }
            // Scalar compares exact types, so an int? has to be unwrapped to int or it would miss
            // the whole number check.
            var type = Nullable.GetUnderlyingType(info.Type) ?? info.Type;
            switch (info.Kind)
            {
                case JsonTypeInfoKind.Object:
                    if (e.ValueKind != JsonValueKind.Object) { Break(at, "must be an object {…}"); return; }
                    // Serves two checks: a name that cannot be added is a duplicate, and a
                    // required name absent after the loop is missing.
                    var seen = new HashSet<string>(StringComparer.Ordinal);
                    foreach (var member in e.EnumerateObject())
                    {
                        var field = $"{at}.{member.Name}";
                        // Names must match exactly, case included. "Name" is therefore unknown,
                        // but the suggestion below compares in lower case, finds a distance of 0
                        // and offers 'name'.
                        var property = info.Properties.FirstOrDefault(p => p.Name == member.Name);
                        if (property is null)
                        {
                            // A suggestion is made for at most two edits: "widht" is two
                            // replacements from "width" and gets one, while a name further off
                            // gets none.
                            var near = info.Properties.MinBy(p => Distance(p.Name.ToLowerInvariant(), member.Name.ToLowerInvariant())) is { } best &&
                                       Distance(best.Name.ToLowerInvariant(), member.Name.ToLowerInvariant()) <= 2 ? best : null;
                            Break(field, near is null ? "is not a field of the format" : $"is not a field of the format (did you mean '{near.Name}'?)");
                            continue;
                        }
                        if (!seen.Add(member.Name)) { Break(field, "is given twice"); continue; }
                        Walk(member.Value, Options.GetTypeInfo(property.PropertyType), field, property.AttributeProvider, property.IsSetNullable);
                    }
                    // Missing fields use Add, not Break, because the lenient read can go on
                    // without them.
                    foreach (var p in info.Properties)
                        if (p.IsRequired && !seen.Contains(p.Name)) Add($"{at}.{p.Name}", "is required");
                    break;
                case JsonTypeInfoKind.Enumerable:
                    if (e.ValueKind != JsonValueKind.Array) { Break(at, "must be a list […]"); return; }
                    // Limits on a list property apply to its number of items. The items are walked
                    // without attributes and may not be null.
                    Count(at, e.GetArrayLength(), attributes);
                    var item = Options.GetTypeInfo(info.ElementType!);
                    var i = 0;
                    foreach (var element in e.EnumerateArray()) Walk(element, item, $"{at}[{i++}]", null, nullable: false);
                    break;
                default:
                    Scalar(e, type, at, attributes);
                    break;
            }
        }

        private void Count(string at, int count, ICustomAttributeProvider? attributes)
        {
            foreach (var a in Attributes(attributes))
            {
                // Attributes that say nothing about length get a range no count can break. With a
                // length of exactly 3, two items give "must hold 3 items"; with only a minimum of
                // 2, one item gives "needs at least 2 items".
                var (min, max) = a switch
                {
                    LengthAttribute l => (l.MinimumLength, l.MaximumLength),
                    MaxLengthAttribute m => (0, m.Length),
                    MinLengthAttribute m => (m.Length, int.MaxValue),
                    _ => (0, int.MaxValue),
                };
                if (count > max) Add(at, min == max ? $"must hold {max} items" : $"{count} items; a level may have at most {max}");
                else if (count < min) Add(at, min == max ? $"must hold {min} items" : $"needs at least {min} items");
            }
        }

        private void Scalar(JsonElement e, Type type, string at, ICustomAttributeProvider? attributes)
        {
            if (type.IsEnum)
            {
                // The words are compared with case, and a number is refused even if it matches an
                // enum value.
                var words = LevelWords.Of(type);
                if (e.ValueKind != JsonValueKind.String) Break(at, $"must be one of {string.Join(", ", words)}");
                else if (!words.Contains(e.GetString()!, StringComparer.Ordinal)) Break(at, $"'{e.GetString()}' is not one of {string.Join(", ", words)}");
                return;
            }
            if (type == typeof(string))
            {
                if (e.ValueKind != JsonValueKind.String) { Break(at, "must be a text \"…\""); return; }
                var text = e.GetString()!;
                // Each attribute is tested by itself, so one text can earn several problems. The
                // maximum counts the text as written but the minimum counts it trimmed, so three
                // spaces fail a minimum of 1.
                foreach (var a in Attributes(attributes))
                    switch (a)
                    {
                        case MaxLengthAttribute m when text.Length > m.Length: Add(at, $"{text.Length} characters; at most {m.Length}"); break;
                        case MinLengthAttribute m when text.Trim().Length < m.Length: Add(at, "must not be empty"); break;
                        case AllowedValuesAttribute allowed when !allowed.Values.Contains(text): Add(at, $"'{Cut(text)}' is not one of {string.Join(", ", allowed.Values)}"); break;
                        case RegularExpressionAttribute r when !r.IsValid(text): Add(at, $"'{Cut(text)}' does not match {r.Pattern}"); break;
                    }
                return;
            }
            if (type == typeof(bool))
            {
                if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) Break(at, "must be true or false");
                return;
            }
            if (e.ValueKind != JsonValueKind.Number) { Break(at, "must be a number"); return; }
            // The cast catches numbers that fit a double but not a float: 1e39 is finite as a
            // double and becomes infinity as a float.
            if (!e.TryGetDouble(out var v) || !double.IsFinite(v) || (type == typeof(float) && !float.IsFinite((float)v)))
            {
                Break(at, "must be a finite number");
                return;
            }
            // Refuses 2.5 and also 3000000000, which is whole but too large for an int; both get
            // the same message.
            if (type == typeof(int) && !e.TryGetInt32(out _)) { Break(at, "must be a whole number"); return; }
            foreach (var a in Attributes(attributes))
                if (a is RangeAttribute r && Outside(r, v))
                    Add(at, $"must be {(r.MinimumIsExclusive ? "above" : "at least")} {r.Minimum} and {(r.MaximumIsExclusive ? "below" : "at most")} {r.Maximum}");
        }

        private static bool Outside(RangeAttribute r, double v)
        {
            // The bounds are typed as object and may be text, so they are converted with the
            // invariant culture to read the same on every machine. With an exclusive minimum of 0
            // and an inclusive maximum of 10, 0 is outside while 0.1 and 10 are inside.
            var min = Convert.ToDouble(r.Minimum, CultureInfo.InvariantCulture);
            var max = Convert.ToDouble(r.Maximum, CultureInfo.InvariantCulture);
            return (r.MinimumIsExclusive ? v <= min : v < min) || (r.MaximumIsExclusive ? v >= max : v > max);
        }

        /// <summary>Edits between two names, for suggesting the field a typo meant.</summary>
        private static int Distance(string a, string b)
        {
            // Levenshtein distance with a single row: after round i, row[j] is the number of edits
            // from the first i letters of a to the first j of b. It starts as 0, 1, 2 and so on,
            // the cost of building b from nothing.
            var row = Enumerable.Range(0, b.Length + 1).ToArray();
            for (var i = 1; i <= a.Length; i++)
            {
                var diagonal = row[0];
                row[0] = i;
                for (var j = 1; j <= b.Length; j++)
                {
                    // The old value is saved before it is overwritten, because it is the diagonal
                    // neighbour of the next column.
                    var above = row[j];
                    row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                    diagonal = above;
                }
            }
            return row[b.Length];
        }

        private static string Cut(string text) => text.Length > 40 ? text[..40] + "…" : text;
    }

    // Asked for every field of every point and road of a level: reading attributes is slow, they never change.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<ICustomAttributeProvider, ValidationAttribute[]> FieldLimits = new();

    /// <summary>
    /// A null provider, as passed for the root and for list items, means no limits. Callers pick
    /// out the attribute kinds they know and ignore the others.
    /// </summary>
    private static ValidationAttribute[] Attributes(ICustomAttributeProvider? provider) =>
        provider is null ? [] : FieldLimits.GetOrAdd(provider, static p => [.. p.GetCustomAttributes(typeof(ValidationAttribute), inherit: true).Cast<ValidationAttribute>()]);

    /// <summary>What the field definitions cannot say: names that must match, and the geometry of points and roads.</summary>
    private static void Validate(LevelData d, string path, List<LevelProblem> problems)
    {
        // Adds a problem and carries on, so one pass reports as many as it can. Validate also runs
        // on leniently read levels, after ShapeCheck's own findings.
        void Fail(string field, string problem) => problems.Add(new LevelProblem(path, field, problem));
        void Point(string field, float[] p, int length, string shape)
        {
            // A point of the wrong length is reported once and its numbers are not looked at.
            if (p.Length != length) { Fail(field, $"a point is {shape}"); return; }
            if (p.Any(v => !float.IsFinite(v) || Math.Abs(v) > MaxCoordinate)) Fail(field, $"must lie within {MaxCoordinate} metres of the centre");
        }

        if (string.IsNullOrWhiteSpace(d.Name)) Fail("$.name", "must not be empty");
        if (d.Rain && d.Snow) Fail("$.snow", "a level has rain or snow, not both");

        // When an id is used twice the first node keeps it, and roads naming that id are checked
        // against the first.
        var ids = new Dictionary<string, RoadNode>(StringComparer.Ordinal);
        for (var i = 0; i < d.Nodes.Count; i++)
        {
            var n = d.Nodes[i];
            if (!ids.TryAdd(n.Id, n)) Fail($"$.nodes[{i}].id", $"'{n.Id}' is used twice");
            if (n.Roundabout is > 0f and < LevelLimits.SmallestIsland) Fail($"$.nodes[{i}].roundabout", $"an island needs a radius of at least {LevelLimits.SmallestIsland} metres (0 for no roundabout)");
            // Counts roads touching the node at either end, one-way or not.
            if (n.Roundabout > 0f && d.Roads.Count(r => r.From == n.Id || r.To == n.Id) < 2) Fail($"$.nodes[{i}].roundabout", "a roundabout needs at least two roads");
        }

        // Pairs of nodes a road lets the truck drive between, in that order.
        var connected = new HashSet<(string, string)>();
        for (var i = 0; i < d.Roads.Count; i++)
        {
            var r = d.Roads[i];
            var from = ids.GetValueOrDefault(r.From);
            var to = ids.GetValueOrDefault(r.To);
            if (from is null) Fail($"$.roads[{i}].from", $"no node '{r.From}'");
            if (to is null) Fail($"$.roads[{i}].to", $"no node '{r.To}'");
            // The length is tested only when the ends differ and both exist, so a wrong name does
            // not bring a second, misleading problem.
            if (r.From == r.To) Fail($"$.roads[{i}].to", "a road must join two different nodes");
            else if (from is not null && to is not null && Vector2.Distance(from.Position, to.Position) < 1f) Fail($"$.roads[{i}]", "a road must be at least 1 metre long");
            // A one-way road from A to B adds only (A, B); a two-way road adds (B, A) as well.
            connected.Add((r.From, r.To));
            if (!r.OneWay) connected.Add((r.To, r.From));
        }
        for (var i = 0; i < d.Roads.Count; i++)
        {
            var r = d.Roads[i];
            // Looks for another road that can be driven away from this one's end: one that starts
            // there, or a two-way one that ends there. For a one-way A to B, a two-way road from C
            // to B counts, since it can be driven from B to C.
            var onward = d.Roads.Where((o, j) => j != i && (o.From == r.To || (!o.OneWay && o.To == r.To)));
            if (r.OneWay && !onward.Any()) Fail($"$.roads[{i}].oneWay", $"no road leads on from '{r.To}', so traffic on it would be trapped");
        }

        for (var i = 0; i < d.Buildings.Count; i++)
            if (d.Buildings[i].Color.Length > 0 && !ColorParser.TryParse(d.Buildings[i].Color, out _)) Fail($"$.buildings[{i}].color", $"'{d.Buildings[i].Color}' is not #RRGGBB");
        // Lanes, sidewalks and the intro may be absent, and are then skipped.
        if (d.Lanes is { } lanes)
            for (var i = 0; i < lanes.Count; i++)
            {
                for (var j = 0; j < lanes[i].Points.Count; j++) Point($"$.lanes[{i}].points[{j}]", lanes[i].Points[j], 2, "[x, z]");
                // Next holds positions in the lane list, so with three lanes the valid values are
                // 0, 1 and 2.
                foreach (var n in lanes[i].Next)
                    if (n < 0 || n >= lanes.Count) Fail($"$.lanes[{i}].next", $"lane {n} does not exist");
            }
        if (d.Sidewalks is { } walks)
            for (var i = 0; i < walks.Count; i++)
                for (var j = 0; j < walks[i].Points.Count; j++) Point($"$.sidewalks[{i}].points[{j}]", walks[i].Points[j], 2, "[x, z]");
        if (d.Intro is { } intro)
            for (var i = 0; i < intro.Keys.Count; i++)
            {
                Point($"$.intro.keys[{i}].pos", intro.Keys[i].Pos, 3, "[x, y, z]");
                Point($"$.intro.keys[{i}].look", intro.Keys[i].Look, 3, "[x, y, z]");
                // Both ends are allowed. Written as a negated "in range" test, which a NaN would
                // also fail.
                if (!(intro.Keys[i].T >= 0f && intro.Keys[i].T <= intro.Duration)) Fail($"$.intro.keys[{i}].t", "must be between 0 and the intro's duration");
            }

        for (var i = 0; i < d.Route.Count; i++)
        {
            // A step is judged only if both its nodes exist, so one misspelt name is reported as
            // unknown and not also as a missing road. If just the reverse pair is connected, the
            // message says the road runs the other way.
            if (!ids.ContainsKey(d.Route[i])) Fail($"$.route[{i}]", $"no node '{d.Route[i]}'");
            else if (i > 0 && ids.ContainsKey(d.Route[i - 1]) && !connected.Contains((d.Route[i - 1], d.Route[i])))
                Fail($"$.route[{i}]", connected.Contains((d.Route[i], d.Route[i - 1]))
                    ? $"the road from '{d.Route[i - 1]}' to '{d.Route[i]}' is one-way the other way"
                    : $"no road from '{d.Route[i - 1]}' to '{d.Route[i]}'");
        }
    }

    /// <summary>
    /// Whether the route can be driven: the truck starts on it, meets every pickup and gate on it, reaches the
    /// finish at its end and meets no roadworks on the way. Runs on a level whose fields are sound.
    /// </summary>
    private static void CheckDrivable(LevelData d, string path, List<LevelProblem> problems)
    {
        void Fail(string field, string problem) => problems.Add(new LevelProblem(path, field, problem));
        var layout = new LevelLayout(d);
        // Leaves out the last point of the layout's route; pickups, gates and the finish are all
        // measured against what remains.
        var driven = layout.Route.Take(layout.Route.Count - 1).ToList();
        string Metres(float m) => m.ToString("0", CultureInfo.InvariantCulture);

        // First would throw without a match, but Validate has already shown that each step of the
        // route has a road. Direction is ignored here because that check covered it. The route
        // must hold at least two nodes.
        var firstRoad = d.Roads.First(r => (r.From == d.Route[0] && r.To == d.Route[1]) || (r.From == d.Route[1] && r.To == d.Route[0]));
        // Measured to the straight line between the first two nodes. The limit is half the road's
        // width plus a metre, so on a road 8 metres wide the truck may stand up to 5 metres from
        // the line.
        var start = DistanceToLine(d.Spawn.Position, [layout.NodePosition(d.Route[0]), layout.NodePosition(d.Route[1])]);
        if (start > firstRoad.Width * 0.5f + 1f)
            Fail("$.spawn", $"stands {Metres(start)} m from the route's first road ('{d.Route[0]}' to '{d.Route[1]}'); the truck must start on it");
        for (var i = 0; i < d.Pickups.Count; i++)
            if (DistanceToLine(d.Pickups[i].Position, driven) is var m && m >= OnRouteMetres)
                Fail($"$.pickups[{i}]", $"lies {Metres(m)} m off the route; every pickup must stand on a road the route drives");
        for (var i = 0; i < d.Gates.Count; i++)
            if (DistanceToLine(d.Gates[i].Position, driven) is var m && m >= OnRouteMetres)
                Fail($"$.gates[{i}]", $"lies {Metres(m)} m off the route; every gate must stand on a road the route drives");
        if (DistanceToLine(d.Finish.Position, driven) is var f && f >= OnRouteMetres)
            Fail("$.finish", $"the route never reaches the finish (it ends {Metres(f)} m from it)");
        for (var i = 0; i + 1 < d.Route.Count; i++)
        {
            var (a, b) = (d.Route[i], d.Route[i + 1]);
            // Gives the road's position in d.Roads, which is what a segment's Road is compared
            // with. Either direction matches, and a road without a segment is not reported as
            // closed.
            var road = d.Roads.FindIndex(r => (r.From == a && r.To == b) || (r.From == b && r.To == a));
            if (layout.Segments.FirstOrDefault(s => s.Road == road) is { } seg && layout.IsClosed(seg))
                Fail($"$.route[{i + 1}]", $"the road from '{a}' to '{b}' is closed by roadworks");
        }
        if (d.Pickups.Count + d.Gates.Count == 0) Fail("$.pickups", "a level needs at least one pickup or gate");
        // Playgrounds checks its own rules on the same layout, and its findings join the list
        // under the fields it names.
        foreach (var (field, reason) in Playgrounds.Problems(d, layout)) Fail(field, reason);
    }

    /// <summary>Distance from <paramref name="p"/> to the polyline through <paramref name="line"/>.</summary>
    public static float DistanceToLine(Vector2 p, IReadOnlyList<Vector2> line)
    {
        // A line with fewer than two points has no segment to measure, so the result stays
        // float.MaxValue and callers see it as far away.
        var best = float.MaxValue;
        for (var i = 0; i + 1 < line.Count; i++)
        {
            var a = line[i];
            var ab = line[i + 1] - a;
            // Finds how far along the segment the nearest point lies, held between its ends. For a
            // segment from (0, 0) to (10, 0) and p at (13, 4), 130 / 100 is cut to 1, so the
            // distance runs to (10, 0) and is 5. The small floor avoids dividing by zero when both
            // ends coincide.
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / Math.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            best = Math.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }
}

[JsonSerializable(typeof(LevelData))]
internal sealed partial class LevelJsonContext : JsonSerializerContext;
