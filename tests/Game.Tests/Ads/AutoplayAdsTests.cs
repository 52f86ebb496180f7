/*
 * Runs whole games through GameTestHost to check what happens to ads and the consent form with and
 * without --autoplay. Each run parses its launch options, builds the host from them, applies the
 * service setup with the same options, loads the first scene and steps frames until the engine
 * asks to quit or a fixed number has passed. Results are then read from the exit code, the saved
 * preferences and the AutoplayAdCloser and AdScreen systems.
 */
using System.Globalization;
using Curbside.Game.Ads;
using Curbside.Game.Services;
using Curbside.Game.Tests.Gameplay;
using Curbside.Sdk.Simulation.Ads;
using Curbside.Sdk.Ump;

namespace Curbside.Game.Tests.Ads;

public sealed class AutoplayAdsTests
{
    [Fact]
    public void An_unattended_run_with_the_shipped_ads_closes_each_one_and_completes_its_level()
    {
        // The shipped values, but with the spacing counted from adverts only, so the short first level meets one.
        var remote = Path.Combine(Directory.CreateTempSubdirectory("remote").FullName, "remote-config.json");
        var values = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(ServiceSetup.ContentPath(ServiceSetup.ServerFileName)))!;
        values["FullScreenAdSpacingFromPlay"] = false;
        // The changed value goes into a temporary copy, which --remote-config hands to the run, so
        // the shipped file stays as it is for other tests.
        File.WriteAllText(remote, values.ToJsonString());
        var options = LaunchOptions.Parse(["--autoplay", "--headless", "--level", "0:0", "--remote-config", remote], out _)!;
        using var g = new GameTestHost(frameSeconds: 0.1f, options: options);
        ServiceSetup.Apply(options, null);

        g.Engine.LoadFirstScene();
        g.Host.RunUntil(() => g.Engine.QuitRequested, 6000);

        Assert.True(g.Engine.QuitRequested, "the run ended");
        Assert.Equal(0, g.Engine.ExitCode);
        Assert.Equal(1, g.Prefs.GetInt("CompletedLevel0"));
        // A run that met no ad would pass the checks above too, so at least one closed ad is
        // required.
        Assert.True(g.Engine.FindSystem<AutoplayAdCloser>()!.Closed >= 1);
        Directory.Delete(Path.GetDirectoryName(remote)!, recursive: true);
    }

    // An English or European system language puts the shipped test-mode ads in a region that must ask for consent.
    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    public void Where_consent_is_asked_the_autopilot_declines_it_and_a_player_is_still_asked(string culture)
    {
        // The UI culture belongs to the thread and not to the host, so it is put back in the
        // finally block even when an assertion fails.
        var before = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            var unattended = LaunchOptions.Parse(["--autoplay", "--headless", "--level", "0:0"], out _)!;
            using (var g = new GameTestHost(frameSeconds: 0.1f, options: unattended))
            {
                ServiceSetup.Apply(unattended, null);
                g.Engine.LoadFirstScene();
                g.Host.RunUntil(() => g.Engine.QuitRequested, 6000);

                Assert.Equal(0, g.Engine.ExitCode);
                Assert.Equal(1, g.Prefs.GetInt("CompletedLevel0"));
                Assert.Equal(1, g.Engine.FindSystem<AutoplayAdCloser>()!.ConsentFormsAnswered);
                Assert.True(ConsentInformation.Declined);
            }

            var player = LaunchOptions.Parse(["--headless", "--level", "0:0"], out _)!;
            using (var g = new GameTestHost(frameSeconds: 0.1f, options: player))
            {
                ServiceSetup.Apply(player, null);
                g.Engine.LoadFirstScene();
                // 300 frames of 0.1 s make about 30 s of game time with no input, so a form still
                // up afterwards was not answered by the game itself.
                g.Host.StepFrames(300);

                Assert.NotNull(g.Engine.FindSystem<AdScreen>()?.ConsentForm);
                Assert.True(g.Engine.Input.GameInputBlocked, "the form waits for the player's answer");
            }
        }
        finally { CultureInfo.CurrentUICulture = before; }
    }
}
