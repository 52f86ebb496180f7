using System.Globalization;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Engine.Platform;
using Curbside.Engine.UI;
using Curbside.Game.Ads;
using Curbside.Game.Gameplay;
using Curbside.Game.Presentation;

namespace Curbside.Game.Menus;

/// <summary>
/// Seven claims in a cycle (500 to 3500 coins), each due <see cref="secondsToWait"/> after the last one, measured
/// on the local wall clock. While the wait runs the panel counts down; when a claim is due at menu start the panel
/// opens by itself. A rewarded advertisement skips the wait.
/// </summary>
public sealed class DailyRewardSystem : Component
{
    /// <summary>
    /// Indexed by the stored "Day", as are ClaimKeys and rewardButton; GetReward's 0 to 6 check
    /// relies on seven entries here.
    /// </summary>
    public static readonly int[] Rewards = [500, 1000, 1500, 2000, 2500, 3000, 3500];
    private static readonly string[] ClaimKeys = ["ClaimDay0", "ClaimDay1", "ClaimDay2", "ClaimDay3", "ClaimDay4", "ClaimDay5", "ClaimDay6"];

    public AudioSource? GetRewardSound;
    public int secondsToWait = 10;
    /// <summary>
    /// Mirrors the latest CanGetReward result; GetReward runs the check again instead of reading
    /// this.
    /// </summary>
    public bool canGetReward = true;
    public Button?[] rewardButton = new Button?[7];
    public Text? displayText;
    public Text? EarningTxt;
    public Text? rewardSuccessTxt;
    /// <summary>
    /// Clock ticks of the last claim, a copy of the stored "LastRewarded"; 0 makes a claim due at
    /// once.
    /// </summary>
    private ulong lastRewarded;
    private ulong difference;
    private ulong milisec;
    private float milisecToWait;
    private float secondsLeft;
    public SceneObject? DailyRewardPanel;
    public SceneObject? ClaimedNextBtn;
    public SceneObject? ClaimNowBtn;
    public SceneObject? RewardPopup;

    // The countdown text is rebuilt only when a shown digit changes and the label is on screen.
    private int _shownCountdown = -1;

    /// <summary>Seconds until the next claim; negative when one is due.</summary>
    public float SecondsLeft => secondsLeft;

    private static MenuManager? Menu => MenuManager.instance.IsAlive() ? MenuManager.instance : null;
    private static int Day
    {
        get
        {
            var stored = PreferenceStore.GetInt("Day", 0);
            if (stored is >= 0 and <= 6) return stored;
            // A day outside the week would never pay again. The week's claim marks say where the player was: the
            // first day not yet claimed, or a new week when all or none are marked.
            var day = 0;
            while (day < ClaimKeys.Length && PreferenceStore.GetInt(ClaimKeys[day], 0) == 1) day++;
            if (day == ClaimKeys.Length) day = 0;
            Log.Warning($"The stored daily reward day {stored.ToString(CultureInfo.InvariantCulture)} is not one of 0-6; " +
                        $"going on with day {day.ToString(CultureInfo.InvariantCulture)}.");
            PreferenceStore.SetInt("Day", day);
            return day;
        }
    }
    private static void Click() { if (PlayerSettings.EffectsOn) Menu?.clickSound?.Play(); }
    private static string Coins() => " $ " + StoredCount.Coins.ToString(CultureInfo.InvariantCulture);

    protected override void OnEnable()
    {
        // CheckOnStart only adds the claimed look, so every button has to be put back to upcoming
        // first.
        for (var k = 0; k < rewardButton.Length; k++) SetLook(k, Look.Upcoming);
        CheckOnStart();
    }

    protected override void Start()
    {
        lastRewarded = ReadLastRewarded();
        if (!CanGetReward())
        {
            canGetReward = false;
            ClaimedNextBtn?.SetActive(true);
            ClaimNowBtn?.SetActive(false);
        }
        else
        {
            canGetReward = true;
            ClaimNowBtn?.SetActive(true);
            DailyRewardPanel?.SetActive(true);
        }
        if (EarningTxt is not null) EarningTxt.Value = Coins();
    }

    private static ulong ReadLastRewarded()
    {
        var text = PreferenceStore.GetString("LastRewarded", "0");
        // NumberStyles.None accepts digits only, so an empty text, a sign or a space ends in the
        // warning below. A missing key reads as "0" and parses normally.
        if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var ticks)) return ticks;
        // A damaged value must not cost the player the reward: treat it as never claimed.
        Log.Warning($"The stored time of the last daily reward is not a tick count ('{Printable(text)}'); a claim is due now.");
        return 0;
    }

    private static string Printable(string s) => s.Length > 40 ? s[..40] + "…" : s;

    private static ulong NowTicks => (ulong)WallClock.Current.Now.Ticks;

    private bool CanGetReward()
    {
        difference = unchecked(NowTicks - lastRewarded);
        // A tick is 100 ns, so 10000 make a millisecond. With a 10 s wait and 4 s gone, 40,000,000
        // ticks give 4000 ms and secondsLeft becomes 6.
        milisec = difference / 10000UL;
        milisecToWait = secondsToWait * 1000f;
        secondsLeft = (milisecToWait - milisec) / 1000f;
        // Exactly zero still counts as waiting; a claim is due only below it.
        if (secondsLeft >= 0f) return false;
        ClaimedNextBtn?.SetActive(false);
        // Day 0 with a claim due means a new cycle. This runs on every call until the claim is
        // made, so the reset must stay harmless when repeated.
        if (Day == 0)
        {
            SetInteractableFalse();
            ResetAll();
        }
        return true;
    }

    protected override void Update()
    {
        if (CanGetReward())
        {
            canGetReward = true;
            if (displayText is not null && _shownCountdown != int.MaxValue)
            {
                _shownCountdown = int.MaxValue;
                displayText.Value = "Claim Today's Reward!";
            }
            SetLook(Day, Look.Claimable);
            // Also after the skip advertisement, the player needs the claim button back.
            ClaimNowBtn?.SetActive(true);
            return;
        }
        canGetReward = false;
        if (displayText is null || !displayText.SceneObject.ActiveInHierarchy) return;
        // Rounded once, as a whole: 59.6 s left reads 01m 00s, never 00m 60s.
        var total = (int)MathF.Round(secondsLeft, MidpointRounding.AwayFromZero);
        var hours = total / 3600;
        var minutes = total % 3600 / 60;
        var shownSeconds = total % 60;
        var key = hours * 10000 + minutes * 100 + shownSeconds;
        if (key == _shownCountdown) return;
        _shownCountdown = key;
        // The units are in the numbers already ("05h 07m 09s"): no trailing word.
        displayText.Value = "Next Reward In " + hours.ToString("00", CultureInfo.InvariantCulture) + "h " + minutes.ToString("00", CultureInfo.InvariantCulture) + "m " +
                            shownSeconds.ToString("00", CultureInfo.InvariantCulture) + "s";
    }

    /// <summary>Claims the day's coins. Nothing changes unless a claim is due.</summary>
    public void GetReward()
    {
        Click();
        if (!CanGetReward())
        {
            canGetReward = false;
            return;
        }
        var d = Day;
        var before = StoredCount.Coins;
        SetLook(d, Look.Claimed);
        if (d >= 0 && d < rewardButton.Length && rewardButton[d] is { } button) button.Interactable = false;
        if (d is >= 0 and <= 6)
        {
            var coins = Rewards[d];
            ClaimedNextBtn?.SetActive(true);
            ClaimNowBtn?.SetActive(false);
            PreferenceStore.SetInt("Day", d + 1);
            ShowRewrdMsg(0, coins, "");
            PreferenceStore.SetInt(ClaimKeys[d], 1);
            StoredCount.AddCoins(coins);
            Menu?.UpdateCoinsUI();
            if (d == 6) PreferenceStore.SetInt("Day", 0);
            MMSoundVolumeDown();
            Schedule(PlayLevelupSound, 0.4f);
        }
        var now = NowTicks;
        PreferenceStore.SetString("LastRewarded", now.ToString(CultureInfo.InvariantCulture));
        lastRewarded = now;
        canGetReward = false;
        _shownCountdown = -1;
        if (EarningTxt is not null) CountCoins(EarningTxt, before, StoredCount.Coins);
    }

    /// <summary>The panel's balance counts up to the new total with a small punch on each step.</summary>
    private static void CountCoins(Text label, int from, int to)
    {
        label.Value = " $ " + from.ToString(CultureInfo.InvariantCulture);
        if (from == to) return;
        label.DOIntCounterPunch().From(from).To(to).Duration(0.8f).Id("DailyRewardCoins")
            .OnValueChanged(v => label.Value = " $ " + v.ToString(CultureInfo.InvariantCulture))
            .Punch(label.Transform, 0.12f, 0.18f, 4, 0.5f).BaseScale(System.Numerics.Vector3.One).Start();
    }

    public void ShowRewrdMsg(int day, int reward, string rewardType)
    {
        RewardPopup?.SetActive(true);
        if (rewardSuccessTxt is not null) rewardSuccessTxt.Value = "YOU HAVE GOT " + reward.ToString(CultureInfo.InvariantCulture) + "  COINS";
        AdsWrapper.GetInstance()?.ShowMediumBannerBottomLeft();
    }

    /// <summary>Skips the wait with a rewarded advertisement; the player then claims the day as usual.</summary>
    public void RewardAd()
    {
        Click();
        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            Menu?.NoInternet();
            return;
        }
        AdsWrapper.GetInstance()?.ShowRewardedAds(GiveReward, AdNotAvailable);
    }

    public void GiveReward()
    {
        // Pays no coins itself. With the time at 0 the next CanGetReward succeeds, and Update
        // brings back the claim button.
        PreferenceStore.SetString("LastRewarded", "0");
        lastRewarded = 0;
        ShowCoinsOnMenuLabels();
    }

    public void AdNotAvailable() => Menu?.AdNotAvailable();

    public void Back()
    {
        Click();
        ShowCoinsOnMenuLabels();
        DailyRewardPanel?.SetActive(false);
    }

    // The menu's coin labels sit beside a coin and read the bare number, as the menu's own refresh writes it: the
    // purse and the garage show one balance one way (the panel's own earning line keeps its " $ ").
    private static void ShowCoinsOnMenuLabels()
    {
        if (Menu is not { } menu) return;
        var text = PreferenceStore.GetInt("TotalCash", 0).ToString(CultureInfo.InvariantCulture);
        foreach (var label in menu.allCoinTxts)
            if (label is not null) label.Value = text;
    }

    public void CheckRewardPanelEnableDisable()
    {
        if (!CanGetReward()) DailyRewardPanel?.SetActive(false);
        else
        {
            canGetReward = true;
            DailyRewardPanel?.SetActive(true);
        }
    }

    /// <summary>Every day button looks upcoming, and the first one claimable: a new cycle starts.</summary>
    public void SetInteractableFalse()
    {
        for (var k = 0; k < rewardButton.Length; k++) SetLook(k, Look.Upcoming);
        // Turns on only child 0 and leaves the upcoming child on as well; Update's SetLook call
        // then settles the first button.
        if (rewardButton.Length > 0) SetChild(rewardButton[0], 0, true);
    }

    public void CheckOnStart()
    {
        for (var k = 0; k < rewardButton.Length && k < ClaimKeys.Length; k++)
            if (PreferenceStore.GetInt(ClaimKeys[k], 0) == 1) SetLook(k, Look.Claimed);
    }

    public void ResetAll()
    {
        foreach (var key in ClaimKeys)
            if (PreferenceStore.GetInt(key, 0) != 0) PreferenceStore.SetInt(key, 0);
        for (var k = 0; k < rewardButton.Length; k++)
            if (rewardButton[k] is { } b) b.Interactable = true;
    }

    public void PlayLevelupSound()
    {
        GetRewardSound?.Play();
        // GetReward dips the music and schedules this 0.4 s later, so the volume returns about 2.9
        // s after the claim.
        Schedule(MMSoundVolumeUp, 2.5f);
    }

    /// <summary>Dips the menu music under the reward sound, never above the player's own setting.</summary>
    public void MMSoundVolumeDown()
    {
        // A stored volume of 0.8 dips to 0.3, while 0.1 stays at 0.1.
        if (Menu?.mainmenuMusic is { } music) music.volume = MathF.Min(0.3f, StoredMusic);
    }

    /// <summary>Brings the menu music back to the player's setting.</summary>
    public void MMSoundVolumeUp()
    {
        if (Menu?.mainmenuMusic is { } music) music.volume = StoredMusic;
    }

    private static float StoredMusic => Math.Clamp(PlayerSettings.MusicVolume, 0f, 1f);

    /// <summary>
    /// The order here is not the child order: on a button, child 0 is claimable, 1 claimed and 2
    /// upcoming.
    /// </summary>
    private enum Look { Upcoming, Claimable, Claimed }

    private void SetLook(int day, Look look)
    {
        if (day < 0 || day >= rewardButton.Length) return;
        var b = rewardButton[day];
        SetChild(b, 0, look == Look.Claimable);
        SetChild(b, 1, look == Look.Claimed);
        SetChild(b, 2, look == Look.Upcoming);
    }

    private static void SetChild(Button? button, int child, bool active)
    {
        // A missing or destroyed button, or one with too few children, is skipped, so a partly
        // filled panel still works.
        if (button is null || !button.IsAlive() || button.Transform.ChildCount <= child) return;
        button.Transform.GetChild(child).SceneObject.SetActive(active);
    }
}
