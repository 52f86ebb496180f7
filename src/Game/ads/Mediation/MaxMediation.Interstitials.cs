/*
 * Loads and shows MAX interstitials by slot index and handles the network's events for them.
 * Loading and showing both refuse on low memory, with ads removed or for an index outside the unit
 * array, which Start fills. A show request finding no ready ad turns into a load request. The
 * event handlers use SlotsOf to turn a unit identifier into slot indexes, set the per-slot flags
 * and pass the stage on to the core's interstitial events. When an ad closes or fails to display,
 * its slot is loaded again and AfterFullScreenAd starts the cooldowns.
 */
using System.Collections;
using Curbside.Engine.Core;
using Curbside.Sdk.AppLovin;

namespace Curbside.Game.Ads.Mediation;

public sealed partial class MaxMediation
{
    // ---- interstitials ----------------------------------------------------------------------------------------

    public void LoadInterstitial(int index)
    {
        if (lowRam)
        {
            PrintStatus("Cant Load Interstitial Max: LowRAM");
            return;
        }
        if (AdsRemoved)
        {
            PrintStatus("Ads are Removed Through RemoveAds");
            return;
        }
        // This also covers an empty array, since with a length of 0 every index is out of range.
        if (index < 0 || index >= InterstitialAdUnitId.Length) return;
        MaxSdk.LoadInterstitial(InterstitialAdUnitId[index]);
        PrintStatus("Load Interstital for Max Interstitail called");
    }

    public void ShowInterstitialAd(int index)
    {
        if (lowRam)
        {
            PrintStatus("Cant Load Interstitial Max: LowRAM");
            return;
        }
        if (InterstitialAdUnitId.Length == 0 || index < 0 || index >= InterstitialAdUnitId.Length)
        {
            PrintStatus("InterstitialAdUnitId is empty, or index is out of range");
            return;
        }
        if (AdsRemoved)
        {
            PrintStatus("Ads Removed Through RemoveAds Function");
            return;
        }
        // The network itself is asked, not isInterstitialAdReady, because it holds the ad. If
        // nothing is ready, this request ends with a load and the caller has to ask again to see
        // an ad.
        if (!MaxSdk.IsInterstitialReady(InterstitialAdUnitId[index]))
        {
            PrintStatus("Called Show Max Interstitail Ad But Not Loaded");
            LoadInterstitial(index);
            return;
        }
        if (adsController is not null) adsController._appOpenCooldownActive = true;
        MaxSdk.ShowInterstitial(InterstitialAdUnitId[index]);
        PrintStatus("Max Interstitail Ad Showing");
        // Announced as soon as the show is requested; OnInterstitialDisplayed later sets the
        // slot's flag and does not announce it again.
        AdsController.RaiseFullScreenAdShown();
    }

    private void OnInterstitialLoaded(string unitId, MaxAdInfo info)
    {
        // Several slots can share one unit. In test mode two slots both hold TestInterstitialId,
        // so one event updates slots 0 and 1; an unknown unit updates none.
        foreach (var i in SlotsOf(InterstitialAdUnitId, unitId))
        {
            PrintStatus("Interstitial loaded");
            isInterstitialAdReady[i] = true;
            adsController?.InterstitialAdEvents.Raise(AdStage.Loaded);
        }
    }

    private void OnInterstitialLoadFailed(string unitId, MaxErrorInfo error)
    {
        foreach (var i in SlotsOf(InterstitialAdUnitId, unitId))
        {
            isInterstitialAdReady[i] = false;
            adsController?.InterstitialAdEvents.Raise(AdStage.FailedToLoad);
            PrintStatus("Interstitial Ad Failed to load, Reason: " + error.Message);
            PrintStatus("Interstitial failed to load with error code: " + error.Code);
        }
    }

    private void OnInterstitialDisplayed(string unitId, MaxAdInfo info)
    {
        foreach (var i in SlotsOf(InterstitialAdUnitId, unitId))
        {
            PrintStatus("Max Interstitial Displayed");
            isShowingInterstitial[i] = true;
            adsController?.InterstitialAdEvents.Raise(AdStage.Shown);
        }
    }

    private void OnInterstitialDisplayFailed(string unitId, MaxErrorInfo error, MaxAdInfo info)
    {
        foreach (var i in SlotsOf(InterstitialAdUnitId, unitId))
        {
            PrintStatus("Interstitial failed to display with error code: " + error.Code);
            LoadInterstitial(i);
            isShowingInterstitial[i] = false;
            isInterstitialAdReady[i] = false;
            // A failed display ends like a close, with the full-screen close announced and both
            // cooldowns started, because the show was already announced in ShowInterstitialAd.
            AfterFullScreenAd(interstitialCooldown: true);
            adsController?.InterstitialAdEvents.Raise(AdStage.FailedToShow);
        }
    }

    private void OnInterstitialHidden(string unitId, MaxAdInfo info)
    {
        foreach (var i in SlotsOf(InterstitialAdUnitId, unitId))
        {
            isShowingInterstitial[i] = false;
            isInterstitialAdReady[i] = false;
            LoadInterstitial(i);
            AfterFullScreenAd(interstitialCooldown: true);
            adsController?.InterstitialAdEvents.Raise(AdStage.Closed);
            AdsController.RaiseInterstitialClosed();
            PrintStatus("Max Interstitial dismissed");
        }
    }

    private void OnInterstitialRevenuePaid(string unitId, MaxAdInfo info)
    {
        PrintStatus("Interstitial revenue paid");
        ReportRevenue(info, 3);
    }

    // A second close during a running cooldown starts it afresh; the older routine must not end it early.
    private void StartInterstitialCooldown()
    {
        _interstitialCooldown?.Stop();
        // An inactive component starts no routine, so the handle becomes null and the stopped
        // routine is not kept.
        _interstitialCooldown = IsActiveAndEnabled ? StartRoutine(CoolDown()) : null;
    }

    /// <summary>
    /// Keeps CoolDownTime_Temp at the full cooldown while the wait runs and sets it to 0 at the
    /// end. With CoolDownTime 60 it reads 60 for the whole wait; it does not count down.
    /// </summary>
    private IEnumerator CoolDown()
    {
        // NaN is no usable wait, so it is replaced by half a second, and the replacement stays in
        // CoolDownTime for later runs.
        if (float.IsNaN(CoolDownTime)) CoolDownTime = 0.5f;
        CoolDownTime_Temp = CoolDownTime;
        yield return new WaitForSecondsRealtime(CoolDownTime);
        CoolDownTime_Temp = 0;
        _interstitialCooldown = null;
    }
}
