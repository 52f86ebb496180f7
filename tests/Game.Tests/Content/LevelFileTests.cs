/*
 * Tests the way from a level's JSON text to a playable scene: LevelLoader parses and refuses,
 * LevelLayout derives the driving line and lanes, and LevelBuilder makes the scene objects. The
 * shipped levels are loaded as they are, while the refusal tests either spell out a small bad
 * level or use With to change one value of a sound fixture. A refusal is a LevelFileException
 * carrying the path, the field and the problem, and the tests compare these because they are what
 * a level's author gets to read. The second class runs a built level in a headless engine to check
 * when its content appears.
 */
using System.Text.Json.Nodes;
using Curbside.Game.Content;

namespace Curbside.Game.Tests.Content;

public sealed class LevelFileTests
{
    /// <summary>
    /// Rows hold paths relative to the content folder, which keeps the machine's own folders out of
    /// the test names; the test joins them to the folder again.
    /// </summary>
    public static TheoryData<string> ShippedFiles()
    {
        var data = new TheoryData<string>();
        foreach (var f in LevelLoader.ShippedFiles())
            data.Add(Path.GetRelativePath(LevelLoader.ContentFolder, f));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void Every_shipped_level_loads_and_its_route_reaches_the_finish(string relative)
    {
        var level = LevelLoader.LoadFile(Path.Combine(LevelLoader.ContentFolder, relative));
        var layout = new LevelLayout(level);
        Assert.NotEmpty(level.Objective);
        Assert.True(level.Pickups.Count + level.Gates.Count > 0);
        // The layout closes the route with the finish itself, which the next step relies on.
        Assert.Equal(level.Finish.Position, layout.Route[^1]);
        // Every pickup and gate lies close to the driving line, or the autopilot would miss it.
        var driven = layout.Route.Take(layout.Route.Count - 1).ToList();
        // The finish is measured against the line without its last point. Left in, that point
        // would make the finish's distance zero and the check could not fail.
        foreach (var p in level.Pickups.Select(p => p.Position).Concat(level.Gates.Select(g => g.Position)).Append(level.Finish.Position))
            Assert.True(DistanceToPolyline(p, driven) < 4f, $"{relative}: {p} is off the route");
        // A lane with no successor would leave a car with nowhere to go at its end.
        Assert.All(layout.Lanes, l => Assert.NotEmpty(l.Next));
    }

    /// <summary>
    /// Takes the smallest distance from p to any segment of the line. With fewer than two points
    /// there is no segment, and the result stays float.MaxValue, which fails the caller's limit.
    /// </summary>
    private static float DistanceToPolyline(System.Numerics.Vector2 p, List<System.Numerics.Vector2> line)
    {
        var best = float.MaxValue;
        for (var i = 0; i + 1 < line.Count; i++)
        {
            var a = line[i];
            var ab = line[i + 1] - a;
            // Projects p onto the segment and clamps to its ends. For p (3,-30), a (0,0) and ab
            // (0,-100), t is 3000 / 10000 = 0.3, the nearest point is (0,-30) and the distance 3.
            // The floor of 1e-6 avoids dividing by zero when two points coincide; t is then 0 and
            // the distance is taken to a.
            var t = Math.Clamp(System.Numerics.Vector2.Dot(p - a, ab) / Math.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            best = Math.Min(best, System.Numerics.Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    /// <summary>
    /// These levels also lack a finish, which is a problem of its own, so the expected field is
    /// looked for in the whole list from CheckText and not required of the exception. Matching by
    /// prefix accepts a deeper field as well: "$.nodes" would match "$.nodes[0]".
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "x", "nodes": [{"id":"a"},{"id":"b"}], "roads": [{"from":"a","to":"b","width":"wide"}], "route": ["a","b"] }""", "$.roads[0].width")]
    [InlineData("""{ "name": "x", "nodes": [{"id":"a"},{"id":"b"}], "roads": [{"from":"a","to":"c"}], "route": ["a","b"] }""", "$.roads[0].to")]
    [InlineData("""{ "name": "x", "nodes": [{"id":"a"},{"id":"a"}], "roads": [], "route": [] }""", "$.nodes[1].id")]
    [InlineData("""{ "name": "x", "nodes": [{"id":"a"},{"id":"b","z":-50}], "roads": [{"from":"a","to":"b"}], "route": ["a","b"], "sky": "purple" }""", "$.sky")]
    [InlineData("""{ "name": "x", "nodes": [{"id":"a"},{"id":"b","z":-50},{"id":"c","x":40}], "roads": [{"from":"a","to":"b"}], "route": ["a","c"] }""", "$.route[1]")]
    [InlineData("""{ "name": "x", "nodes": [{"id":"a"},{"id":"b","z":-50}], "roads": [{"from":"a","to":"b"}], "route": ["a","b"], "sky": "Night" }""", "$.sky")]
    [InlineData("""{ "name": "x", "nodes": [{"id":"a"},{"id":"b","z":-50}], "roads": [{"from":"a","to":"b"}], "route": ["a","b"], "district": "farm" }""", "$.district")]
    [InlineData("""{ "name": "x", "nodes": [{"id":"a"},{"id":"b","z":-50}], "roads": [{"from":"a","to":"b"}], "route": ["a","b"], "buildings": [{"style": "castle"}] }""", "$.buildings[0].style")]
    [InlineData("""{ "name": "x", "nodes": [{"id":"a"},{"id":"b","z":-50}], "roads": [{"from":"a","to":"b"}], "route": ["a","b"], "pickups": [{"side": 1}] }""", "$.pickups[0].side")]
    [InlineData("""{ "name": "x", "nodes": [{"id":"a"},{"id":"b","z":-50}], "roads": [{"from":"a","to":"b"}], "route": ["a","b"], "pickups": [{"bins": 9}] }""", "$.pickups[0].bins")]
    [InlineData("""{ "name": "x", "nodes": [{"id":"a"},{"id":"b","z":-50}], "roads": [{"from":"a","to":"b"}], "route": ["a","b"], "speed": 3 }""", "$.speed")]
    [InlineData("""{ "name": "x", "nodes": [{"id":"a"},{"id":"b","z":-50},{"id":"c","x":40}], "roads": [{"from":"b","to":"a","oneWay":true},{"from":"a","to":"c"},{"from":"c","to":"b"}], "route": ["a","b"] }""", "$.route[1]")]
    [InlineData("""{ "name": "x", "nodes": [{"id":"a"},{"id":"b","z":-50}], "roads": [{"from":"a","to":"b","oneWay":true}], "route": ["a","b"] }""", "$.roads[0].oneWay")]
    [InlineData("""{ "name": "x", "nodes": [{"id":"a"},{"id":"b","z":-50}], "roads": [{"from":"a","to":"b"}], "route": ["a","b"], "water": [{"x":0,"z":-20,"width":2}] }""", "$.water[0]")]
    [InlineData("""{ "name": "x", "nodes": [{"id":"a"},{"id":"b","z":-50}], "roads": [{"from":"a","to":"b"}], "route": ["a","b"], "water": [{"x":0,"z":-20,"heading":45}] }""", "$.water[0].heading")]
    [InlineData("""{ "name": "x", "nodes": [{"id":"a"},{"id":"b","z":-50,"roundabout":50}], "roads": [{"from":"a","to":"b"}], "route": ["a","b"] }""", "$.nodes[1].roundabout")]
    [InlineData("""{ "name": "x", "nodes": [{"id":"a"},{"id":"b","z":-50,"roundabout":8}], "roads": [{"from":"a","to":"b"}], "route": ["a","b"] }""", "$.nodes[1].roundabout")]
    [InlineData("""{ "name": "x", "nodes": [{"id":"a"},{"id":"b","z":-50}], "roads": [{"from":"a","to":"b"}], "route": ["a","b"], "rain": true, "snow": true }""", "$.snow")]
    [InlineData("""{ "name": "x", "nodes": [ """, "$.nodes")]
    public void Malformed_file_names_its_path_and_the_offending_field(string json, string field)
    {
        var ex = Assert.Throws<LevelFileException>(() => LevelLoader.Parse(json, "levels/bad.json"));
        Assert.Equal("levels/bad.json", ex.Path);
        Assert.Contains("levels/bad.json", ex.Message);
        Assert.Contains(LevelLoader.CheckText(json, "levels/bad.json"), p => p.Field.StartsWith(field, StringComparison.Ordinal));
    }

    /// <summary>
    /// Fills in optional parts such as lanes, buildings and intro, so that With has a value to
    /// spoil in each. There is one lane, which names itself as its successor, so 0 is the only
    /// valid index in next.
    /// </summary>
    private const string Sound = """
        {
          "name": "Test Street", "objective": "Empty the bins.", "district": "suburb",
          "nodes": [{"id":"a","x":0,"z":0},{"id":"b","x":0,"z":-100}],
          "roads": [{"from":"a","to":"b"}],
          "route": ["a","b"],
          "spawn": {"x":2.5,"z":-5}, "finish": {"x":2.5,"z":-90},
          "gates": [{"x":0,"z":-50}], "pickups": [{"x":2.5,"z":-30}],
          "props": [{"kind":"cone","x":5,"z":-10}],
          "buildings": [{"x":20,"z":-50,"color":"#AABBCC"}],
          "hazards": [{"x":-20,"z":-60}],
          "traffic": {"cars":2,"pedestrians":2},
          "lanes": [{"points":[[2.5,0],[2.5,-100]],"next":[0]}],
          "intro": {"duration":5,"keys":[{"t":0,"pos":[0,10,0],"look":[0,0,-50]},{"t":5,"pos":[0,5,10],"look":[0,0,0]}]}
        }
        """;

    /// <summary>The sound level with the value at <paramref name="path"/> (dots and [i]) replaced, or removed when null.</summary>
    private static string With(string path, JsonNode? value, bool remove = false)
    {
        // A null value on its own is written as a JSON null; a field is taken out only when remove
        // is set. The two differ to the loader, and separate tests cover them. A field the fixture
        // does not have, such as sidewalks, is added.
        var root = JsonNode.Parse(Sound)!;
        // Nested indexes split as well: "lanes[0].points[1][0]" becomes "lanes", "[0]", "points",
        // "[1]" and "[0]".
        var steps = path.Replace("[", ".[").Split('.');
        JsonNode node = root;
        for (var i = 0; i < steps.Length - 1; i++) node = At(node, steps[i]);
        var last = steps[^1];
        if (last.StartsWith('[')) node.AsArray()[int.Parse(last[1..^1])] = value;
        else if (remove) node.AsObject().Remove(last);
        else node[last] = value;
        return root.ToJsonString();
    }

    /// <summary>
    /// Takes one step down: "[1]" is read as index 1 of an array, anything else as a field name. A
    /// step that leads nowhere makes the test fail here instead of changing nothing.
    /// </summary>
    private static JsonNode At(JsonNode node, string step) =>
        step.StartsWith('[') ? node.AsArray()[int.Parse(step[1..^1])]! : node[step]!;

    [Fact]
    public void The_sound_fixture_loads_every_part_as_written()
    {
        var level = LevelLoader.Parse(Sound, "levels/test.json");
        var layout = new LevelLayout(level);

        Assert.Equal(("Test Street", District.Suburb, 2), (level.Name, level.District, level.Traffic.Cars));
        // The file's z becomes Y of the Vector2, since the layout works on a flat map.
        Assert.Equal(new System.Numerics.Vector2(2.5f, -30f), Assert.Single(level.Pickups).Position);
        Assert.Equal(new System.Numerics.Vector2(0f, -50f), Assert.Single(level.Gates).Position);
        Assert.Equal(5f, level.Intro!.Duration);
        // The route runs from the spawn to the finish, with the derived driving line between them.
        Assert.Equal(level.Spawn.Position, layout.Route[0]);
        Assert.Equal(level.Finish.Position, layout.Route[^1]);
        Assert.NotEmpty(layout.Lanes);
    }

    /// <summary>
    /// Leaving a field out is not the same as writing null. Levels may omit props, buildings,
    /// hazards, traffic or district, yet an explicit null in any of them is refused.
    /// </summary>
    [Theory]
    [InlineData("nodes")]
    [InlineData("roads")]
    [InlineData("route")]
    [InlineData("spawn")]
    [InlineData("finish")]
    [InlineData("gates")]
    [InlineData("pickups")]
    [InlineData("props")]
    [InlineData("buildings")]
    [InlineData("hazards")]
    [InlineData("traffic")]
    [InlineData("district")]
    [InlineData("objective")]
    [InlineData("nodes[0]")]
    [InlineData("gates[0]")]
    [InlineData("route[0]")]
    [InlineData("roads[0].from")]
    [InlineData("buildings[0].color")]
    [InlineData("lanes[0].points")]
    [InlineData("lanes[0].points[0]")]
    [InlineData("intro.keys[0].pos")]
    public void A_null_anywhere_is_refused_naming_the_file_and_field(string path)
    {
        var ex = Assert.Throws<LevelFileException>(() => LevelLoader.Parse(With(path, null), "levels/bad.json"));
        Assert.Equal(("levels/bad.json", "$." + path), (ex.Path, ex.Field));
    }

    /// <summary>
    /// The exceptions to the rule above: null here loads like a part left for the game to work out.
    /// </summary>
    [Theory]
    [InlineData("lanes")]
    [InlineData("sidewalks")]
    [InlineData("intro")]
    public void A_part_the_builder_derives_may_be_null(string path) =>
        Assert.NotNull(LevelLoader.Parse(With(path, null), "levels/ok.json"));

    /// <summary>
    /// The reported field can be wider than the changed one. A bad coordinate inside a point is
    /// reported at the point, and a z of 0.5 is a fine number for a node but leaves the road from a
    /// to b half a unit long, so the road is named. With a single lane, both 1 and -1 are
    /// successors that do not exist.
    /// </summary>
    [Theory]
    [InlineData("nodes[1].x", 1e9, "nodes[1].x")]
    [InlineData("nodes[1].z", 1e30, "nodes[1].z")]
    [InlineData("buildings[0].height", 1e9, "buildings[0].height")]
    [InlineData("buildings[0].width", 1e30, "buildings[0].width")]
    [InlineData("spawn.x", 1e30, "spawn.x")]
    [InlineData("props[0].heading", 1e9, "props[0].heading")]
    [InlineData("lanes[0].points[1][0]", 1e9, "lanes[0].points[1]")]
    [InlineData("intro.keys[1].look[1]", 1e30, "intro.keys[1].look")]
    [InlineData("lanes[0].next[0]", 1, "lanes[0].next")]
    [InlineData("lanes[0].next[0]", -1, "lanes[0].next")]
    [InlineData("nodes[1].z", 0.5, "roads[0]")]
    public void Numbers_beyond_what_a_street_can_use_are_refused(string path, double value, string field)
    {
        var ex = Assert.Throws<LevelFileException>(() => LevelLoader.Parse(With(path, value), "levels/bad.json"));
        Assert.Equal("$." + field, ex.Field);
    }

    /// <summary>
    /// Each length is one past its limit, so the message must give length - 1 as the most allowed:
    /// 401 characters against 400, 61 against 60.
    /// </summary>
    [Theory]
    [InlineData("objective", 401)]
    [InlineData("name", 61)]
    [InlineData("nodes[0].id", 61)]
    public void A_text_longer_than_the_format_allows_is_refused(string path, int length)
    {
        var ex = Assert.Throws<LevelFileException>(() => LevelLoader.Parse(With(path, new string('x', length)), "levels/bad.json"));
        Assert.Equal(("$." + path, $"{length} characters; at most {length - 1}"), (ex.Field, ex.Problem));
    }

    [Fact]
    public void A_route_may_drive_a_road_against_the_order_of_its_ends()
    {
        var forward = new LevelLayout(LevelLoader.Parse(Sound, "levels/forward.json"));
        // Only the road's ends are swapped; the route still goes from a to b. This is allowed
        // because the road is not one-way.
        var against = new LevelLayout(LevelLoader.Parse(With("roads[0]", JsonNode.Parse("""{"from":"b","to":"a"}""")), "levels/against.json"));

        // Same street, same direction of travel: the same right-hand driving line.
        Assert.Equal(forward.Route, against.Route);
        // Equal routes could both run the wrong way, so the direction is checked too. With b at z
        // -100, Y must fall along the line. The second and second-to-last points are used because
        // the outermost ones are the spawn and finish copied from the file.
        Assert.True(against.Route[^2].Y < against.Route[1].Y, "the line runs from a towards b");
    }

    /// <summary>
    /// Here the field is absent, not null, which is the other way a required part can be missing.
    /// </summary>
    [Fact]
    public void A_level_without_a_finish_is_refused()
    {
        var ex = Assert.Throws<LevelFileException>(() => LevelLoader.Parse(With("finish", null, remove: true), "levels/bad.json"));
        Assert.Equal("$.finish", ex.Field);
    }

    [Fact]
    public void Too_many_items_are_refused_before_anything_is_built()
    {
        // Each cone is valid by itself, so the number of them is the one thing to refuse.
        var props = string.Join(",", Enumerable.Repeat("""{"kind":"cone","x":5,"z":-10}""", 2001));
        var ex = Assert.Throws<LevelFileException>(() => LevelLoader.Parse(With("props", JsonNode.Parse($"[{props}]")), "levels/bad.json"));
        Assert.Equal("$.props", ex.Field);
    }

    /// <summary>
    /// Words are matched with their case: "Suburb" is refused although "suburb" is allowed. The
    /// level has no finish either, so this also fixes that the unknown word is the problem reported
    /// first.
    /// </summary>
    [Theory]
    [InlineData("sky", "purple", "'purple' is not one of day, dusk, night")]
    [InlineData("district", "Suburb", "'Suburb' is not one of suburb, downtown, industrial")]
    public void An_unknown_word_is_named_with_the_words_allowed(string field, string word, string problem)
    {
        // With two dollar signs, single braces are plain JSON and only the doubled ones insert a
        // value.
        var json = $$"""{ "name": "x", "nodes": [{"id":"a"},{"id":"b","z":-50}], "roads": [{"from":"a","to":"b"}], "route": ["a","b"], "{{field}}": "{{word}}" }""";
        var ex = Assert.Throws<LevelFileException>(() => LevelLoader.Parse(json, "levels/bad.json"));
        Assert.Equal(("$." + field, problem), (ex.Field, ex.Problem));
    }

    [Fact]
    public void Missing_file_is_a_level_error_not_a_crash()
    {
        // The error has the same type as for a malformed file, so a caller needs to catch one
        // exception. "(file)" stands where a JSON field would.
        var ex = Assert.Throws<LevelFileException>(() => LevelLoader.LoadFile("/nonexistent/level99.json"));
        Assert.Equal(("(file)", LevelLoader.MissingFile), (ex.Field, ex.Problem));
    }

    [Fact]
    public void The_route_may_not_drive_a_one_way_road_backwards_and_says_so()
    {
        // A way round through c exists, but neighbouring route entries must be joined by a road
        // that can be driven directly, so the detour does not help. The finish is present, though
        // empty, so that its absence is not a problem of this level.
        var json = """{ "name": "x", "nodes": [{"id":"a"},{"id":"b","z":-50},{"id":"c","x":40}], "roads": [{"from":"b","to":"a","oneWay":true},{"from":"a","to":"c"},{"from":"c","to":"b"}], "route": ["a","b"], "finish": {} }""";
        var ex = Assert.Throws<LevelFileException>(() => LevelLoader.Parse(json, "levels/bad.json"));
        Assert.Equal("the road from 'a' to 'b' is one-way the other way", ex.Problem);
    }

    /// <summary>
    /// Opening a pipe that has no writer blocks, and /dev/zero never ends, so a loader that simply
    /// read the path would hang. The refusal has to come from the kind of file, before any reading.
    /// </summary>
    [Fact]
    public void A_pipe_or_device_named_as_a_level_is_refused_at_once()
    {
        var dir = Directory.CreateTempSubdirectory("levels");
        try
        {
            var fifo = Path.Combine(dir.FullName, "level01.json");
            // Waiting for the command to end makes sure the pipe exists before it is loaded. This
            // needs a system that has mkfifo.
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [fifo])) mkfifo.WaitForExit();
            foreach (var path in new[] { fifo, "/dev/zero" })
            {
                var ex = Assert.Throws<LevelFileException>(() => LevelLoader.LoadFile(path));
                Assert.Equal("(file)", ex.Field);
                Assert.Contains("not a regular file", ex.Message);
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}

/// <summary>
/// Checks deferred building: a root made with contentNow false carries its record and objective
/// text but no children until it is first activated.
/// </summary>
public sealed class LevelRootTests
{
    [Fact]
    public void A_root_built_without_its_content_builds_it_on_first_activation()
    {
        using var host = new Curbside.Engine.Hosting.HeadlessHost { Engine = { RethrowExceptions = true } };
        Curbside.Engine.Core.SceneObject? root = null;
        // The scene's factory runs when the scene is loaded, not here, so root is still null until
        // LoadFirstScene returns.
        host.Engine.Scenes.AddToBuild("Level", _ => root = LevelBuilder.Build(LevelLoader.Load(0, 0), "Level 1", null, contentNow: false));
        host.Engine.LoadFirstScene();
        // The record is fetched once and kept; activation must fill in this same component, not
        // replace it.
        var record = root!.GetComponent<Curbside.Game.Gameplay.Levels>()!;
        Assert.Null(record.spawnPoint);
        Assert.Equal(0, root.Transform.ChildCount);
        Assert.NotEmpty(record.objectiveText);

        root.SetActive(true);
        host.StepFrame();
        Assert.NotNull(record.spawnPoint);
        Assert.Equal(2, record.PickUpCutSceneTruck1.Count);
        Assert.NotNull(record.EndCutSceneTruck3);
        // The cutscenes' timelines got their bindings before they woke up: none is playing while hidden.
        Assert.All(record.PickUpCutSceneTruck2, c => Assert.False(c.ActiveSelf));
        // Switching off and on again must not build a second copy, so the number of children has
        // to stay the same.
        var children = root.Transform.ChildCount;
        root.SetActive(false);
        root.SetActive(true);
        Assert.Equal(children, root.Transform.ChildCount);
    }
}
