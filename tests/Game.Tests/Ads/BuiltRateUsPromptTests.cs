/*
 * Loads a real scene, opens the rate-us prompt that its AdsWrapper holds and clicks a star, then
 * checks the address launched and the cash paid. A RecordingUrlLauncher stands in for the
 * platform's launcher, so no browser opens.
 */
using Curbside.Engine.Core;
using Curbside.Engine.Platform;
using Curbside.Game.Ads;

namespace Curbside.Game.Tests.Ads;

/// <summary>The rate-us prompts as the game's own scenes build them.</summary>
public sealed class BuiltRateUsPromptTests
{
    [Theory]
    [InlineData(Curbside.Game.Scenes.SceneNames.GamePlay)]
    [InlineData(Curbside.Game.Scenes.SceneNames.Menu)]
    public void The_game_builds_its_prompts_with_five_stars_that_rate_through_the_store_page(string scene)
    {
        using var g = new GameTestHost();
        // A known starting balance lets the last assertion check the exact bonus.
        g.Prefs.SetInt("TotalCash", 100);
        g.Engine.LoadFirstScene(g.Engine.Scenes.GetDefinition(scene)!.BuildIndex);
        g.Host.StepFrame();
        var opened = new RecordingUrlLauncher();
        Application.UrlLauncher = opened;
        var prompt = AdsWrapper.GetInstance()!.rateUs;
        prompt.Show();
        g.Host.StepFrame();
        var stars = prompt.panel!.GetComponentInChildren<RateUs>()!;
        Assert.Equal(5, stars.rateUsButtons.Length);

        // Index 4 is the fifth star, the highest rating.
        Curbside.TestFixtures.UiTestDriver.Click(g.Host, stars.rateUsButtons[4]);

        Assert.Equal([AdPanels.StorePage], opened.Opened);
        Assert.Equal(100 + RateUs.Bonus, g.Prefs.GetInt("TotalCash"));
    }
}
