using System.Collections;
using System.Globalization;
using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Zenfold;

namespace Curbside.Game.Ads;

// The timed panels: each kind keeps one handle, a new start of a kind stops the old one (whose continuation is
// then never called), and a stopped routine leaves its panel as it was.
public sealed partial class AdsWrapper
{
    private Routine Restart(ref Routine? handle, IEnumerator routine)
    {
        StopRoutine(handle);
        handle = StartRoutine(routine);
        return handle;
    }

    // ---- commercial breaks (real time) ------------------------------------------------------------------------

    /// <summary>A 3 s break that calls <paramref name="ad"/> 2.25 s in; it checks nothing.</summary>
    public void ShowCommercialBreak(Action? ad, Action? Behaviour) =>
        Restart(ref commercialBreakInterstitialRoutine, Break(3f, 2.25f, ad, Behaviour));

    public void ShowCommercialBreakInterstitial(Action? Behaviour, float _duration, float triggerTime)
    {
        if (!CanShowInterstitialLoading() || RemoveInterstitialAd())
        {
            Behaviour?.Invoke();
            return;
        }
        Restart(ref commercialBreakInterstitialRoutine, Break(_duration, _duration * triggerTime, ShowInterstitial, Behaviour));
    }

    public void ShowCommercialBreakWithCooldown(Action? Behaviour) => ShowCommercialBreakInterstitial(Behaviour, 2.5f, 0.5f);

    private IEnumerator Break(float duration, float trigger, Action? ad, Action? behaviour)
    {
        var elapsed = 0f;
        var triggered = false;
        // Time is counted from the frame after the start, so a break lasts its full length on screen.
        while (elapsed <= duration)
        {
            commercialBreakPanel?.SetActive(true);
            yield return null;
            elapsed += Time.UnscaledDeltaTime;
            if (!triggered && elapsed >= trigger)
            {
                triggered = true;
                ad?.Invoke();
            }
        }
        behaviour?.Invoke();
        commercialBreakPanel?.SetActive(false);
    }

    // ---- loading panels (real time, no availability check) ----------------------------------------------------

    public void ShowInterstitialWithLoadingPanel(Action? Behaviour)
    {
        if (!Online()) Behaviour?.Invoke();
        else Restart(ref loadingPanelRoutine, LoadingPanel(Behaviour));
    }

    private IEnumerator LoadingPanel(Action? behaviour)
    {
        loadingPanel?.SetActive(true);
        yield return new WaitForSecondsRealtime(1.5f);
        ShowInterstitial();
        yield return new WaitForSecondsRealtime(0.5f);
        loadingPanel?.SetActive(false);
        behaviour?.Invoke();
    }

    public void ShowInterstitialWithLoadingText(Action? Behaviour)
    {
        if (!Online()) Behaviour?.Invoke();
        else Restart(ref loadingWithTextRoutine, LoadingText(Behaviour));
    }

    private IEnumerator LoadingText(Action? behaviour)
    {
        loadingTextPanel?.SetActive(true);
        yield return new WaitForSecondsRealtime(1.5f);
        ShowInterstitial();
        loadingTextPanel?.SetActive(false);
        behaviour?.Invoke();
    }

    // ---- the runtime commercial's countdown (game time) -------------------------------------------------------

    /// <summary>
    /// Counts down on screen (3, 2, 1), then a 2.5 s break with an interstitial 1.875 s in; the continuation runs
    /// once, when the break is over (at once when no break can run).
    /// </summary>
    public void ShowInterstitialWithLoadingCount(Action? Behaviour)
    {
        if (!CanShowInterstitialLoading() || RemoveInterstitialAd() || !Online())
        {
            Behaviour?.Invoke();
            return;
        }
        StopRoutine(countDownInterstitial);
        currentTime = MathF.Truncate(countdownTime);
        loadingCountPanel?.SetActive(true);
        countDownInterstitial = StartRoutine(CountDown(Behaviour));
    }

    private IEnumerator CountDown(Action? behaviour)
    {
        var shown = (int)MathF.Ceiling(currentTime);
        while (shown > 0)
        {
            loadingCountPanel?.SetActive(true);
            loadingCountText?.Value = shown.ToString(CultureInfo.InvariantCulture);
            currentTime -= Time.DeltaTime;
            shown = (int)MathF.Ceiling(currentTime);
            yield return null;
        }
        currentTime = 0f;
        loadingCountPanel?.SetActive(false);
        ShowCommercialBreakInterstitial(behaviour, 2.5f, 0.75f);
    }

    // ---- filler bars (game time, resumed first) ---------------------------------------------------------------

    public void ShowInterstitialWithFillerLoading(Action? Behaviour)
    {
        // A paused game resumes before anything else, so the continuation never starts frozen.
        Time.TimeScale = 1f;
        if (!CanShowInterstitialLoading() || RemoveInterstitialAd() || !Online())
        {
            Behaviour?.Invoke();
            return;
        }
        StopRoutine(fillerLoadingRoutine);
        fillerLoadingPanel?.SetActive(true);
        SetBar(fillerImage, fillerProgressText, 0f);
        fillerLoadingRoutine = StartRoutine(FillerLoading(Behaviour, fillerLoadingTotalDuration * fillerLoadingAdTriggerFraction));
    }

    private IEnumerator FillerLoading(Action? behaviour, float trigger)
    {
        var elapsed = 0f;
        var triggered = false;
        while (elapsed <= fillerLoadingTotalDuration)
        {
            fillerLoadingPanel?.SetActive(true);
            yield return null;
            elapsed += Time.DeltaTime;
            SetBar(fillerImage, fillerProgressText, Progress(elapsed, fillerLoadingTotalDuration));
            if (!triggered && elapsed >= trigger)
            {
                triggered = true;
                ShowInterstitial();
            }
        }
        behaviour?.Invoke();
        fillerLoadingPanel?.SetActive(false);
    }

    /// <summary>The plain filler bar: no advertisement, just a bar of game time.</summary>
    public void ShowFillerLoading(Action? Behaviour)
    {
        Time.TimeScale = 1f;
        StopRoutine(simpleFillerLoadingRoutine);
        simpleFillerPanel?.SetActive(true);
        SetBar(simpleFillerImage, simpleFillerProgressText, 0f);
        simpleFillerLoadingRoutine = StartRoutine(SimpleFiller(Behaviour));
    }

    private IEnumerator SimpleFiller(Action? behaviour)
    {
        var elapsed = 0f;
        while (elapsed <= simpleFillerLoadingTotalDuration)
        {
            simpleFillerLoadingPanel?.SetActive(true);
            yield return null;
            elapsed += Time.DeltaTime;
            SetBar(simpleFillerImage, simpleFillerProgressText, Progress(elapsed, simpleFillerLoadingTotalDuration));
        }
        simpleFillerLoadingPanel?.SetActive(false);
        behaviour?.Invoke();
    }

    private static float Progress(float elapsed, float total) => total > 0f ? Math.Clamp(elapsed / total, 0f, 1f) : 1f;

    /// <summary>Percent label: whole numbers, an exact half going to the even neighbour.</summary>
    public static string Percent(float progress)
    {
        var whole = Math.Round(progress * 100.0, MidpointRounding.ToEven);
        // The bar redraws its label every frame, also while a full-screen advert holds its time still: no new string.
        return whole is >= 0 and <= 100 ? PercentLabels[(int)whole] : whole.ToString(CultureInfo.InvariantCulture) + "%";
    }

    private static readonly string[] PercentLabels = Enumerable.Range(0, 101).Select(i => i.ToString(CultureInfo.InvariantCulture) + "%").ToArray();

    private static void SetBar(Image? image, Text? label, float progress)
    {
        label?.Value = Percent(progress);
        image?.FillAmount = progress;
    }

    // ---- runtime commercial (game time) -----------------------------------------------------------------------

    /// <summary>(Re)arms the in-game commercial; only in gameplay scenes.</summary>
    public void StartRuntimeCommercial()
    {
        CancelInvoke(_runtimeDue);
        if (!IsValidScene()) return;
        Invoke(_runtimeDue, adAfterSeconds);
    }

    // A kept delayed call, not a routine: the timer is re-armed all through play and must not allocate each time.
    private readonly Action _runtimeDue, _rearmRuntime;

    public AdsWrapper()
    {
        _runtimeDue = RuntimeDue;
        _rearmRuntime = StartRuntimeCommercial;
    }

    /// <summary>True while the in-game commercial's timer runs.</summary>
    public bool RuntimeCommercialArmed => IsInvoking(_runtimeDue);

    private void RuntimeDue() => ShowInterstitialWithLoadingCount(_rearmRuntime);

    /// <summary>Stops the in-game timer and any countdown; a break under way finishes.</summary>
    public void StopRuntimeCommercial()
    {
        CancelInvoke(_runtimeDue);
        StopRoutine(countDownInterstitial);
        countDownInterstitial = null;
    }

    // The event clears the countdown but leaves the delay running; the countdown panel stays when another ad
    // panel is up, since they share the screen.
    private void OnStopRuntimeCommercialRaised()
    {
        currentTime = 0f;
        SceneObject?[] others = [loadingPanel, loadingTextPanel, fillerLoadingPanel, adNotAvailable, noInternetPanel];
        if (!others.Any(p => p is { ActiveInHierarchy: true })) loadingCountPanel?.SetActive(false);
        StopRoutine(countDownInterstitial);
        countDownInterstitial = null;
    }

    // ---- rewarded with a short wait, and the ad-not-available notice ------------------------------------------

    /// <summary>Requests a rewarded ad at once and calls the continuation 0.75 s (real time) later.</summary>
    public void ShowRewardedAdsWithLoadingPanel(Action? Behaviour) => Restart(ref rewardAdLoadingRoutine, RewardedLoading(Behaviour));

    private IEnumerator RewardedLoading(Action? behaviour)
    {
        ShowRewardedAds(null, null);
        var elapsed = 0f;
        var called = false;
        while (elapsed < 1.5f)
        {
            yield return null;
            elapsed += Time.UnscaledDeltaTime;
            if (!called && elapsed >= 0.75f)
            {
                called = true;
                behaviour?.Invoke();
            }
        }
    }

    public void ShowAdNotAvailable() => StartRoutine(AdNotAvailableNotice());

    private IEnumerator AdNotAvailableNotice()
    {
        adNotAvailable?.SetActive(true);
        yield return new WaitForSecondsRealtime(2f);
        adNotAvailable?.SetActive(false);
    }
}
