namespace Curbside.Game.Ads;

/// <summary>
/// What game code may ask of the ads facade, and what it may rely on. Reach the facade with
/// <c>AdsWrapper.GetInstance()</c> and skip the call when that answers null (the application is quitting).
/// Every operation and every callback runs on the main thread. A continuation (<c>Behaviour</c>) is called
/// once when the facade's presentation is over; an absent one is not called. Until the remote switches arrive
/// every placement is off: nothing shows, continuations run at once and rewarded requests call nothing.
/// </summary>
public interface IAdsFacade
{
    /// <summary>Shows the top banners the remote configuration enables; returns at once.</summary>
    void ShowTopBanners();

    /// <summary>Shows the medium rectangle at the bottom left; returns at once.</summary>
    void ShowMediumBannerBottomLeft();

    /// <summary>Hides the medium rectangle at the bottom left; returns at once.</summary>
    void HideMediumBannerBottomLeft();

    /// <summary>
    /// True exactly when an interstitial may be shown now: not removed, a network on, and its cooldown over (a
    /// network that keeps no cooldown may always show).
    /// </summary>
    bool CanShowInterstitialLoading();

    /// <summary>
    /// Sets the time scale to 1 first. Calls <paramref name="Behaviour"/> at once when no interstitial may be shown
    /// or the device is offline; otherwise after a 2.5 s filler panel with an interstitial half way. A second call
    /// while a panel runs replaces the first, whose continuation is then never called.
    /// </summary>
    void ShowInterstitialWithFillerLoading(Action? Behaviour);

    /// <summary>Requests an interstitial when one may be shown; no callback.</summary>
    void ShowInterstitial();

    /// <summary>
    /// Calls <paramref name="Behaviour"/> at once when no interstitial may be shown; otherwise after a 2.5 s real-time
    /// commercial-break panel with an interstitial at 1.25 s. A second call while a break runs replaces the first.
    /// </summary>
    void ShowCommercialBreakWithCooldown(Action? Behaviour);

    /// <summary>
    /// Requests a rewarded advertisement. At most one callback runs, possibly none (no network on, ads removed,
    /// nothing ready yet): never wait for one. <paramref name="reward"/> runs only once the reward is earned.
    /// </summary>
    void ShowRewardedAds(Action? reward, Action? adNotAvailable);

    /// <summary>As <see cref="ShowRewardedAds(Action?, Action?)"/>, but offline only <paramref name="noInternet"/> runs.</summary>
    void ShowRewardedAds(Action? reward, Action? noInternet, Action? adNotAvailable);

    /// <summary>(Re)starts the in-game commercial timer; nothing outside the gameplay scenes.</summary>
    void StartRuntimeCommercial();

    /// <summary>Stops the in-game commercial timer and any countdown; a break already showing finishes.</summary>
    void StopRuntimeCommercial();

    /// <summary>Logs an analytics event when online and analytics has started; otherwise drops it.</summary>
    void FirebaseLog(string message);

    /// <summary>The rate-us prompt record.</summary>
    AdsWrapper.RateUs rateUs { get; }
}
