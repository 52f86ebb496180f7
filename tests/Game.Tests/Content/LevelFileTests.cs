using Curbside.Game.Content;

namespace Curbside.Game.Tests.Content;

public sealed class LevelFileTests
{
    public static TheoryData<string> ShippedFiles()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.EnumerateFiles(LevelLoader.ContentFolder, "*.json", SearchOption.AllDirectories).Order())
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
        Assert.Equal(level.Finish.Position, layout.Route[^1]);
        // Every pickup and gate lies close to the driving line, or the autopilot would miss it.
        var driven = layout.Route.Take(layout.Route.Count - 1).ToList();
        foreach (var p in level.Pickups.Select(p => p.Position).Concat(level.Gates.Select(g => g.Position)).Append(level.Finish.Position))
            Assert.True(DistanceToPolyline(p, driven) < 4f, $"{relative}: {p} is off the route");
        Assert.All(layout.Lanes, l => Assert.NotEmpty(l.Next));
    }

    private static float DistanceToPolyline(System.Numerics.Vector2 p, List<System.Numerics.Vector2> line)
    {
        var best = float.MaxValue;
        for (var i = 0; i + 1 < line.Count; i++)
        {
            var a = line[i];
            var ab = line[i + 1] - a;
            var t = Math.Clamp(System.Numerics.Vector2.Dot(p - a, ab) / Math.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            best = Math.Min(best, System.Numerics.Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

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
    [InlineData("""{ "name": "x", "nodes": [ """, "$.nodes")]
    public void Malformed_file_names_its_path_and_the_offending_field(string json, string field)
    {
        var ex = Assert.Throws<LevelFileException>(() => LevelLoader.Parse(json, "levels/bad.json"));
        Assert.Equal("levels/bad.json", ex.Path);
        Assert.StartsWith(field, ex.Field);
        Assert.Contains("levels/bad.json", ex.Message);
    }

    [Theory]
    [InlineData("sky", "purple", "'purple' is not one of day, dusk, night")]
    [InlineData("district", "Suburb", "'Suburb' is not one of suburb, downtown, industrial")]
    public void An_unknown_word_is_named_with_the_words_allowed(string field, string word, string problem)
    {
        var json = $$"""{ "name": "x", "nodes": [{"id":"a"},{"id":"b","z":-50}], "roads": [{"from":"a","to":"b"}], "route": ["a","b"], "{{field}}": "{{word}}" }""";
        var ex = Assert.Throws<LevelFileException>(() => LevelLoader.Parse(json, "levels/bad.json"));
        Assert.Equal(("$." + field, problem), (ex.Field, ex.Problem));
    }

    [Fact]
    public void Missing_file_is_a_level_error_not_a_crash()
    {
        var ex = Assert.Throws<LevelFileException>(() => LevelLoader.LoadFile("/nonexistent/level99.json"));
        Assert.Equal("(file)", ex.Field);
    }
}

public sealed class LevelRootTests
{
    [Fact]
    public void A_root_built_without_its_content_builds_it_on_first_activation()
    {
        using var host = new Curbside.Engine.Hosting.HeadlessHost { Engine = { RethrowExceptions = true } };
        Curbside.Engine.Core.SceneObject? root = null;
        host.Engine.Scenes.AddToBuild("Level", _ => root = LevelBuilder.Build(LevelLoader.Load(0, 0), "Level 1", null, contentNow: false));
        host.Engine.LoadFirstScene();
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
        var children = root.Transform.ChildCount;
        root.SetActive(false);
        root.SetActive(true);
        Assert.Equal(children, root.Transform.ChildCount);
    }
}
