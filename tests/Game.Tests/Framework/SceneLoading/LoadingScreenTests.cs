/*
 * Runs the loading screen frame by frame to check what happens around the progress bar: tips, the
 * commercial break and a restarted load. Configure adjusts the screen while the host builds the
 * "Menu" scene, Start launches it, and stepping quarter-second frames moves the load on. The tip
 * position lives in the preference store under "TipShown", which is how a later load continues the
 * rotation.
 */
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Game.Ads;
using Curbside.Game.Tests.Ads;
using Zenfold;

namespace Curbside.Game.Tests.Framework.SceneLoading;

public sealed class LoadingScreenTests : LoadingScreenHost
{
    /// <summary>
    /// Ten seconds is 40 frames, more than the tests using this ever step, so the screen is not
    /// replaced while they look at it.
    /// </summary>
    private void LongStaticLoad(Loading screen)
    {
        screen.loadingType = SceneLoadingType.Static;
        screen.loadingDuration = 10f;
        screen.command = new SceneLoadCommand(["Level"]);
    }

    /// <summary>
    /// Columns are the stored position, the tips, the first text, the position stored after it, and
    /// the second text. Position 2 of three shows C and wraps to 0; 5 shows nothing and also leads
    /// to 0, as (5 + 1) mod 3 is 0.
    /// </summary>
    public static TheoryData<int?, string[], string, int?, string> TipRuns => new()
    {
        { 2, ["A", "B", "C"], "Tip: C", 0, "Tip: A" },
        { null, ["A", "B", "C"], "Tip: A", 1, "Tip: B" },
        // A position outside the list shows nothing this time; the next one follows from it.
        { 5, ["A", "B", "C"], "", 0, "Tip: A" },
        { -1, ["A", "B", "C"], "", 0, "Tip: A" },
        // No tips: nothing shown, the stored position left alone.
        { 1, [], "", 1, "" },
        { null, [], "", null, "" },
    };

    [Theory]
    [MemberData(nameof(TipRuns))]
    public void Tips_continue_from_the_stored_position_and_rotate_every_two_and_a_half_seconds(
        int? stored, string[] tips, string first, int? storedAfter, string second)
    {
        // A null row leaves the key absent, which is distinct from a stored 0.
        if (stored is int s) PreferenceStore.SetInt("TipShown", s);
        Configure = screen =>
        {
            LongStaticLoad(screen);
            screen.tips = tips;
        };
        Start();

        Host.StepFrame();
        Assert.Equal(first, Screen.tipsText!.Value);
        Assert.Equal(storedAfter, PreferenceStore.HasKey("TipShown") ? PreferenceStore.GetInt("TipShown") : null);

        // The tip must hold for nine more frames; the tenth is 10 × 0.25 = 2.5 seconds after the
        // first.
        Host.StepFrames(9);
        Assert.Equal(first, Screen.tipsText.Value);
        Host.StepFrame();
        Assert.Equal(second, Screen.tipsText.Value);
    }

    [Fact]
    public void Screen_without_a_tip_label_stores_nothing()
    {
        Configure = screen =>
        {
            LongStaticLoad(screen);
            screen.tips = ["A"];
            screen.tipsText = null;
        };
        Start();
        Host.StepFrames(12);

        Assert.False(PreferenceStore.HasKey("TipShown"));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Commercial_break_is_asked_for_half_way_on_real_time(bool showInterstitial, int breaks)
    {
        Configure = screen =>
        {
            screen.loadingType = SceneLoadingType.Static;
            screen.loadingDuration = 2f;
            // Otherwise starting the load would put the time scale back to 1 and undo the half
            // speed set below.
            screen.resetTimeScale = false;
            screen.showInterstitial = showInterstitial;
            screen.command = new SceneLoadCommand(["Level"]);
        };
        Start();
        RemoteSwitches.All(max: true, admob: false);
        var networks = new RecordingAdNetworks().Ready();
        var ads = AdsWrapper.GetInstance()!;
        ads.Networks = networks;
        // Game time runs at half speed; the break still comes one real second in.
        Time.TimeScale = 0.5f;

        // Half of the two-second load is one second. By the fifth frame scaled time has only
        // reached 0.625 seconds, so a break timed on game time would not show yet.
        Host.StepFrames(4);
        Assert.False(ads.commercialBreakPanel!.ActiveSelf);
        Host.StepFrame();
        Assert.Equal(breaks == 1, ads.commercialBreakPanel.ActiveSelf);
        Host.StepFrames(20);
        Assert.Equal(breaks, networks.Count("interstitial"));
        Assert.False(ads.commercialBreakPanel.ActiveSelf);
        // The time scale is static and would carry over into other tests.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Second_start_replaces_the_first_so_scenes_load_once()
    {
        Configure = screen =>
        {
            screen.loadingType = SceneLoadingType.Static;
            screen.loadingDuration = 1f;
            screen.tips = ["A", "B", "C", "D"];
            screen.command = new SceneLoadCommand(["Level", "Second"]);
        };
        Start();
        Host.StepFrame();
        Screen.Load();
        // The first start showed A and stored 1; the second showed B and stored 2.
        Assert.Equal(2, PreferenceStore.GetInt("TipShown"));

        Host.StepFrames(6);

        Assert.Equal(["Level", "Second"], OpenSceneNames);
        // "Second" is added to the open scenes, not swapped in, so a surviving first load would
        // log it twice.
        Assert.Equal(1, Log.Lines.Count(l => l.Message.StartsWith("Loaded scene 'Second'", StringComparison.Ordinal)));
    }
}
