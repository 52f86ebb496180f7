using System.Text.Json.Nodes;
using Curbside.Engine.Persistence;
using Curbside.Game.Content;
using Curbside.Game.Gameplay;
using Curbside.Game.Scenes;
using Curbside.TestFixtures;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>A player's own level, started from the command line as a player starts it.</summary>
public sealed class CustomLevelTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("curbside-own-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void A_custom_level_plays_to_its_complete_screen_and_leaves_the_saved_progress_as_it_was()
    {
        // A checkpoint level of the player's own, made from a shipped one.
        var level = JsonNode.Parse(File.ReadAllText(LevelLoader.PathOf(1, 0)), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        level["name"] = "My Street";
        var file = Path.Combine(_folder.FullName, "my-street.json");
        File.WriteAllText(file, level.ToJsonString());

        var data = Path.Combine(_folder.FullName, "data");
        Directory.CreateDirectory(data);
        // A player who has played before: one ordinary session into a shipped level writes what every start writes,
        // then the progress of the twenty.
        using (var earlier = new GameTestHost(options: LaunchOptions.Parse(["--level", "0:1", "--autoplay"], out _)))
        using (var seed = PreferenceFile.Open(data))
        {
            seed.AttachTo(earlier.Engine);
            earlier.Engine.LoadFirstScene(0);
            Assert.True(earlier.Host.RunUntil(() => GameManager.instance is not null, (int)(30 / earlier.Host.FrameSeconds)));
            earlier.Host.Step(2f);
            var p = seed.Preferences;
            p.SetInt("TotalCash", 1234);
            p.SetInt("Level", 3);
            p.SetInt("CheckPointLevel", 2);
            p.SetInt("CompletedCheckpointLevel0", 1);
            p.SetInt("UnlockedCheckpointLevel1", 1);
            p.SetFloat(LevelProgress.BestTimeKey(1, 0), 99f);
            seed.SaveNow();
        }
        var before = File.ReadAllBytes(Path.Combine(data, "prefs.json"));

        var options = LaunchOptions.Parse(["--level-file", file, "--level", "1", "--autoplay"], out var error);
        Assert.Null(error);
        using (var g = new GameTestHost(autopilot: true, options: options))
        using (var prefs = PreferenceFile.Open(data))
        {
            prefs.AttachTo(g.Engine);
            g.Engine.LoadFirstScene(0);
            Assert.True(g.Host.RunUntil(() => GameManager.instance is not null, (int)(30 / g.Host.FrameSeconds)));
            var gm = g.Game;
            var shown = false;
            gm.CompleteScreenShown += () => shown = true;
            Assert.True(g.Host.RunUntil(() => shown, (int)(600 / g.Host.FrameSeconds)), "the custom level was not completed: " + string.Join("\n", g.Log.Lines.TakeLast(8).Select(l => l.Message)));

            Assert.Single(gm.allLevels);
            Assert.Equal(SceneNames.GamePlayMode2, g.Engine.Scenes.ActiveScene.Name);
            var screen = gm.levelCompleteScreen!;
            Assert.True(GameTestHost.ButtonLabelled(screen, "RESTART").SceneObject.ActiveInHierarchy);
            Assert.True(GameTestHost.ButtonLabelled(screen, "HOME").SceneObject.ActiveInHierarchy);
            Assert.False(GameTestHost.ButtonLabelled(screen, "NEXT").SceneObject.ActiveInHierarchy);
            Assert.Equal("0", gm.totalRewardTxt!.Value);
            Assert.Equal("", gm.bestTimeTxt!.Value);
            prefs.Flush();
            Assert.Equal(System.Text.Encoding.UTF8.GetString(before), File.ReadAllText(Path.Combine(data, "prefs.json")));

            // Restart plays the same file again and stores nothing either. (The unattended run has asked to quit at
            // its complete screen, so the frames are stepped here by hand.)
            UiTestDriver.Click(g.Host, GameTestHost.ButtonLabelled(screen, "RESTART"));
            for (var i = 0; i < 30 / g.Host.FrameSeconds && (ReferenceEquals(GameManager.instance, gm) || GameManager.instance is null); i++) g.Host.StepFrame();
            var again = g.Game;
            Assert.NotSame(gm, again);
            Assert.Equal("Custom level", Assert.Single(again.allLevels).Name);
            prefs.Flush();
            Assert.Equal(System.Text.Encoding.UTF8.GetString(before), File.ReadAllText(Path.Combine(data, "prefs.json")));

            // Home ends the custom level: the menu's grid plays the shipped ones again.
            again.Home();
            for (var i = 0; i < 30 / g.Host.FrameSeconds && g.Engine.Scenes.ActiveScene.Name != SceneNames.Menu; i++) g.Host.StepFrame();
            Assert.Equal(SceneNames.Menu, g.Engine.Scenes.ActiveScene.Name);
            Assert.False(CustomLevel.IsOn);
            Assert.Equal(1234, g.Prefs.GetInt("TotalCash"));
        }
    }
}
