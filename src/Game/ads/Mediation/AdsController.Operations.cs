/*
 * Takes the game's requests to load, show, hide and destroy ads and passes them to the AdMob or
 * MAX manager if the checks allow. A show request first asks Removed() or RemovedAll(), in places
 * a cooldown too, then sets the loading switches and either calls the manager directly or starts a
 * countdown routine that ends in a show. The calls for any network walk adPriority and give the
 * request to the first network with an ad ready. Switches must be set before a countdown starts,
 * because Countdown reads them from the shared _LoadingAdStuff.
 */
using Curbside.Engine.Core;

namespace Curbside.Game.Ads.Mediation;

public sealed partial class AdsController
{
    // ---- AdMob banners ----------------------------------------------------------------------------------------

    public void LoadBannerAd_Admob(int index)
    {
        if (!Removed()) _admobManager?.Load_BannerAd(index);
    }

    public void ShowBannerAd_Admob(int index)
    {
        if (!Removed()) _admobManager?.Show_BannerAd(index);
    }

    /// <summary>
    /// Hiding and destroying skip the Removed() check that loading and showing make, so a banner
    /// already on screen can still be taken down once ads are removed.
    /// </summary>
    public void HideBannerAd_Admob(int index) => _admobManager?.Hide_BannerAd(index);

    public void HideAllBanners_Admob()
    {
        if (_admobManager is not { } m) return;
        for (var i = 0; i < m._BannerAdUnit.Length; i++) m.Hide_BannerAd(i);
    }

    public void DestroyBannerAd_Admob(int index) => _admobManager?.Destroy_BannerAd(index);

    // ---- AdMob interstitials ----------------------------------------------------------------------------------

    public void ShowInterstitialAd_Admob(int index)
    {
        // AdmobCoolingDown() is asked only when Removed() is false. If either holds, the request
        // is dropped before the loading values are touched.
        if (Removed() || AdmobCoolingDown()) return;
        SetDefaultLoadingValues();
        _admobManager?.ShowInterstitialAd(index);
    }

    public void ShowInterstitialAd_Loading_Admob(int index) => ShowInterstitialAd_Loading_Admob(index, null);

    public void ShowInterstitialAd_Loading_Admob(int index, Action? AfterAdCalled)
    {
        // A request stopped here never starts a countdown, so AfterAdCalled is not called. Callers
        // must not rely on that callback alone to carry the game forward.
        if (Removed() || AdmobCoolingDown()) return;
        SetDefaultLoadingValues();
        StartRoutine(Countdown_Admob(index, AfterAdCalled));
    }

    public void ShowInterstitialAd_Loading_Admob_Custom(int index, bool showloadingbar, bool showwhenloaded, bool showbackground,
        bool pausetimescale, bool pauseAudioListerner, Action? AfterAdCalled)
    {
        if (Removed() || AdmobCoolingDown()) return;
        // The custom variants differ from the plain ones here: the caller's switches take the
        // place of the defaults. They go in before StartRoutine, since Countdown reads them as it
        // runs.
        SetSwitches(showloadingbar, showwhenloaded, showbackground, pausetimescale, pauseAudioListerner);
        StartRoutine(Countdown_Admob(index, AfterAdCalled));
    }

    // ---- AdMob rewarded ---------------------------------------------------------------------------------------

    public void ShowRewardedAd_Admob(int index, Action? _reward) => ShowRewardedAd_Admob(index, _reward, null);

    /// <summary>
    /// Rewarded requests are gated by RemovedAll(), where banners and interstitials use Removed().
    /// When it holds, neither callback is called.
    /// </summary>
    public void ShowRewardedAd_Admob(int index, Action? _reward, Action? _failed)
    {
        if (!RemovedAll()) ShowRewarded_Admob(index, _reward, _failed);
    }

    public void ShowRewardedAd_Loading_Admob(int index, Action? _reward) => ShowRewardedAd_Loading_Admob(index, _reward, null);

    public void ShowRewardedAd_Loading_Admob(int index, Action? _reward, Action? _failed)
    {
        if (RemovedAll() || AdmobCoolingDown()) return;
        SetDefaultLoadingValues();
        StartRoutine(Countdown_Admob_Rewarded(index, _reward, _failed));
    }

    public void ShowRewardedAd_Loading_Admob_Custom(int index, bool showloadingbar, bool showwhenloaded, bool showbackground,
        bool pausetimescale, bool pauseAudioListerner, Action? _reward, Action? AfterAdCalled) =>
        ShowRewardedAd_Loading_Admob_Custom(index, showloadingbar, showwhenloaded, showbackground, pausetimescale, pauseAudioListerner,
            _reward, null, AfterAdCalled);

    public void ShowRewardedAd_Loading_Admob_Custom(int index, bool showloadingbar, bool showwhenloaded, bool showbackground,
        bool pausetimescale, bool pauseAudioListerner, Action? _reward, Action? _failed, Action? AfterAdCalled)
    {
        if (RemovedAll()) return;
        SetSwitches(showloadingbar, showwhenloaded, showbackground, pausetimescale, pauseAudioListerner);
        // The same routine as the plain loading call, so the choice between a rewarded ad and a
        // rewarded interstitial is still made from the index when the countdown preloads.
        StartRoutine(Countdown_Admob_Rewarded(index, _reward, _failed));
    }

    public void ShowRewardedInterstitialAd_Admob(int index, Action? _reward) => ShowRewardedInterstitialAd_Admob(index, _reward, null);

    /// <summary>
    /// Asks only for a rewarded interstitial at this index, whereas ShowRewardedAd_Admob tries a
    /// rewarded ad first and falls back to this format.
    /// </summary>
    public void ShowRewardedInterstitialAd_Admob(int index, Action? _reward, Action? _failed)
    {
        if (!RemovedAll()) ShowRewardedInterstitial_Admob(index, _reward, _failed);
    }

    public void ShowRewardedInterstitialAd_Loading_Admob(int index, Action? _reward) =>
        ShowRewardedInterstitialAd_Loading_Admob(index, _reward, null);

    public void ShowRewardedInterstitialAd_Loading_Admob(int index, Action? _reward, Action? _failed)
    {
        if (RemovedAll()) return;
        SetDefaultLoadingValues();
        StartRoutine(Countdown_Admob_RewardedInterstitial(index, _reward, _failed));
    }

    public void ShowRewardedInterstitialAd_Loading_Admob_Custom(int index, bool showloadingbar, bool showwhenloaded, bool showbackground,
        bool pausetimescale, Action? _reward) =>
        ShowRewardedInterstitialAd_Loading_Admob_Custom(index, showloadingbar, showwhenloaded, showbackground, pausetimescale, _reward, null);

    public void ShowRewardedInterstitialAd_Loading_Admob_Custom(int index, bool showloadingbar, bool showwhenloaded, bool showbackground,
        bool pausetimescale, Action? _reward, Action? _failed)
    {
        if (RemovedAll()) return;
        // The last argument of SetSwitches is left to its default here, as this overload takes no
        // audio switch.
        SetSwitches(showloadingbar, showwhenloaded, showbackground, pausetimescale);
        StartRoutine(Countdown_Admob_RewardedInterstitial(index, _reward, _failed));
    }

    // ---- MAX --------------------------------------------------------------------------------------------------

    public void ShowBannerAd_Max(int index)
    {
        if (Removed() || _maxMediation is not { } m) return;
        if (m._BannerAdUnit.Length == 0) PrintStatus("Simple_BannerAdUnit is Null");
        else m.Show_BannerAd(index);
    }

    public void HideBannerAd_Max(int index)
    {
        // A true result from MaxBannerSet means that the mediation object exists and that this
        // slot holds a unit, which is what allows the unguarded call below.
        if (!MaxBannerSet(index)) return;
        _maxMediation!.Hide_BannerAd(index);
        PrintStatus("Hide_BannerAd is called ad Index = " + index);
    }

    public void DestroyBannerAd_Max(int index)
    {
        if (!MaxBannerSet(index)) return;
        _maxMediation!.Destroy_BannerAd(index);
        PrintStatus("Destroy Banner called at Index " + index);
    }

    /// <summary>
    /// Guards the hide and destroy calls. With two banner units, 0 and 1 pass if their slots are
    /// not null, while -1 and 2 return false without a message; only an empty array is logged.
    /// </summary>
    private bool MaxBannerSet(int index)
    {
        if (_maxMediation is not { } m) return false;
        if (m._BannerAdUnit.Length == 0)
        {
            PrintStatus("Simple_BannerAdUnit is Null");
            return false;
        }
        return index >= 0 && index < m._BannerAdUnit.Length && m._BannerAdUnit[index] is not null;
    }

    public void HideAllBanners_Max()
    {
        if (_maxMediation is not { } m) return;
        // Goes through HideBannerAd_Max so that each slot gets the MaxBannerSet check and a null
        // slot is passed over. With an empty array the loop does not run and nothing is logged.
        for (var i = 0; i < m._BannerAdUnit.Length; i++) HideBannerAd_Max(i);
    }

    public void ShowInterstitialAd_Max(int index)
    {
        if (Removed()) return;
        MaxInterstitialShow(index);
    }

    // The MAX show without its removal check, as the priority walk makes it.
    private void MaxInterstitialShow(int index)
    {
        // MaxMissing() has to come first: the call below uses _maxMediation without a null check
        // and relies on it having returned false.
        if (MaxMissing() || MaxCoolingDown()) return;
        SetDefaultLoadingValues();
        _maxMediation!.ShowInterstitialAd(index);
    }

    public void ShowInterstitialAd_Loading_Max(int index) => ShowInterstitialAd_Loading_Max(index, null);

    public void ShowInterstitialAd_Loading_Max(int index, Action? AfterAdCalled)
    {
        if (Removed() || MaxCoolingDown()) return;
        SetDefaultLoadingValues();
        StartRoutine(Countdown_Max(index, AfterAdCalled));
    }

    public void ShowInterstitialAd_Loading_Max_Custom(int index, bool showloadingbar, bool showwhenloaded, bool showbackground,
        bool pausetimescale, bool pauseAudioListerner)
    {
        if (Removed() || MaxCoolingDown()) return;
        SetSwitches(showloadingbar, showwhenloaded, showbackground, pausetimescale);
        StartRoutine(Countdown_Max(index, null));
    }

    public void ShowRewardedAd_Max(int index, Action? _reward) => ShowRewardedAd_Max(index, _reward, null);

    public void ShowRewardedAd_Max(int index, Action? _reward, Action? _failed)
    {
        if (RemovedAll()) return;
        SetDefaultLoadingValues();
        if (MaxMissing()) return;
        var m = _maxMediation!;
        // With two rewarded units only 0 and 1 go through. Any other index, or an empty array, is
        // logged and ends the request without a call to _reward or _failed.
        if (m.RewardedAdUnitId.Length > 0 && index >= 0 && index < m.RewardedAdUnitId.Length) m.ShowRewardedAd(index, _reward, _failed);
        else PrintStatus("RewardedAdUnitId is empty, or index is out of range");
    }

    public void ShowRewardedAd_Loading_Max(int index, Action? _reward) => StartMaxRewardedCountdown(index, _reward, null, null);
    public void ShowRewardedAd_Loading_Max(int index, Action? _reward, Action? _failed) => StartMaxRewardedCountdown(0, _reward, _failed, null);

    public void ShowRewardedAd_Loading_Max(int index, Action? _reward, Action? _failed, Action? AfterAdCalled) =>
        StartMaxRewardedCountdown(0, _reward, _failed, AfterAdCalled);

    /// <summary>
    /// Shared start of the plain MAX rewarded countdowns. The defaults are set even if MaxMissing()
    /// then ends the request; in that case no routine starts and none of the three callbacks runs.
    /// </summary>
    private void StartMaxRewardedCountdown(int slot, Action? reward, Action? failed, Action? after)
    {
        if (RemovedAll()) return;
        SetDefaultLoadingValues();
        if (MaxMissing()) return;
        StartRoutine(CountdownRewarded_Max(slot, reward, failed, after));
    }

    public void ShowRewardedAd_Loading_Max_Custom(int index, bool showloadingbar, bool showwhenloaded, bool showbackground,
        bool pausetimescale, Action? _reward) =>
        ShowRewardedAd_Loading_Max_Custom(index, showloadingbar, showwhenloaded, showbackground, pausetimescale, _reward, null);

    public void ShowRewardedAd_Loading_Max_Custom(int index, bool showloadingbar, bool showwhenloaded, bool showbackground,
        bool pausetimescale, Action? _reward, Action? _failed)
    {
        if (RemovedAll()) return;
        SetSwitches(showloadingbar, showwhenloaded, showbackground, pausetimescale);
        StartRoutine(CountdownRewarded_Max(index, _reward, _failed, null));
    }

    public void ShowDebugger_Max() => _maxMediation?.ShowDebugMediation();

    public void HideAllBanners_ALL()
    {
        // MAX banners go first, then AdMob ones; a network without a manager is left out and does
        // not stop the other.
        if (_maxMediation is not null) HideAllBanners_Max();
        if (_admobManager is not null) HideAllBanners_Admob();
    }

    // ---- any network ------------------------------------------------------------------------------------------

    public void ShowInterstitialAd_All(int index)
    {
        // Set ahead of the removal check, so the loading values are reset even when Removed() then
        // ends the call.
        SetDefaultLoadingValues();
        if (Removed()) return;
        // The order of adPriority decides. With Max before AdMob, a ready MAX ad wins even if
        // AdMob has one too; if MAX has none, the AdMob slot is tried next.
        foreach (var network in adPriority)
        {
            if (network == AdNetwork.Max && MaxInterstitialReady(0))
            {
                // Removed() was already checked above, so the variant without that check is used.
                // The walk ends here even if the MAX cooldown then drops the request; it does not
                // move on to the next network.
                MaxInterstitialShow(index);
                return;
            }
            if (network == AdNetwork.AdMob && AdmobInterstitialLoaded(index))
            {
                ShowInterstitialAd_Admob(index);
                return;
            }
        }
        PrintStatus("No Ad Network is available");
    }

    public void ShowInterstitialAd_Loading_All(int index)
    {
        SetDefaultLoadingValues();
        if (Removed()) return;
        StartRoutine(CountdownInterstitial_All(0));
    }

    public void ShowInterstitialAd_Loading_All_Custom(int index, bool showloadingbar, bool showwhenloaded, bool showbackground, bool pausetimescale)
    {
        // As in ShowInterstitialAd_All, the switches change before the removal check, so they stay
        // changed when no countdown starts.
        SetSwitches(showloadingbar, showwhenloaded, showbackground, pausetimescale);
        if (Removed()) return;
        StartRoutine(CountdownInterstitial_All(index));
    }

    /// <summary>
    /// Without a failed callback the caller learns nothing of a miss: the walk only logs it. The
    /// overload below reports both removal and a miss through failed.
    /// </summary>
    public void ShowRewardedAd_All(int index, Action? reward) => RewardedWalk(index, reward, null, adminSlot: index, callsFailed: false);

    public void ShowRewardedAd_All(int index, Action? reward, Action? failed) => RewardedWalk(index, reward, failed, adminSlot: 0, callsFailed: true);

    /// <summary>
    /// Shared walk behind both ShowRewardedAd_All overloads. Removed() is checked here and
    /// RemovedAll() again in the method of the chosen network. The walk calls failed only when ads
    /// are removed or no network is ready; after choosing a network it passes both callbacks on and
    /// returns, so any later outcome is for that network's method to report.
    /// </summary>
    private void RewardedWalk(int index, Action? reward, Action? failed, int adminSlot, bool callsFailed)
    {
        SetDefaultLoadingValues();
        if (Removed())
        {
            if (callsFailed) failed?.Invoke();
            return;
        }
        foreach (var network in adPriority)
        {
            if (network == AdNetwork.Max && MaxRewardedReady(index))
            {
                ShowRewardedAd_Max(index, reward, failed);
                return;
            }
            // The slot tested here is adminSlot, set by the overload; ShowRewarded_Admob tests the
            // slot at index for itself before it shows anything.
            if (network == AdNetwork.AdMob && AdmobRewardedLoaded(adminSlot))
            {
                ShowRewardedAd_Admob(index, reward, failed);
                return;
            }
        }
        PrintStatus("No Rewarded Ad Available");
        if (callsFailed) failed?.Invoke();
    }

    public void ShowRewardedAd_Loading_All(int index, Action? _reward) => ShowRewardedAd_Loading_All(index, _reward, null);

    public void ShowRewardedAd_Loading_All(int index, Action? _reward, Action? _failed)
    {
        SetDefaultLoadingValues();
        // No removal check precedes the countdown. It comes when the countdown ends and
        // ShowRewardedAd_All enters RewardedWalk, which then calls _failed if Removed() holds.
        StartRoutine(CountdownRewarded_All(index, _reward, _failed));
    }

    public void ShowRewardedAd_Loading_All_Custom(int index, bool showloadingbar, bool showwhenloaded, bool showbackground,
        bool pausetimescale, Action? _reward) =>
        ShowRewardedAd_Loading_All_Custom(index, showloadingbar, showwhenloaded, showbackground, pausetimescale, _reward, null);

    public void ShowRewardedAd_Loading_All_Custom(int index, bool showloadingbar, bool showwhenloaded, bool showbackground,
        bool pausetimescale, Action? _reward, Action? _failed)
    {
        SetSwitches(showloadingbar, showwhenloaded, showbackground, pausetimescale);
        StartRoutine(CountdownRewarded_All(index, _reward, _failed));
    }

    // ---- the AdMob rewarded shows -----------------------------------------------------------------------------

    private void ShowRewarded_Admob(int index, Action? reward, Action? failed)
    {
        // At the end of a countdown this resets the loading values only after that countdown has
        // finished with them, because Countdown calls show as its last step.
        SetDefaultLoadingValues();
        // Needs a manager and at least one rewarded unit, even for the fallback to a rewarded
        // interstitial. Otherwise it logs and returns without calling reward or failed.
        if (_admobManager is not { } m || m._RewardedAdUnit.Length == 0)
        {
            PrintStatus("_RewardedAdUnit is Null");
            return;
        }
        if (AdmobRewardedLoaded(index)) m.ShowRewardedAd(index, reward, failed);
        else if (m._RewardedInterstitalAdUnit.Length > 0 && AdmobRewardedInterstitialLoaded(index))
        {
            // The rewarded interstitial stands in for a rewarded ad that is not in yet, so the
            // missing one is requested now to be ready for a later call.
            m.RequestAndLoadRewardedAd(index);
            m.ShowRewardedInterstitalAd(index, reward, failed);
        }
        else
        {
            // Nothing can be shown, so the caller hears of it at once. The load that follows
            // serves a later request, and the return keeps the backdrop from going up with no ad
            // over it.
            failed?.Invoke();
            m.RequestAndLoadRewarded_InterstitalAd(index);
            return;
        }
        ShowBlackBackdrop();
    }

    private void ShowRewardedInterstitial_Admob(int index, Action? reward, Action? failed)
    {
        // There is no fallback to another format here. On a miss it logs and requests a load for
        // next time, and the caller gets no callback.
        if (AdmobRewardedInterstitialLoaded(index))
        {
            _admobManager!.ShowRewardedInterstitalAd(index, reward, failed);
            ShowBlackBackdrop();
            return;
        }
        PrintStatus($"_rewardedInterstitialAd[{index}] is Null ");
        _admobManager?.RequestAndLoadRewarded_InterstitalAd(index);
    }

    // ---- test hooks (buttons of a test scene) -----------------------------------------------------------------

    public void Test_ShowReward_Max() => ShowRewardedAd_Max(0, () => PrintStatus("Reward Given Max"), null);
    public void Test_ShowRewardedAd_Loading_Max() => ShowRewardedAd_Loading_Max(0, () => PrintStatus("Reward Given Max"), null);
    /// <summary>
    /// The null third argument selects the overload with a failed callback, so this exercises the
    /// walk with callsFailed true, though there is nothing to call.
    /// </summary>
    public void Test_ShowReward_All(int index) => ShowRewardedAd_All(index, () => PrintStatus("Reward Given All"), null);
    public void Test_ShowRewardedAd_Loading_All(int index) => ShowRewardedAd_Loading_All(index, () => PrintStatus("Reward Given All"), null);

    public void Test_ShowReward_BrambleAds() => SetDefaultLoadingValues();
    public void Test_ShowRewardedAd_Loading_BrambleAds() => ShowRewardedAd_Loading_BrambleAds(() => PrintStatus("Reward Given BrambleAds"), null);

    public void scenechange() => GameEngine.Current.Scenes.LoadScene(1);

    // ---- a third network this build does not carry: requests are checked and dropped ---------------------------

    public void ShowBannerAd_BrambleAds(int index) => Removed();
    public void HideBannerAd_BrambleAds(int index) { }
    public void HideAllBanners_BrambleAds() { }
    public void DestroyBannerAd_BrambleAds(int index) { }

    /// <summary>
    /// The loading values are still reset when ads are not removed, but no ad request or countdown
    /// follows.
    /// </summary>
    public void ShowInterstitialAd_BrambleAds(int index)
    {
        if (!Removed()) SetDefaultLoadingValues();
    }

    public void ShowInterstitialAd_Loading_BrambleAds(int index) => ShowInterstitialAd_BrambleAds(index);

    public void ShowInterstitialAd_Loading_BrambleAds_Custom(int index, bool showloadingbar, bool showwhenloaded, bool showbackground, bool pausetimescale)
    {
        // Stores the caller's switches in the same place the other networks use, so they hold
        // until the next request sets its own.
        if (!Removed()) SetSwitches(showloadingbar, showwhenloaded, showbackground, pausetimescale);
    }

    public void ShowRewardedAd_BrambleAds(int index, Action? _reward) => ShowRewardedAd_BrambleAds(index, _reward, null);

    /// <summary>
    /// Neither _reward nor _failed is ever called from here, so game code must not wait for an
    /// answer from this network.
    /// </summary>
    public void ShowRewardedAd_BrambleAds(int index, Action? _reward, Action? _failed)
    {
        if (!RemovedAll()) SetDefaultLoadingValues();
    }

    public void ShowRewardedAd_Loading_BrambleAds(Action? _reward, Action? _failed) => ShowRewardedAd_BrambleAds(0, _reward, _failed);

    public void ShowRewardedAd_Loading_BrambleAds_Custom(bool showloadingbar, bool showwhenloaded, bool showbackground, bool pausetimescale,
        bool pauseAudioListerner, Action? _reward, Action? _failed)
    {
        // Unlike the interstitial variant above, this one also passes the audio switch on; the
        // callbacks stay uncalled here too.
        if (!RemovedAll()) SetSwitches(showloadingbar, showwhenloaded, showbackground, pausetimescale, pauseAudioListerner);
    }
}
