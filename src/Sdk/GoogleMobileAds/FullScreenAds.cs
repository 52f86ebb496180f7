/*
 * Holds the shared life of a full-screen ad and the four formats built on it. A format's static
 * Load passes a factory to LoadInto, which runs it only when AdNetwork answers with a fill. Its
 * Show calls ShowAd, which checks CanShowAd, takes the next scripted show result and hands the
 * callbacks to AdScreen. The formats differ in the reward action they pass and, for app-open ads,
 * in a time limit added to CanShowAd.
 */
using Curbside.Engine.Core;
using Curbside.Engine.Platform;
using Curbside.Sdk.Simulation.Ads;

namespace Curbside.Sdk.GoogleMobileAds;

/// <summary>What every full-screen format shares: one show, its events, and the drawn ad.</summary>
public abstract class FullScreenAd
{
    private bool _shown;
    private bool _destroyed;

    private protected FullScreenAd(AdFormat format, string unitId)
    {
        Format = format;
        UnitId = unitId;
        // The clock is read at construction, which happens on the filled answer; AppOpenAd
        // measures its lifetime from here.
        LoadedUtc = WallClock.Current.UtcNow;
    }

    public AdFormat Format { get; }
    public string UnitId { get; }
    public DateTime LoadedUtc { get; }

    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;
    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;

    /// <summary>The ad on screen, while it is up.</summary>
    public FullScreenAdView? View { get; private set; }

    /// <summary>An ad is shown once; a destroyed or expired one not at all.</summary>
    public virtual bool CanShowAd() => !_shown && !_destroyed;

    public void Destroy()
    {
        // Set first, so the ad can no longer be shown, whether or not a view is up to be closed.
        _destroyed = true;
        View?.Close();
    }

    private protected void ShowAd(Action? rewardEarned)
    {
        if (!CanShowAd())
        {
            Fail(_destroyed ? "The ad has been destroyed." : _shown ? "The ad has already been shown." : "The ad has expired.");
            return;
        }
        // From here on the ad is spent, even if the script refuses the show or the screen is
        // taken. A refusal above leaves the scripted turn unused.
        _shown = true;
        if (!AdNetwork.NextShowOpens(Format))
        {
            Fail("The ad failed to show.");
            return;
        }
        var screen = AdScreen.Current;
        // Present posts the opening to the dispatcher instead of calling it directly, so View is
        // already assigned when Opened runs.
        View = screen.Present(AdNetwork.Name, Kind, AdNetwork.WatchSeconds(Format), AdNetwork.Seed(),
            Opened, rewardEarned, () =>
            {
                View = null;
                OnAdFullScreenContentClosed?.Invoke();
            });
        // The screen holds one full-screen ad at a time, and Present returns null without calling
        // any of the callbacks when it is occupied.
        if (View is null) Fail("Another full-screen ad is already showing.");
    }

    /// <summary>A press on the ad itself (the poster), as a player would tap it.</summary>
    public void Click() => OnAdClicked?.Invoke();

    private void Opened()
    {
        // Listeners hear the opening, then the impression, then the payment, which is left out
        // when the format pays 0 micros or less.
        OnAdFullScreenContentOpened?.Invoke();
        OnAdImpressionRecorded?.Invoke();
        if (AdNetwork.Paid(Format) is { } value) OnAdPaid?.Invoke(value);
    }

    private void Fail(string message)
    {
        var error = new AdError(AdNetwork.InternalError, message);
        // Deferring the event gives success and failure the same timing: both are heard after Show
        // returns.
        GameEngine.Current.Dispatcher.Post(() => OnAdFullScreenContentFailed?.Invoke(error));
    }

    private FullScreenKind Kind => Format switch
    {
        AdFormat.Rewarded => FullScreenKind.Rewarded,
        AdFormat.RewardedInterstitial => FullScreenKind.RewardedInterstitial,
        AdFormat.AppOpen => FullScreenKind.AppOpen,
        _ => FullScreenKind.Interstitial,
    };

    private protected static void LoadInto<T>(AdFormat format, string unitId, AdRequest request, Func<T> make, Action<T?, LoadAdError?> callback)
        where T : FullScreenAd
    {
        // A null argument throws to the caller before the network is asked, so no scripted outcome
        // is used up. The request is only checked here; its extras do not influence the answer.
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(callback);
        AdNetwork.Load(format, unitId, (filled, error) => callback(filled ? make() : null, error));
    }
}

public sealed class InterstitialAd : FullScreenAd
{
    private InterstitialAd(string unitId) : base(AdFormat.Interstitial, unitId) { }

    public static void Load(string unitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> callback) =>
        LoadInto(AdFormat.Interstitial, unitId, request, () => new InterstitialAd(unitId), callback);

    /// <summary>
    /// This format has no reward, so no reward action is passed.
    /// </summary>
    public void Show() => ShowAd(null);
}

public sealed class RewardedAd : FullScreenAd
{
    private RewardedAd(string unitId) : base(AdFormat.Rewarded, unitId) { }

    public static void Load(string unitId, AdRequest request, Action<RewardedAd?, LoadAdError?> callback) =>
        LoadInto(AdFormat.Rewarded, unitId, request, () => new RewardedAd(unitId), callback);

    /// <summary>Shows the ad; <paramref name="userRewardEarned"/> runs only when it was watched to its end.</summary>
    public void Show(Action<Reward>? userRewardEarned) => ShowAd(userRewardEarned is null ? null : () => userRewardEarned(new Reward()));
}

public sealed class RewardedInterstitialAd : FullScreenAd
{
    private RewardedInterstitialAd(string unitId) : base(AdFormat.RewardedInterstitial, unitId) { }

    public static void Load(string unitId, AdRequest request, Action<RewardedInterstitialAd?, LoadAdError?> callback) =>
        LoadInto(AdFormat.RewardedInterstitial, unitId, request, () => new RewardedInterstitialAd(unitId), callback);

    /// <summary>
    /// Without a handler the ad is shown all the same. Otherwise the handler receives a new Reward
    /// with its defaults, 1 of type "coins".
    /// </summary>
    public void Show(Action<Reward>? userRewardEarned) => ShowAd(userRewardEarned is null ? null : () => userRewardEarned(new Reward()));
}

public sealed class AppOpenAd : FullScreenAd
{
    /// <summary>The network's own limit on how long a loaded app-open ad can still be shown.</summary>
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(4);

    private AppOpenAd(string unitId) : base(AdFormat.AppOpen, unitId) { }

    public static void Load(string unitId, AdRequest request, Action<AppOpenAd?, LoadAdError?> callback) =>
        LoadInto(AdFormat.AppOpen, unitId, request, () => new AppOpenAd(unitId), callback);

    /// <summary>
    /// The limit is inclusive: an ad loaded at 10:00 can be shown up to and including 14:00. After
    /// that ShowAd reports it as expired, since neither flag of the base class is set.
    /// </summary>
    public override bool CanShowAd() => base.CanShowAd() && WallClock.Current.UtcNow - LoadedUtc <= Lifetime;

    public void Show() => ShowAd(null);
}
