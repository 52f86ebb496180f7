/*
 * Carries a full-screen ad from its load answer to its closing. LoadInto waits for AdNetwork and
 * builds the ad on a fill; a derived class's Show leads to ShowAd, which has AdScreen present it
 * and wires opening, reward, closing and presses back to this object. _shown and _destroyed only
 * go from false to true, so an instance gets a single attempt.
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
        // LoadInto constructs the ad when a filled answer arrives, so its age counts from the
        // answer, not from the request.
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
        _destroyed = true;
        View?.Dismiss();
    }

    private protected void ShowAd(Action? rewardEarned)
    {
        if (!CanShowAd())
        {
            // Destruction is named first when both flags are set. With neither set, the refusal
            // came from an override of CanShowAd, hence the expiry text.
            Fail(_destroyed ? "The ad has been destroyed." : _shown ? "The ad has already been shown." : "The ad has expired.");
            return;
        }
        // Set before the result is known, so an attempt that fails further down still uses up the
        // ad.
        _shown = true;
        if (!AdNetwork.NextShowOpens(Format))
        {
            Fail("The ad failed to show.");
            return;
        }
        var screen = AdScreen.Current;
        View = screen.Present(AdNetwork.Name, Kind, AdNetwork.WatchSeconds(Format), AdNetwork.Seed(),
            Opened, rewardEarned, () =>
            {
                // Cleared before the event, so a closed handler already finds no view here.
                View = null;
                OnAdFullScreenContentClosed?.Invoke();
            }, Click);
        if (View is null) Fail("Another full-screen ad is already showing.");
    }

    /// <summary>A press on the ad itself (the poster), as a player would tap it.</summary>
    public void Click() => OnAdClicked?.Invoke();

    private void Opened()
    {
        OnAdFullScreenContentOpened?.Invoke();
        OnAdImpressionRecorded?.Invoke();
        if (AdNetwork.Paid(Format) is { } value) OnAdPaid?.Invoke(value);
    }

    private void Fail(string message)
    {
        var error = new AdError(AdNetwork.InternalError, message);
        // Posted so that failure handlers run after Show has returned, not inside the call.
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
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(callback);
        // An answer with neither ad nor error reaches the callback as two nulls, so callers must
        // handle that case.
        AdNetwork.Load(format, unitId, (filled, error) => callback(filled ? make() : null, error));
    }
}
