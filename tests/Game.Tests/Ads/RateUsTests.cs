/*
 * These tests cover when the wrapper's rate-us prompt may appear, what closing it triggers, and
 * how long it then stays away. StartWith builds a scene with the wrapper and an optional panel and
 * must run first, since the other members read through the wrapper it creates. Tests then show or
 * hide the prompt, step the host's clock, and check the panel and the recorded hide events.
 */
using Curbside.Engine.UI;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Game.Ads;
using Curbside.Game.Tests.Framework;
using Zenfold;

namespace Curbside.Game.Tests.Ads;

public sealed class RateUsTests : LibraryTestHost
{
    private SceneObject? _panel;
    private AdsWrapper _ads = null!;
    private readonly List<string> _calls = [];

    private AdsWrapper.RateUs RateUs => _ads.rateUs;

    // The facade as a scene places it, with its prompt panel; "Level" is a gameplay scene (build index 2).
    private void StartWith(bool withPanel, int scene = 0)
    {
        Build = s =>
        {
            if (s.BuildIndex != scene) return;
            _panel = withPanel ? new SceneObject("RateUsPanel") : null;
            var obj = new SceneObject("AdsWrapper");
            _ads = obj.AddComponent(new AdsWrapper());
            _ads.rateUs.panel = _panel;
            // The button gets no listener here, so a press that closes the panel proves that the
            // wrapper's own start wired it.
            _ads.rateUs.laterButton = new SceneObject("Later").AddComponent<Button>();
            _ads.rateUs.OnHideEvent.AddListener(() => _calls.Add("hidden"));
        };
        Start(scene);
        Host.StepFrame();
    }

    /// <summary>
    /// Zero and negative even counts are offered too. In C# -1 % 2 is -1, so an oddness check
    /// written as "== 1" would wrongly let -1 through.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(-1, false)]
    [InlineData(-2, true)]
    public void Prompt_is_offered_on_even_counts_only(int count, bool shows)
    {
        StartWith(withPanel: true);
        Assert.Equal(shows, RateUs.CanShowOnEven(count));

        RateUs.Show(count);

        Assert.Equal(shows, _panel!.ActiveSelf);
    }

    [Fact]
    public void Facade_start_closes_the_panel_and_wires_the_later_button()
    {
        StartWith(withPanel: true);
        // Nothing in the set-up hides the panel, so it is the wrapper's start that did.
        Assert.False(_panel!.ActiveSelf);

        RateUs.Show();
        Assert.True(_panel.ActiveSelf);
        RateUs.laterButton!.OnClick.Invoke();

        Assert.False(_panel.ActiveSelf);
        Assert.Equal(["hidden"], _calls);
    }

    [Fact]
    public void Rated_player_is_never_prompted_again()
    {
        StartWith(withPanel: true);
        Assert.True(RateUs.CanShow());

        PreferenceStore.SetInt("HasRateUsGiven", 1);
        RateUs.Show();
        RateUs.Show(4);

        Assert.False(RateUs.CanShow());
        Assert.False(_panel!.ActiveSelf);
        // A prompt refused because the player has rated raises no hide event, unlike one whose
        // panel is missing.
        Assert.Empty(_calls);
    }

    [Fact]
    public void Dismissal_starts_a_real_time_cooldown_for_the_menu_prompt()
    {
        StartWith(withPanel: true);
        Assert.True(RateUs.CanShowAfterCooldown());
        // Game time is frozen, so the cooldown can only run out if it counts real time.
        Time.TimeScale = 0f;

        RateUs.Show();
        RateUs.Hide();
        Assert.False(RateUs.CanShowAfterCooldown());
        Assert.Equal(120f, RateUs.coolDownTime_Temp);

        // 119.5 s is just short of the 120 s cooldown; one more second makes 120.5 and ends it.
        Host.Step(119.5f);
        Assert.False(RateUs.CanShowAfterCooldown());
        Host.Step(1f);
        Assert.True(RateUs.CanShowAfterCooldown());
    }

    [Fact]
    public void Broken_cooldown_falls_back_to_half_a_second_that_still_ends()
    {
        StartWith(withPanel: true);
        // Comparisons with NaN are false, so a countdown from it might never finish. The routine
        // writes 0.5 back into the field, and 0.6 s is then enough.
        RateUs.coolDownTime = float.NaN;

        _ads.StartRoutine(RateUs.CoolDown());
        Assert.Equal(0.5f, RateUs.coolDownTime);
        Assert.False(RateUs.CanShowAfterCooldown());

        Host.Step(0.6f);
        Assert.True(RateUs.CanShowAfterCooldown());
    }

    [Fact]
    public void In_gameplay_a_dismissed_prompt_returns_after_the_runtime_delay_of_game_time()
    {
        StartWith(withPanel: true, scene: 2);
        // The delay is shortened to 10 s: the panel is still hidden at 9.5 s and back at 10.5 s.
        // Gameplay scenes do this by themselves, without a new call to Show.
        RateUs.runtimeDelay = 10f;
        RateUs.Show();
        RateUs.Hide();

        Host.Step(9.5f);
        Assert.False(_panel!.ActiveSelf);
        Host.Step(1f);
        Assert.True(_panel.ActiveSelf);
    }

    [Fact]
    public void Missing_panel_counts_as_dismissed_so_a_listener_added_after_show_still_hears_it()
    {
        StartWith(withPanel: false);

        // The hide event must not fire inside this call, or the listener added below would miss
        // it. It comes within the next two frames, and only the new listener hears it.
        RateUs.Show(2);
        // The level controller clears the hide event and adds its own listener right after asking.
        RateUs.OnHideEvent.RemoveAllListeners();
        RateUs.OnHideEvent.AddListener(() => _calls.Add("complete screen"));
        Host.StepFrames(2);

        Assert.Equal(["complete screen"], _calls);
        Assert.True(Log.Contains("Rate-us panel is missing; the prompt counts as dismissed.", LogLevel.Warning));
    }
}
