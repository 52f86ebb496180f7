/*
 * Pays coins and runs the menu's rewarded offers. The offers meet in ShowRewarded, which shows the
 * offline notice or hands the reward to the advertisement wrapper as a callback, with
 * AdNotAvailable as the other outcome. The reward callbacks write to the stored values first and
 * refresh the menu afterwards, since the refresh reads those values back. Each of the two notices
 * hides itself after two seconds through its own routine.
 */
using System.Collections;
using System.Globalization;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Engine.Platform;
using Curbside.Game.Ads;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Menus;

/// <summary>The main menu's coins, its rewarded offers (coins, a level, a truck, checkpoint mode) and their notices.</summary>
public sealed partial class MenuManager
{
    // ---- coins and rewards ----------------------------------------------------------------------------------

    public void UpdateCoinsUI()
    {
        var coins = StoredCount.Coins.ToString(CultureInfo.InvariantCulture);
        foreach (var t in allCoinTxts)
            if (t is not null) t.Value = coins;
    }

    public void ShowReward() => Rewarded(GiveReward);

    public void GiveReward()
    {
        Sound(rewardCoinSound);
        RewardAdCash();
    }

    /// <summary>
    /// Adds to the stored coins before the refresh, because UpdateCoinsUI reads the labels' number
    /// from the store.
    /// </summary>
    public void RewardAdCash()
    {
        StoredCount.AddCoins(1000);
        UpdateCoinsUI();
    }

    public void ShowRewardLevel(int index)
    {
        rewardLevelIndex = index;
        // The lambda reads the field when the reward is paid, so the index asked for last is the
        // one unlocked.
        Rewarded(() => RewardLevel(rewardLevelIndex));
    }

    public void RewardLevel(int index)
    {
        // The mode is read when the reward is paid and decides which grid's unlock key is written;
        // a mode other than 0 or 1 changes nothing.
        var mode = PreferenceStore.GetInt("Mode", 0);
        if (mode == 0)
        {
            PreferenceStore.SetInt(LevelProgress.UnlockedKey(0, index), 1);
            CheckLevelStatus();
            CheckUnlockCheckPointMode();
        }
        else if (mode == 1)
        {
            PreferenceStore.SetInt(LevelProgress.UnlockedKey(1, index), 1);
            CheckCheckPointLevelStatus();
        }
    }

    /// <summary>A rewarded advertisement whose reward is the caller's; offline or without an ad the matching notice shows.</summary>
    public void ShowRewardVehicle(Action reward) => Rewarded(reward);

    /// <summary>
    /// Goes straight to ShowRewarded, so unlike the offers through Rewarded it leaves the
    /// insufficient-coins screen as it is.
    /// </summary>
    public void UnlockCheckPointVideoReward() => ShowRewarded(UnlockCheckPointMode);

    public void UnlockCheckPointMode()
    {
        Sound(rewardCoinSound);
        // "WatchMode" lets CheckUnlockCheckPointMode pass without three finished levels;
        // "CheckPointMode" is the value CheckPointModeUnlocked reads.
        PreferenceStore.SetInt("WatchMode", 1);
        PreferenceStore.SetInt("CheckPointMode", 1);
        Show(modeScreen);
        Hide(checkPointModeLockedPanel);
        Hide(checkModeLockedIcon);
    }

    private static bool Offline() => Application.InternetReachability == NetworkReachability.NotReachable;

    private void Rewarded(Action reward)
    {
        Hide(insufficientScreen);
        Hide(RewardNotAvailable);
        ShowRewarded(reward);
    }

    // Offline the notice shows instead; otherwise the advertisement, whose reward is the caller's.
    private void ShowRewarded(Action reward)
    {
        if (Offline())
        {
            NoInternet();
            return;
        }
        Hide(InternetNotAvailable);
        AdsWrapper.GetInstance()?.ShowRewardedAds(reward, AdNotAvailable);
    }

    public void NoInternet()
    {
        Sound(errorSound);
        Show(InternetNotAvailable);
        // A newer notice must not be hidden early by an older routine.
        _internetRoutine?.Stop();
        _internetRoutine = StartRoutine(HideLater(InternetNotAvailable, 2f));
    }

    public void AdNotAvailable()
    {
        Sound(errorSound);
        Show(RewardNotAvailable);
        // Without this stop, a second notice 1.5 s after the first would vanish after 0.5 s, when
        // the first routine ran out.
        myRoutine?.Stop();
        myRoutine = StartRoutine(HideLater(RewardNotAvailable, 2f));
    }

    /// <summary>
    /// Only hides: the callers show the notice themselves before starting this, while ShowPopup
    /// does both.
    /// </summary>
    private static IEnumerator HideLater(SceneObject? popup, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        Hide(popup);
    }

    private static IEnumerator ShowPopup(SceneObject? popup, float seconds)
    {
        Show(popup);
        yield return new WaitForSeconds(seconds);
        Hide(popup);
    }
}
