/*
 * Loads a mode's scene and follows the objective text through it: shown on the objective screen
 * until the engine button is clicked, then found again on the pause screen. Each case gets its own
 * game host, disposed after it.
 */
using Curbside.Engine.UI;
using Curbside.Game.Scenes;
using Curbside.TestFixtures;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>The level's task, read at the player's pace: up until START ENGINE, and again on the pause screen.</summary>
public sealed class ObjectiveScreenTests : IDisposable
{
    private readonly GameTestHost g = new();

    public void Dispose() => g.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Objective_stays_until_the_engine_starts_and_is_repeated_when_paused(int mode)
    {
        g.Prefs.SetInt(Curbside.Game.Ads.AdsWrapper.AdsRemovedKey, 1);
        g.Prefs.SetInt("Mode", mode);
        g.Engine.Scenes.LoadScene(SceneNames.ForMode(mode));
        g.Host.StepFrames(2);
        var gm = g.Game;
        var goal = gm.CurrentLevelRecord!.objectiveText;
        // An empty goal would be contained in every text and make the pause screen check pass for
        // nothing.
        Assert.NotEqual("", goal);
        g.RunToEngineButton();
        // A long wait, to show that no timer closes the objective.
        g.Host.Step(20f);
        Assert.True(gm.objectiveScreen!.ActiveSelf, "the objective closed before the engine was started");
        Assert.Contains(gm.objectiveScreen.GetComponentsInChildren<Text>(includeInactive: true), t => t.Value == goal);

        UiTestDriver.Click(g.Host, gm.engineButton!.GetComponent<Button>()!);
        g.Host.StepFrame();
        Assert.False(gm.objectiveScreen.ActiveSelf);

        g.Host.Step(1f);
        gm.Pause();
        g.Host.StepFrames(2);
        Assert.True(gm.pauseScreen!.ActiveInHierarchy);
        // The pause screen may put other words around the goal, so containing it is enough.
        Assert.Contains(gm.pauseScreen.GetComponentsInChildren<Text>(), t => t.Value.Contains(goal, StringComparison.Ordinal));
    }
}
