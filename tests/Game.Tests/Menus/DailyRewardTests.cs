/*
 * Plays the daily reward through the real menu scene while a manual clock stands in for the
 * passing days. A test sets up stored preferences, starts the menu, claims through the panel's
 * button, moves the clock and starts the menu again to see whether the next reward is due. What
 * carries over between menu starts is the host's preferences and the clock; the scene objects are
 * fetched again. The checks read the coins, the stored day and claim marks, and what the panel
 * shows.
 */
using Curbside.Engine.Core;
using Curbside.Engine.Platform;
using Curbside.Engine.UI;
using Curbside.TestFixtures;
using Curbside.Game.Menus;
using Curbside.Game.Scenes;
using Curbside.Game.Tests.Gameplay;

using Curbside.Game.Tests.Ads;

namespace Curbside.Game.Tests.Menus;

/// <summary>The daily reward of the real menu scene, over days of an injected wall clock.</summary>
public sealed class DailyRewardTests : IDisposable
{
    private static readonly TimeSpan Day = TimeSpan.FromDays(1);
    private readonly GameTestHost _g = new();
    private readonly RecordingAdNetworks _ads;
    /// <summary>
    /// The time moves just when a test advances it, so stepped frames do not eat into the wait and
    /// stored times can be compared exactly.
    /// </summary>
    private readonly ManualWallClock _clock = new(new DateTime(2026, 3, 2, 9, 0, 0));
    private MenuManager _menu = null!;

    public DailyRewardTests()
    {
        _ads = _g.InstallAds();
        // The clock is static state, so it has to be in place before a menu start reads the time.
        WallClock.Current = _clock;
        // A player who has rated the game: the rate prompt of later menu starts stays away.
        _g.Prefs.SetInt("HasRateUsGiven", 1);
    }

    public void Dispose() => _g.Dispose();

    /// <summary>
    /// Looked up on each use, because StartMenu loads the scene again and a kept reference would
    /// belong to the earlier one.
    /// </summary>
    private DailyRewardSystem Reward => SceneObject.FindFirstObjectOfType<DailyRewardSystem>()!;
    private SceneObject Panel => _menu.dailyRewardScreen!;
    private SceneObject Success => _menu.rewardSuccess!;

    /// <summary>A fresh menu start, as after each level (the avatar screens belong to the first visit of a run).</summary>
    private void StartMenu()
    {
        MenuManager.isAvatarShowing = false;
        _g.Engine.LoadFirstScene(_g.Engine.Scenes.GetDefinition(SceneNames.Menu)!.BuildIndex);
        _g.Host.StepFrame();
        _menu = MenuManager.instance!;
    }

    private void Claim()
    {
        // The panel is opened by hand, so a claim works whether or not the menu opened it; hiding
        // the success card first makes its later appearance proof of this claim.
        Panel.SetActive(true);
        Success.SetActive(false);
        UiTestDriver.Click(_g.Host, GameTestHost.ButtonLabelled(Panel, "CLAIM"));
    }

    private int Cash => _g.Prefs.GetInt("TotalCash");

    /// <summary>
    /// Reads one mark on a day's button. In the checks below child 1 shows on a claimed day, child
    /// 0 on the day now due and child 2 on a day still to come.
    /// </summary>
    private bool Look(int day, int child) => Reward.rewardButton[day]!.Transform.GetChild(child).SceneObject.ActiveSelf;

    [Fact]
    public void A_week_of_claims_pays_the_table_waits_a_day_between_and_the_seventh_starts_the_cycle_again()
    {
        StartMenu();
        Assert.True(Panel.ActiveSelf);
        var paid = 0;
        // Day d pays 500 * (d + 1), so the running total goes 500, 1500, 3000, 5000, 7500, 10500,
        // 14000.
        for (var d = 0; d < 7; d++)
        {
            if (d > 0)
            {
                // A claim before the wait is over pays nothing and marks nothing.
                _clock.Advance(Day - TimeSpan.FromMinutes(1));
                StartMenu();
                Assert.False(Panel.ActiveSelf);
                // The panel is shut, so the method is called directly; this proves that the claim
                // itself checks the wait, not just the button. Two minutes later 24 hours and one
                // minute have passed and the reward is due.
                Reward.GetReward();
                Assert.Equal(paid, Cash);
                Assert.False(Look(d, 1));
                _clock.Advance(TimeSpan.FromMinutes(2));
                StartMenu();
                Assert.True(Panel.ActiveSelf);
            }
            Claim();
            paid += 500 * (d + 1);
            Assert.Equal(paid, Cash);
            Assert.Equal(1, _g.Prefs.GetInt("ClaimDay" + d));
            Assert.True(Look(d, 1));
            Assert.True(Success.ActiveSelf);
            Assert.Equal($"YOU HAVE GOT {500 * (d + 1)}  COINS", Success.GetComponentsInChildren<Text>().Single(t => t.Name == "Reward Text").Value);
            // The stored day is the next one to pay, so it wraps to 0 after index 6.
            Assert.Equal(d == 6 ? 0 : d + 1, _g.Prefs.GetInt("Day"));
            // After a second of frames the total has to show the new sum and be back at its normal
            // scale.
            _g.Host.Step(1f);
            Assert.Equal($" $ {paid}", Reward.EarningTxt!.Value);
            Assert.Equal(System.Numerics.Vector3.One, Reward.EarningTxt.Transform.LocalScale);
            Assert.Equal((ulong)_clock.Now.Ticks, ulong.Parse(_g.Prefs.GetString("LastRewarded")));
        }
        Assert.Equal(14000, paid);

        // A gap of several days: no penalty, the new cycle is due and clears the week's marks.
        _clock.Advance(Day * 5);
        StartMenu();
        Assert.True(Panel.ActiveSelf);
        Assert.All(Enumerable.Range(0, 7), k => Assert.Equal(0, _g.Prefs.GetInt("ClaimDay" + k)));
        Assert.True(Look(0, 0));
        Assert.True(Look(6, 2));
        Claim();
        Assert.Equal(14500, Cash);
        Assert.Equal(1, _g.Prefs.GetInt("Day"));
    }

    /// <summary>
    /// 59.6 seconds become 60 before the split into units, so the text reads 01m 00s and not 00m
    /// 60s.
    /// </summary>
    [Theory]
    [InlineData(5 * 3600 + 7 * 60 + 9, "Next Reward In 05h 07m 09s")]
    [InlineData(59.6, "Next Reward In 00h 01m 00s")]
    [InlineData(86399, "Next Reward In 23h 59m 59s")]
    public void The_countdown_shows_the_time_left(double secondsLeft, string expected)
    {
        StartMenu();
        Claim();
        // Moves the clock to the moment when exactly secondsLeft of the day's wait remain.
        _clock.Advance(Day - TimeSpan.FromSeconds(secondsLeft));
        Panel.SetActive(true);
        _g.Host.StepFrame();
        Assert.Equal(expected, Reward.displayText!.Value);
    }

    /// <summary>
    /// Each case ends with 500 for day 0 plus 1000 for day 1, so 1500 shows that the second claim
    /// was paid.
    /// </summary>
    [Theory]
    [InlineData("clock set back")]
    [InlineData("damaged stored time")]
    [InlineData("skip advertisement")]
    public void A_claim_falls_due_at_once(string how)
    {
        StartMenu();
        Claim();
        switch (how)
        {
            // Now lies three hours before the stored claim; a negative wait counts as due, so the
            // player is not locked out.
            case "clock set back": _clock.Advance(-TimeSpan.FromHours(3)); break;
            case "damaged stored time": _g.Prefs.SetString("LastRewarded", "yesterday"); break;
            default:
                Success.SetActive(false);
                Panel.SetActive(true);
                _g.Host.StepFrame();
                UiTestDriver.Click(_g.Host, GameTestHost.ButtonLabelled(Panel, "SKIP WAIT (AD)"));
                // A last claim at tick 0 lies so far back that the wait is over.
                Assert.Equal("0", _g.Prefs.GetString("LastRewarded"));
                Assert.Equal(1, _ads.Count("rewarded"));
                _g.Host.StepFrame();
                // The claim button comes back, so the skipped day can be claimed in the same visit.
                Assert.True(Reward.ClaimNowBtn!.ActiveSelf);
                Claim();
                Assert.Equal(1500, Cash);
                // This case has claimed in the same visit already and must not run the restart
                // below.
                return;
        }
        StartMenu();
        Assert.True(Panel.ActiveSelf);
        Claim();
        Assert.Equal(1500, Cash);
    }

    /// <summary>
    /// The claim marks decide where to go on: with three marks day 3 is next and pays its entry,
    /// while with all seven set the week starts over at day 0.
    /// </summary>
    [Theory]
    [InlineData(7, 7, 0)]
    [InlineData(99, 3, 3)]
    [InlineData(-1, 0, 0)]
    public void A_stored_day_outside_the_week_goes_on_from_the_claim_marks_and_is_logged(int storedDay, int claimed, int paidDay)
    {
        // Stored before the menu starts, since the repair happens from what the menu finds there.
        _g.Prefs.SetInt("Day", storedDay);
        for (var k = 0; k < claimed; k++) _g.Prefs.SetInt("ClaimDay" + k, 1);
        StartMenu();
        Assert.True(Panel.ActiveSelf);

        Claim();

        Assert.Equal(DailyRewardSystem.Rewards[paidDay], Cash);
        Assert.Equal(paidDay + 1, _g.Prefs.GetInt("Day"));
        Assert.Equal(1, _g.Prefs.GetInt("ClaimDay" + paidDay));
        Assert.Single(_g.Log.Lines, l => l.Level == Curbside.Engine.Core.LogLevel.Warning &&
                                          l.Message == $"The stored daily reward day {storedDay} is not one of 0-6; going on with day {paidDay}.");
    }
}
