/*
 * Loads and shows rewarded ads by slot and tells the caller whether the player earned the reward.
 * ShowRewardedAd stores the caller's two callbacks and clears rewardGiven before handing over to
 * the network. The reward event sets that flag and runs the reward callback; the close event runs
 * the failure callback only if the flag is still false. Closing or failing to display also reloads
 * the slot and runs AfterFullScreenAd without the interstitial cooldown.
 */
using Curbside.Sdk.AppLovin;

namespace Curbside.Game.Ads.Mediation;

public sealed partial class MaxMediation
{
    // ---- rewarded ---------------------------------------------------------------------------------------------

    public void LoadRewardedAd(int index)
    {
        // Only the wider removal setting stops rewarded loads; the plain one, AdsRemoved, stops
        // interstitials and is not consulted here.
        if (AllAdsRemoved)
        {
            PrintStatus("Ads Are Removed Through RemoveAdsAll");
            return;
        }
        if (lowRam)
        {
            PrintStatus("Cant Load Interstitial Max LowRAM");
            return;
        }
        if (index < 0 || index >= RewardedAdUnitId.Length) return;
        MaxSdk.LoadRewardedAd(RewardedAdUnitId[index]);
    }

    public void ShowRewardedAd(int index, Action? reward, Action? failed)
    {
        if (lowRam)
        {
            PrintStatus("Cant Load Interstitial Max LowRAM");
            return;
        }
        if (RewardedAdUnitId.Length == 0 || index < 0 || index >= RewardedAdUnitId.Length)
        {
            PrintStatus("RewardedAdUnitId is empty, or index is out of range");
            return;
        }
        // As with interstitials, the network decides readiness, and a request without a ready ad
        // only starts a load.
        if (!MaxSdk.IsRewardedAdReady(RewardedAdUnitId[index]))
        {
            LoadRewardedAd(index);
            return;
        }
        // The network's events carry no callback of the caller, so the pair is kept here until
        // they arrive, replacing the pair of the previous show. Clearing rewardGiven matters
        // because a true left from the last ad would silence the failure callback for this one.
        _reward = reward;
        _failed = failed;
        rewardGiven = false;
        if (adsController is not null) adsController._appOpenCooldownActive = true;
        MaxSdk.ShowRewardedAd(RewardedAdUnitId[index]);
        AdsController.RaiseFullScreenAdShown();
    }

    /// <summary>A test button: shows rewarded slot 0 with callbacks that only log.</summary>
    public void Test_ShowRewardedAd()
    {
        if (lowRam)
        {
            PrintStatus("Cant Load Interstitial Max LowRAM");
            return;
        }
        ShowRewardedAd(0, () => PrintStatus("MAX REWARD"), () => PrintStatus("MAX FAILED REWARD"));
    }

    private void OnRewardedLoaded(string unitId, MaxAdInfo info)
    {
        // Rewarded slots can share a unit as well, in test mode for instance, and then each
        // matching slot is updated.
        foreach (var i in SlotsOf(RewardedAdUnitId, unitId))
        {
            PrintStatus("Max Rewarded ad loaded");
            isRewardedAdReady[i] = true;
            adsController?.RewardedAdEvents.Raise(AdStage.Loaded);
        }
    }

    private void OnRewardedLoadFailed(string unitId, MaxErrorInfo error)
    {
        foreach (var i in SlotsOf(RewardedAdUnitId, unitId))
        {
            isRewardedAdReady[i] = false;
            adsController?.RewardedAdEvents.Raise(AdStage.FailedToLoad);
            PrintStatus("Max Rewarded failed to load with error Reason: " + error.Message);
            PrintStatus("Max Rewarded failed to load with error code: " + error.Code);
        }
    }

    private void OnRewardedDisplayed(string unitId, MaxAdInfo info)
    {
        foreach (var i in SlotsOf(RewardedAdUnitId, unitId))
        {
            PrintStatus("Max Rewarded ad displayed");
            isShowingRewarded[i] = true;
            adsController?.RewardedAdEvents.Raise(AdStage.Shown);
        }
    }

    private void OnRewardedClicked(string unitId, MaxAdInfo info) => PrintStatus("Max Rewarded ad clicked");

    private void OnRewardedReceivedReward(string unitId, MaxReward reward, MaxAdInfo info)
    {
        // There is no slot loop here because the callbacks and the flag belong to the current
        // show, not to a slot. The flag is set before the callback runs, so it holds even if the
        // callback throws.
        rewardGiven = true;
        _reward?.Invoke();
        PrintStatus("Rewarded ad received reward");
    }

    private void OnRewardedDisplayFailed(string unitId, MaxErrorInfo error, MaxAdInfo info)
    {
        foreach (var i in SlotsOf(RewardedAdUnitId, unitId))
        {
            PrintStatus("Max Rewarded ad failed to display with error code: " + error.Code);
            LoadRewardedAd(i);
            // An ad that could not be displayed earns nothing, so the failure callback runs
            // without looking at rewardGiven. It runs before the showing flag is cleared and the
            // full-screen close is announced.
            _failed?.Invoke();
            isShowingRewarded[i] = false;
            isRewardedAdReady[i] = false;
            AfterFullScreenAd(interstitialCooldown: false);
            adsController?.RewardedAdEvents.Raise(AdStage.FailedToShow);
        }
    }

    private void OnRewardedHidden(string unitId, MaxAdInfo info)
    {
        foreach (var i in SlotsOf(RewardedAdUnitId, unitId))
        {
            PrintStatus("Rewarded ad dismissed");
            LoadRewardedAd(i);
            // A close with no reward event before it counts as a failure, for example when the
            // player leaves early. After a reward the flag is true and only the reward callback
            // has run.
            if (!rewardGiven) _failed?.Invoke();
            isShowingRewarded[i] = false;
            isRewardedAdReady[i] = false;
            // False leaves the interstitial cooldown alone, so watching a rewarded ad does not
            // delay the next interstitial; the app-open cooldown still starts.
            AfterFullScreenAd(interstitialCooldown: false);
            adsController?.RewardedAdEvents.Raise(AdStage.Closed);
        }
    }

    private void OnRewardedRevenuePaid(string unitId, MaxAdInfo info)
    {
        PrintStatus("Rewarded revenue paid");
        ReportRevenue(info, 1);
    }
}
