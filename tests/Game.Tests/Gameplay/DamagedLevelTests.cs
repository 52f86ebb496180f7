/*
 * Plays the real gameplay scene on bad stored data and checks that the player gets a message or a
 * fallback instead of a crash. The level tests work on a temporary copy of the shipped levels with
 * one file spoilt and one deleted, and point the class-wide LevelLoader.ContentFolder at it until
 * Dispose. The truck test needs no files: it stores an index that is out of range and looks at
 * which truck appears.
 */
using System.Text.Json.Nodes;
using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.Game.Content;
using Curbside.Game.Gameplay;
using Curbside.TestFixtures;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>A damaged level file on disk, met through the real gameplay scene.</summary>
public sealed class DamagedLevelTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "curbside-levels-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the folder in use before
    /// the redirect.
    /// </summary>
    private readonly string _shipped = LevelLoader.ContentFolder;

    public DamagedLevelTests()
    {
        foreach (var mode in new[] { "mode0", "mode1" })
        {
            Directory.CreateDirectory(Path.Combine(_folder, mode));
            foreach (var f in Directory.GetFiles(Path.Combine(_shipped, mode), "*.json"))
                File.Copy(f, Path.Combine(_folder, mode, Path.GetFileName(f)));
        }
        // Level 2 of the level mode loses its roads.
        var bad = JsonNode.Parse(File.ReadAllText(Path.Combine(_shipped, "mode0", "level02.json")), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        // The file stays valid JSON with a null in it, so the level fails on its content, at
        // $.roads, and not on parsing.
        bad["roads"] = null;
        File.WriteAllText(Path.Combine(_folder, "mode0", "level02.json"), bad.ToJsonString());
        // And the file of level 7 is gone.
        File.Delete(Path.Combine(_folder, "mode0", "level07.json"));
        LevelLoader.ContentFolder = _folder;
    }

    public void Dispose()
    {
        // The folder setting outlives this object, so it is cleared before the copy is deleted;
        // otherwise later tests would look for levels in a folder that is gone.
        LevelLoader.ContentFolder = null;
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_other_levels_of_the_mode_still_play_and_their_files_are_not_read()
    {
        // Level 4 grows past what a level may be: playing level 1 must not even open it.
        File.WriteAllText(Path.Combine(_folder, "mode0", "level04.json"), new string(' ', LevelLimits.FileBytes + 1) + "{}");
        using var g = new GameTestHost();
        var gm = g.StartLevel(0, 0);
        Assert.NotNull(gm.allLevels[0].GetComponent<Levels>());
        Assert.True(LevelLoader.WasLoaded(LevelLoader.PathOf(0, 0)));
        // These indexes are level 2 without roads, the oversized level 4 and the intact level 6:
        // none may be read, whether good or bad.
        foreach (var other in new[] { 1, 3, 5 })
        {
            Assert.False(LevelLoader.WasLoaded(LevelLoader.PathOf(0, other)), $"level {other + 1} was read");
            Assert.Null(gm.allLevels[other].GetComponent<DamagedLevel>());
        }
        Assert.Equal(LevelLoader.LevelsPerMode, gm.allLevels.Count);
        g.RunToEngineButton();
        Assert.NotNull(gm.mainVehicle);
        Assert.DoesNotContain(g.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_level_file_over_the_size_limit_is_a_damaged_level_named_in_the_log()
    {
        // Spaces before "{}" are legal JSON, so only the size, three bytes over the limit, can get
        // this file rejected.
        File.WriteAllText(Path.Combine(_folder, "mode0", "level04.json"), new string(' ', LevelLimits.FileBytes + 1) + "{}");
        using var g = new GameTestHost();
        g.StartLevel(0, 3);
        g.Host.Step(1f);
        var error = Assert.Single(g.Log.Lines, l => l.Level == LogLevel.Error).Message;
        Assert.Contains("level04.json: (file): the file is larger than 1024 KB", error);
    }

    [Theory]
    [InlineData(1, "damaged", "$.roads")]
    [InlineData(6, "missing", "(file)")]
    public void The_damaged_level_tells_the_player_logs_one_line_and_leads_back_to_the_menu(int index, string state, string field)
    {
        using var g = new GameTestHost();
        var gm = g.StartLevel(0, index);
        g.Host.Step(1f);

        // Never another level's file in its place.
        Assert.Null(gm.allLevels[index].GetComponent<Levels>());
        var screen = SceneObject.Find("DamagedLevelScreen")!;
        Assert.True(screen.ActiveInHierarchy);
        var message = screen.GetComponentsInChildren<Text>().Single(t => t.SceneObject.Name == "Message").Value;
        Assert.Contains($"level {index + 1}", message);
        Assert.Contains(state, message);
        var error = Assert.Single(g.Log.Lines, l => l.Level == LogLevel.Error).Message;
        // File names count from 1 with two digits: index 1 is level02.json and index 6 is
        // level07.json.
        Assert.Contains(Path.Combine(_folder, "mode0", $"level{index + 1:00}.json"), error);
        Assert.Contains(field, error);
        // One line per fault keeps the log readable, so the message may not contain a line break.
        Assert.DoesNotContain("\n", error);

        UiTestDriver.Click(g.Host, GameTestHost.ButtonLabelled(screen, "BACK TO MENU"));
        g.Host.Step(0.2f);
        Assert.Equal(Curbside.Game.Scenes.SceneNames.Menu, g.Engine.Scenes.ActiveScene.Name);
    }
}

public sealed class StoredTruckTests
{
    [Theory]
    [InlineData(99)]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_stored_truck_out_of_range_falls_back_to_the_first_and_says_so(int stored)
    {
        using var g = new GameTestHost();
        g.Prefs.SetInt("CurrentVehicle", stored);
        var gm = g.StartLevel(0, 0);
        g.RunToEngineButton();
        Assert.Equal("Truck1", gm.mainVehicle?.Name);
        Assert.Contains(g.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains($"truck {stored}"));
        // The fallback holds for this run only: the stored number must stay as it was.
        Assert.Equal(stored, g.Prefs.GetInt("CurrentVehicle"));
    }
}
