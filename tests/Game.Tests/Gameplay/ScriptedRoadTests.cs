/*
 * Runs a text script of waits and clicks against the real screens, from the first scene to the
 * second level, and checks the progress left behind. The script handles the menus while the
 * autopilot drives the level between them. A separate test checks how the launch option that names
 * a script file is parsed.
 */
using Curbside.Engine.Hosting;
using Curbside.Game.Gameplay;
using Curbside.Game.Scenes;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>A script plays the game's own road from the menu through a level to the next one.</summary>
public sealed class ScriptedRoadTests
{
    [Fact]
    public void A_script_plays_menu_level_complete_and_next()
    {
        // The script has no driving commands, so without the autopilot the level would never reach
        // LEVEL COMPLETE.
        using var g = new GameTestHost(autopilot: true);
        // This road is about the screens, whose timed script an ad would interrupt; the ads have a road of their own.
        g.Prefs.SetInt("AdsRemoved", 1);
        // Both keys are set before the first scene loads, so the start-up already runs without
        // ads.
        g.Prefs.SetInt(Curbside.Game.Ads.AdsWrapper.AdsRemovedKey, 1);
        g.Engine.LoadFirstScene();
        g.Host.Script = InputScript.Parse("""
            # from the start screens to the menu: the daily reward opens by itself, then the profile flow
            # (a short wait after each click lets its release land before the next screen is read)
            wait-for "DAILY REWARD" 30
            click X
            wait 0.2
            click SAVE
            wait 0.2
            click SAVE
            wait 0.2
            click SAVE
            wait 0.2
            # main screen, garage, mode, and the highlighted first level, driven by the autopilot
            click PLAY
            wait 0.2
            click PLAY
            wait 0.2
            click "LEVEL MODE"
            wait 0.2
            click PLAY
            wait-for "LEVEL COMPLETE" 600
            click NEXT
            wait-for "START ENGINE" 60
            """, "road.txt");

        var exit = g.Host.Run();

        Assert.Equal(0, exit);
        Assert.True(g.Host.Script.Completed);
        Assert.Equal(1, g.Prefs.GetInt("CompletedLevel0"));
        // Finishing level 0 moves the stored pointer to 1, and NEXT loads the same gameplay scene
        // again with that level.
        Assert.Equal(1, g.Prefs.GetInt("Level"));
        Assert.Equal(SceneNames.GamePlay, g.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(1, g.Game.currentLevel);
    }

    /// <summary>
    /// In the second row the option comes last with nothing after it, so no script is returned and
    /// the message must name the option.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--script", "road.txt" }, "road.txt", null)]
    [InlineData(new[] { "--script" }, null, "--script needs a value")]
    public void The_script_option_names_its_file(string[] args, string? file, string? error)
    {
        var options = LaunchOptions.Parse(args, out var message);
        Assert.Equal(file, options?.Script);
        if (error is not null) Assert.Contains(error, message);
    }
}
