/*
 * Runs the loading and splash scenes frame by frame and checks their labels, their length and the
 * ads they ask for. The constructor registers both with marker scenes to land in, so arrival is
 * seen from the active scene's name. Loading tests go through EnterLoading, which sets the request
 * before the scene starts, and most then through RunToTarget, which collects the labels. Splash
 * tests start their scene directly.
 */
using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.Game.Ads;
using Curbside.Game.Gameplay;
using Curbside.Game.Menus;
using Curbside.Game.Scenes;
using Curbside.Game.Tests.Ads;
using Curbside.Game.Tests.Framework;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>The real loading and splash scenes leading to small stand-in target scenes.</summary>
public sealed class LoadingAndSplashTests : LibraryTestHost
{
    private readonly RecordingAdNetworks ads = new();

    /// <summary>
    /// The scenes have to be registered before a test starts, since Start takes the build index
    /// looked up from their definitions.
    /// </summary>
    public LoadingAndSplashTests()
    {
        var scenes = Engine.Scenes;
        scenes.AddToBuild(SceneNames.Loading, LoadingSceneBuilder.Build);
        scenes.AddToBuild("Target", _ => new SceneObject("TargetMarker"));
        scenes.AddToBuild(SceneNames.Splash, SplashSceneBuilder.Build);
        scenes.AddToBuild(SceneNames.Menu, _ => new SceneObject("MenuMarker"));
    }

    private string Active => Engine.Scenes.ActiveScene.Name;

    /// <summary>
    /// The target, the interstitial request, the remote values and the recording networks are all
    /// in place before Start, because the loading screen acts on them once it is enabled.
    /// </summary>
    private LoadingScreen EnterLoading(bool showInterstitial, float frameSeconds, params (string Key, string Value)[] remote)
    {
        Host.FrameSeconds = frameSeconds;
        var data = GameData.GetOrCreate();
        data.sceneName = "Target";
        data.showInterstitial = showInterstitial;
        RemoteSwitches.All(max: false, admob: true, remote);
        AdsWrapper.GetInstance()!.Networks = ads;
        Start(Engine.Scenes.GetDefinition(SceneNames.Loading)!.BuildIndex);
        return SceneObject.FindFirstObjectOfType<LoadingScreen>()!;
    }

    /// <summary>Steps to the target scene; returns the game time it took and every label value shown on the way.</summary>
    private (double Seconds, List<string> Labels) RunToTarget(LoadingScreen screen)
    {
        var labels = new List<string>();
        var start = Engine.Time.TimeSinceStart;
        var frames = 0;
        // The frame limit stops a stuck screen from hanging the run. At 1/60 second it allows
        // about 33 seconds, far more than the longest expected bar.
        while (Active != "Target" && frames++ < 2000)
        {
            var label = screen._loadingText!.Value;
            if (labels.Count == 0 || labels[^1] != label) labels.Add(label);
            Host.StepFrame();
            // The label of the last frame is still readable once its scene is gone.
            if (labels[^1] != screen._loadingText.Value) labels.Add(screen._loadingText.Value);
        }
        Assert.Equal("Target", Active);
        return (Engine.Time.TimeSinceStart - start, labels);
    }

    [Theory]
    [InlineData(false, 1f / 30f)]
    [InlineData(true, 1f / 30f)]
    [InlineData(false, 0.25f)]
    public void Loading_shows_ads_only_when_asked_and_activates_the_target_after_about_nine_seconds(bool asked, float frame)
    {
        var screen = EnterLoading(asked, frame);

        var (seconds, labels) = RunToTarget(screen);

        Assert.Equal(asked ? 1 : 0, ads.Count("banner 2"));
        Assert.Equal(asked ? 1 : 0, ads.Count("interstitial"));
        Assert.False(GameData.instance!.showInterstitial);
        // The length is checked only for short frames; quarter-second frames are there for the
        // labels and ads.
        if (frame < 0.1f) Assert.InRange(seconds, 9.2, 9.7);
        Assert.Equal("12%", labels[0]);
        Assert.Equal("100%", labels[^1]);
        // The last label before 100% must already be near the end, so the bar may not jump to full
        // from far below.
        var beforeFull = int.Parse(labels[^2].TrimEnd('%'));
        Assert.InRange(beforeFull, 85, 99);
        // Neighbouring repeats were never collected, so a duplicate here would mean the bar had
        // run backwards.
        Assert.Equal(labels.Count, labels.Distinct().Count());
    }

    [Theory]
    [InlineData("3", 2.8, 3.3)]
    [InlineData("1", 0.9, 1.3)]
    [InlineData("20", 9.2, 9.7)] // out of range: the full length
    [InlineData("9.44", 9.2, 9.7)]
    [InlineData("", 9.2, 9.7)] // not come yet: the full length, and no complaint at every step
    public void The_remote_length_runs_the_same_bar_faster(string length, double min, double max)
    {
        var screen = EnterLoading(false, 1f / 60f, (RemoteConfigTable.LoadingScreenSecondsKey, length));

        var (seconds, labels) = RunToTarget(screen);

        Assert.DoesNotContain(Log.Lines, l => l.Message.Contains(RemoteConfigTable.LoadingScreenSecondsKey, StringComparison.Ordinal));
        Assert.InRange(seconds, min, max);
        Assert.Equal("12%", labels[0]);
        Assert.Equal("100%", labels[^1]);
        Assert.InRange(int.Parse(labels[^2].TrimEnd('%')), 85, 99);
    }

    [Fact]
    public void The_interstitial_request_is_used_up_by_the_first_enable()
    {
        var screen = EnterLoading(true, 1f / 30f);
        Host.Step(2f);

        // Switching the object off and on enables the screen a second time. The first enable has
        // cleared the request, so both ad counts stay at one.
        screen.SceneObject.SetActive(false);
        screen.SceneObject.SetActive(true);
        Host.Step(2f);

        Assert.Equal(1, ads.Count("banner 2"));
        Assert.Equal(1, ads.Count("interstitial"));
    }

    [Fact]
    public void Splash_fills_its_bar_over_eight_seconds_of_game_time_then_loads_the_menu()
    {
        // Eighths of a second add up exactly, so the bar passes 0.375 on the nose.
        Host.FrameSeconds = 0.125f;
        Start(Engine.Scenes.GetDefinition(SceneNames.Splash)!.BuildIndex);
        var splash = SceneObject.FindFirstObjectOfType<Splash>()!;
        var seen375 = false;
        while (Engine.Time.TimeSinceStart < 7.99)
        {
            Host.StepFrame();
            // An exact comparison works because 0.375 is three eighths and the frames are eighths
            // of a second. The flag makes sure the label check was really reached.
            if (splash.slider!.Value != 0.375f) continue;
            seen375 = true;
            // 37.5 percent is cut to 37, not rounded up.
            Assert.Equal("37%", splash.LoadingText!.Value);
        }
        Assert.True(seen375);
        Assert.Equal("Splash", Active);
        Host.StepFrame();
        Assert.Equal(1f, splash.slider!.Value);
        Assert.Equal("100%", splash.LoadingText!.Value);

        // The limit is in frames: 8 of 0.125 seconds give the menu one second to load.
        Assert.True(Host.RunUntil(() => Active == SceneNames.Menu, 8));
        Assert.InRange(Engine.Time.TimeSinceStart, 8.0, 8.6);
    }

    [Theory]
    [InlineData(0.5f)]
    // The no-internet popup freezes game time; the splash must still reach the menu.
    [InlineData(0f)]
    public void Splash_takes_eight_real_seconds_whatever_the_time_scale(float scale)
    {
        Start(Engine.Scenes.GetDefinition(SceneNames.Splash)!.BuildIndex);
        Host.Step(1f);
        Time.TimeScale = scale;
        // 7.5 real seconds have passed here and 8.5 after the last step. At scale 0.5 game time
        // would only reach 4.75, so a bar driven by it would still be on the splash.
        Host.Step(6.5f);
        Assert.Equal("Splash", Active);
        Host.Step(1f);
        Assert.Equal(SceneNames.Menu, Active);
    }
}
