/*
 * Exercises the level check from two sides: LevelLoader.CheckText, which lists problems in a JSON
 * text, and LevelChecker.Run, which walks files, writes a report and returns an exit code. The
 * broken cases all start from one sound fixture: Broken changes a single value, and the theory
 * then expects that change to be reported under its field. LevelLoader.Parse must refuse the same
 * text, so the check and the game cannot drift apart. The folder tests write real files into a
 * temporary directory that lasts for one test. Broken and BrokenFields are public because the
 * schema tests reuse them.
 */
using System.Text.Json.Nodes;
using Curbside.Game.Content;

namespace Curbside.Game.Tests.Content;

/// <summary>The level check players run: every problem of every file, with its field.</summary>
public sealed class LevelCheckerTests : IDisposable
{
    /// <summary>
    /// Must stay free of problems, since each broken case is judged by what one change adds. Its
    /// shape matters too: b joins three roads, the route uses only a-b-c, and the hazard sits on
    /// the unused b-d road. Moving that hazard to x 30 puts it on b-c, which is why that case is
    /// reported at the route's third entry.
    /// </summary>
    private const string Sound = """
        {
          "name": "Test Street", "objective": "Empty the bins.", "district": "suburb",
          "nodes": [{"id":"a","x":0,"z":0},{"id":"b","x":0,"z":-100},{"id":"c","x":60,"z":-100},{"id":"d","x":-60,"z":-100}],
          "roads": [{"from":"a","to":"b"},{"from":"b","to":"c"},{"from":"b","to":"d"}],
          "route": ["a","b","c"],
          "spawn": {"x":2.5,"z":-5}, "finish": {"x":50,"z":-97.5,"heading":-90},
          "gates": [{"x":0,"z":-50}], "pickups": [{"x":2.5,"z":-30}],
          "hazards": [{"x":-40,"z":-100}]
        }
        """;

    /// <summary>The sound level with the value at <paramref name="path"/> replaced by <paramref name="json"/> ("-" removes it).</summary>
    public static string Broken(string path, string json)
    {
        // Parsed afresh on each call, so one case's change cannot reach the next.
        var root = JsonNode.Parse(Sound)!;
        // An index becomes a step of its own: "roads[0].width" splits into "roads", "[0]" and
        // "width". The loop below walks to the parent of the last step, because a node is replaced
        // through its parent.
        var steps = path.Replace("[", ".[").Split('.', StringSplitOptions.RemoveEmptyEntries);
        JsonNode node = root;
        foreach (var step in steps[..^1]) node = step.StartsWith('[') ? node.AsArray()[int.Parse(step[1..^1])]! : node[step]!;
        var last = steps[^1];
        // The text "null" also parses to a C# null, so the branches below test for "-" itself to
        // tell a removed field from one written as JSON null.
        var value = json == "-" ? null : JsonNode.Parse(json);
        if (last.StartsWith('[')) node.AsArray()[int.Parse(last[1..^1])] = value;
        else if (json == "-") node.AsObject().Remove(last);
        else node[last] = value;
        return root.ToJsonString();
    }

    /// <summary>Broken values a schema can describe too: kinds, limits, unknown and missing fields.</summary>
    public static TheoryData<string, string, string> BrokenFields() => new()
    {
        { "roads[0].width", "\"wide\"", "$.roads[0].width" },
        { "roads[0].width", "2", "$.roads[0].width" },
        { "roads[1].speedLimitKmh", "0", "$.roads[1].speedLimitKmh" },
        { "pickups[0].bins", "9", "$.pickups[0].bins" },
        { "pickups[0].bins", "1.5", "$.pickups[0].bins" },
        { "pickups[0].side", "\"middle\"", "$.pickups[0].side" },
        { "sky", "\"Night\"", "$.sky" },
        { "speed", "3", "$.speed" },
        { "finish", "-", "$.finish" },
        { "name", "-", "$.name" },
        { "objective", "\"" + new string('x', 401) + "\"", "$.objective" },
        { "nodes[1].z", "-9000", "$.nodes[1].z" },
        { "gates[0].heading", "1000", "$.gates[0].heading" },
        { "traffic", "{\"cars\": 61}", "$.traffic.cars" },
        { "props", "[{\"kind\":\"piano\",\"x\":1,\"z\":1}]", "$.props[0].kind" },
        { "buildings", "[{\"x\":30,\"z\":-50,\"color\":\"red\"}]", "$.buildings[0].color" },
        { "route", "[\"a\"]", "$.route" },
        { "rain", "\"yes\"", "$.rain" },
        { "gates[0]", "null", "$.gates[0]" },
        { "playgrounds", "[{\"kind\":\"zoo\",\"x\":-30,\"z\":-40}]", "$.playgrounds[0].kind" },
        { "playgrounds", "[{\"x\":-30,\"z\":-40}]", "$.playgrounds[0].kind" },
        { "playgrounds", "[{\"kind\":\"park\",\"x\":-30,\"z\":-40,\"width\":200}]", "$.playgrounds[0].width" },
    };

    /// <summary>Broken levels only the game's own check can see: names that do not match, a route that cannot be driven.</summary>
    public static TheoryData<string, string, string> BrokenLevels() => new()
    {
        { "roads[1].to", "\"z\"", "$.roads[1].to" },
        { "nodes[1].id", "\"a\"", "$.nodes[1].id" },
        { "route", "[\"a\",\"c\"]", "$.route[1]" },
        { "route", "[\"a\",\"b\",\"q\"]", "$.route[2]" },
        { "pickups[0].x", "40", "$.pickups[0]" },
        { "gates[0]", "{\"x\":-50,\"z\":-100}", "$.gates[0]" },
        { "finish", "{\"x\":-50,\"z\":-102.5}", "$.finish" },
        { "spawn", "{\"x\":60,\"z\":-40}", "$.spawn" },
        { "hazards[0].x", "30", "$.route[2]" },
        { "roads[1]", "{\"from\":\"b\",\"to\":\"b\"}", "$.roads[1].to" },
        { "playgrounds", "[{\"kind\":\"park\",\"x\":-8,\"z\":-40}]", "$.playgrounds[0]" },
        { "playgrounds", "[{\"kind\":\"park\",\"x\":-30,\"z\":-40,\"walks\":[{\"points\":[[-20,-40],[-1,-40],[-1,-80],[-20,-80]]}]}]", "$.playgrounds[0].walks[0].points" },
    };

    /// <summary>
    /// Joining the problems into one string makes a failure print them instead of a bare count.
    /// </summary>
    [Fact]
    public void The_fixture_is_sound() => Assert.Equal("", string.Join("\n", LevelLoader.CheckText(Sound, "x.json")));

    /// <summary>
    /// The expected field may stand anywhere in the list, since one broken value can cause further
    /// problems. The exception holds a single problem, so it is compared with the first in the list
    /// and not with the expected field.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFields))]
    [MemberData(nameof(BrokenLevels))]
    public void Each_problem_is_found_with_its_field(string path, string json, string field)
    {
        var problems = LevelLoader.CheckText(Broken(path, json), "x.json");
        Assert.Contains(problems, p => p.Field == field && p.Path == "x.json" && p.Reason.Length > 0);
        // The game refuses the same file, naming the same first problem.
        var ex = Assert.Throws<LevelFileException>(() => LevelLoader.Parse(Broken(path, json), "x.json"));
        Assert.Equal(problems[0].Field, ex.Field);
    }

    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own empty folder and
    /// Dispose removes it afterwards.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("curbside-check-");

    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>
    /// Covers a sound file, a file in a subfolder with three problems, a file that is not valid
    /// JSON, and a schema file beside them.
    /// </summary>
    [Fact]
    public void A_folder_is_checked_file_by_file_with_every_problem_on_a_line_of_its_own()
    {
        Directory.CreateDirectory(Path.Combine(_folder.FullName, "more"));
        var good = Path.Combine(_folder.FullName, "good.json");
        var bad = Path.Combine(_folder.FullName, "more", "bad.json");
        var broken = Path.Combine(_folder.FullName, "broken.json");
        File.WriteAllText(good, Sound);
        var node = JsonNode.Parse(Sound)!;
        node["roads"]![0]!["width"] = 2;
        node["pickups"]![0]!["bins"] = 9;
        node["rian"] = true;
        File.WriteAllText(bad, node.ToJsonString());
        // The text stops where the value of name should begin, so the report can still point at
        // $.name.
        File.WriteAllText(broken, "{ \"name\": ");
        // Not a level: the summary below counts three files, so this one has to be passed over.
        File.WriteAllText(Path.Combine(_folder.FullName, "level.schema.json"), "{}");

        var output = new StringWriter();
        Assert.Equal(1, LevelChecker.Run(_folder.FullName, output));
        // Without TrimEnd the final line break would give Split a sixth, empty entry.
        var lines = output.ToString().ReplaceLineEndings("\n").TrimEnd().Split('\n');
        // One line for the cut-off file, three for bad.json and one summary; the sound file adds
        // no line.
        Assert.Equal(5, lines.Length);
        Assert.StartsWith($"{broken}: $.name: ", lines[0]);
        Assert.Equal(
        [
            $"{bad}: $.roads[0].width: must be at least 4 and at most 30",
            $"{bad}: $.pickups[0].bins: must be at least 1 and at most 4",
            $"{bad}: $.rian: is not a field of the format (did you mean 'rain'?)",
            "3 level files checked: 4 problems in 2 files.",
        ], lines[1..]);
    }

    [Fact]
    public void The_shipped_levels_pass_and_a_missing_file_fails()
    {
        // A null path stands for the shipped levels, and 0 is the exit code when no problem is
        // found.
        var output = new StringWriter();
        Assert.Equal(0, LevelChecker.Run(null, output));
        Assert.EndsWith("checked: no problems.", output.ToString().TrimEnd());

        // A fresh writer, so that StartsWith sees the second run's text alone. A file that cannot
        // be read has no JSON field to name, and "(file)" takes its place.
        output = new StringWriter();
        Assert.Equal(1, LevelChecker.Run(Path.Combine(_folder.FullName, "none.json"), output));
        Assert.StartsWith(Path.Combine(_folder.FullName, "none.json") + ": (file): ", output.ToString());
    }
}
