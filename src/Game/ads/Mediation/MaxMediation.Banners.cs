/*
 * Creates, loads, shows and hides MAX banners by slot, choosing the banner or the medium-rectangle
 * calls by the unit's size. Four flags per slot hold the state: loaded, wanted
 * (_CanShowbannerIfLoaded), showing, and hidden for a full-screen ad (_bannerShowingForAllADs). A
 * show request for a banner that is not loaded records the wish and starts a load, and the loaded
 * event then completes it. HideActiveBanners and ShowActiveBanners bracket a full-screen ad, using
 * the fourth flag to bring back just the banners they took away.
 */
using Curbside.Engine.Core;
using Curbside.Sdk.AppLovin;

namespace Curbside.Game.Ads.Mediation;

public sealed partial class MaxMediation
{
    // ---- banners ----------------------------------------------------------------------------------------------

    private void SetUpBanner(int index)
    {
        if (AdsRemoved)
        {
            PrintStatus("Ads are Removed Through RemoveAds");
            return;
        }
        // Neither index is checked here, so the caller must pass a slot that exists in both
        // arrays.
        var unit = _BannerAdUnit[index];
        var id = _BannerAdId[index];
        switch (unit.bannerSize)
        {
            case BannerSize.MediumRectangle:
                // Listening starts before the view is created, so its first load events find a
                // handler.
                Hear(FeedOf(unit.bannerSize));
                MaxSdk.CreateMRec(id, unit.ViewPosition);
                MaxSdk.SetMRecBackgroundColor(id, Color.Clear);
                break;
            case BannerSize.Adaptive:
            case BannerSize.Banner:
                Hear(FeedOf(unit.bannerSize));
                var adaptive = unit.bannerSize == BannerSize.Adaptive;
                if (adaptive) MaxSdk.GetDeviceSpecificAdaptiveBannerHeight();
                MaxSdk.CreateBanner(id, unit.ViewPosition, adaptive);
                MaxSdk.SetBannerBackgroundColor(id, Color.Clear);
                break;
            default:
                PrintStatus("Nothing _BannerAdUnit[index].bannerSize");
                break;
        }
    }

    public void Load_BannerAd(int index)
    {
        if (!HasBannerSlot(index)) return;
        var id = _BannerAdId[index];
        switch (_BannerAdUnit[index].bannerSize)
        {
            case BannerSize.MediumRectangle:
                // The refresh timer is stopped around the explicit load, since MAX expects manual
                // loads with auto-refresh off, and is started again afterwards.
                MaxSdk.StopMRecAutoRefresh(id);
                MaxSdk.LoadMRec(id);
                PrintStatus($"MaxSdk.LoadBanner(_BannerAdId[{index}]) Called");
                MaxSdk.StartMRecAutoRefresh(id);
                break;
            case BannerSize.Banner:
            case BannerSize.Adaptive:
                MaxSdk.StopBannerAutoRefresh(id);
                MaxSdk.LoadBanner(id);
                PrintStatus($"MaxSdk.LoadBanner(_BannerAdId[{index}]) Called");
                MaxSdk.StartBannerAutoRefresh(id);
                break;
        }
    }

    /// <summary>
    /// More than a test: it records that the banner is wanted and starts a load if there is none.
    /// It returns true only for a loaded banner that is not yet showing.
    /// </summary>
    private bool CanShowBanner(int index)
    {
        if (lowRam)
        {
            PrintStatus("LowRAM");
            return false;
        }
        if (_BannerAdId.Length == 0)
        {
            PrintStatus("_BannerAdId.Length is 0");
            return false;
        }
        if (string.IsNullOrEmpty(_BannerAdId[index]))
        {
            PrintStatus($"__BannerAdId[{index}] is Empty");
            return false;
        }
        // Set before the loaded test, so the wish outlives a refusal. Example: showing slot 0
        // before it is loaded sets this, calls Load_BannerAd and returns false; OnBannerLoaded
        // then finds the wish and shows the slot.
        _CanShowbannerIfLoaded[index] = true;
        if (!_bannerLoaded[index])
        {
            PrintStatus($"_BannerAd at Index {index} is NOT LOADED");
            Load_BannerAd(index);
            return false;
        }
        if (!_bannerShowing[index])
        {
            PrintStatus("_Banner Show called");
            return true;
        }
        PrintStatus("_bannerShowing is true");
        return false;
    }

    /// <summary>
    /// Safe to repeat in the sense that a banner already showing is refused, so the Shown event is
    /// raised once per appearance.
    /// </summary>
    public void Show_BannerAd(int index)
    {
        if (!HasBannerSlot(index) || !CanShowBanner(index))
        {
            PrintStatus("CanShowBanner is False");
            return;
        }
        switch (_BannerAdUnit[index].bannerSize)
        {
            case BannerSize.MediumRectangle: MaxSdk.ShowMRec(_BannerAdId[index]); break;
            case BannerSize.Banner:
            case BannerSize.Adaptive: MaxSdk.ShowBanner(_BannerAdId[index]); break;
            default: PrintStatus("Nothing _BannerAdUnit[index].bannerSize"); break;
        }
        _bannerShowing[index] = true;
        adsController?.BannerAdEvents.Raise(AdStage.Shown);
    }

    public void Hide_BannerAd(int index)
    {
        PrintStatus("_Banner Hide called");
        if (lowRam)
        {
            PrintStatus("LowRAM");
            return;
        }
        if (!HasBannerSlot(index)) return;
        // Hidden now for a full-screen ad, it must not come back when that ad closes: the game asked it away.
        _bannerShowingForAllADs[index] = false;
        // False when the banner was never asked for, or when Hide_BannerAdForADs has already taken
        // it away. In the second case dropping the return mark above is all that is needed.
        if (!_CanShowbannerIfLoaded[index])
        {
            PrintStatus($"_CanShowbannerIfLoaded[{index}] is false so Returning without HideBannner");
            return;
        }
        HideView(index);
        _bannerShowing[index] = false;
        // Dropping the wish also cancels a show still waiting for its load: the banner then loads
        // without appearing.
        _CanShowbannerIfLoaded[index] = false;
        _bannerShowingForAllADs[index] = false;
        adsController?.BannerAdEvents.Raise(AdStage.Closed);
    }

    /// <summary>
    /// Hides the banner for the length of a full-screen ad and marks it for return. Unlike
    /// Hide_BannerAd it raises no Closed event, as the game still counts on the banner.
    /// </summary>
    public void Hide_BannerAdForADs(int index)
    {
        if (lowRam)
        {
            PrintStatus("LowRAM");
            return;
        }
        if (!HasBannerSlot(index)) return;
        switch (_BannerAdUnit[index].bannerSize)
        {
            case BannerSize.MediumRectangle: MaxSdk.HideMRec(_BannerAdId[index]); break;
            case BannerSize.Banner:
            case BannerSize.Adaptive: MaxSdk.HideBanner(_BannerAdId[index]); break;
            default: PrintStatus("Nothing _BannerAdUnit_BannerAdUnit[index].bannerSize"); break;
        }
        _bannerShowing[index] = false;
        // With the wish left standing, a refresh loaded during the full-screen ad would make
        // OnBannerLoaded show the banner over it.
        _CanShowbannerIfLoaded[index] = false;
        _bannerShowingForAllADs[index] = true;
    }

    public void Destroy_BannerAd(int index)
    {
        PrintStatus("_Banner Destroy Called");
        if (lowRam)
        {
            PrintStatus("LowRAM");
            return;
        }
        if (!HasBannerSlot(index)) return;
        if (_BannerAdUnit[index].bannerSize == BannerSize.MediumRectangle) MaxSdk.DestroyMRec(_BannerAdId[index]);
        else MaxSdk.DestroyBanner(_BannerAdId[index]);
        // All four flags fall together, so neither a late loaded event nor ShowActiveBanners tries
        // to show the destroyed view.
        _bannerLoaded[index] = false;
        _bannerShowing[index] = false;
        _CanShowbannerIfLoaded[index] = false;
        _bannerShowingForAllADs[index] = false;
    }

    /// <summary>
    /// Sizes other than the medium rectangle go through the banner calls, as in Destroy_BannerAd.
    /// </summary>
    private void HideView(int index)
    {
        if (_BannerAdUnit[index].bannerSize == BannerSize.MediumRectangle) MaxSdk.HideMRec(_BannerAdId[index]);
        else MaxSdk.HideBanner(_BannerAdId[index]);
    }

    // A slot the configuration does not have is refused with a line instead of an index error.
    private bool HasBannerSlot(int index)
    {
        // Units and identifiers are separate arrays read with the same index, so the slot must
        // exist in both. With four units and three identifiers, slot 3 is refused.
        if (index >= 0 && index < _BannerAdUnit.Length && index < _BannerAdId.Length) return true;
        PrintStatus($"Banner slot {index} does not exist");
        return false;
    }

    /// <summary>
    /// Several slots may share an identifier, so each match is updated. For a wanted banner, Shown
    /// is raised before Loaded.
    /// </summary>
    private void OnBannerLoaded(string unitId, MaxAdInfo info)
    {
        foreach (var i in SlotsOf(_BannerAdId, unitId))
        {
            PrintStatus($"Banner is loaded {unitId} at index {i} ");
            // Must come before the show: with the flag still down, CanShowBanner would start
            // another load instead of showing.
            _bannerLoaded[i] = true;
            PrintStatus($"At Bannerloaded _bannerShowing[i] is {_bannerShowing[i]}");
            // A refresh of a banner already on screen is refused by the show's own check.
            if (_CanShowbannerIfLoaded[i]) Show_BannerAd(i);
            adsController?.BannerAdEvents.Raise(AdStage.Loaded);
        }
    }

    /// <summary>
    /// The wish is left as it is, so a banner asked for earlier still appears when a later load
    /// succeeds.
    /// </summary>
    private void OnBannerLoadFailed(string unitId, MaxErrorInfo error)
    {
        foreach (var i in SlotsOf(_BannerAdId, unitId))
        {
            _bannerLoaded[i] = false;
            PrintStatus("Banner failed to load with error code: " + error.Code);
            adsController?.BannerAdEvents.Raise(AdStage.FailedToLoad);
        }
    }

    private void OnBannerRevenuePaid(string unitId, MaxAdInfo info)
    {
        PrintStatus("Banner revenue paid");
        ReportRevenue(info, 5);
    }

    /// <summary>
    /// Medium rectangles have a handler of their own because their revenue is reported with a
    /// different number than that of the other banners.
    /// </summary>
    private void OnMRecRevenuePaid(string unitId, MaxAdInfo info)
    {
        PrintStatus("Banner revenue paid");
        ReportRevenue(info, 6);
    }

    /// <summary>
    /// The backdrop comes up even if no banner is showing. Hiding all banners takes precedence;
    /// otherwise only top banners go, and only while an app-open ad is up.
    /// </summary>
    public void HideActiveBanners()
    {
        var backdrop = adsController?._LoadingAdStuff.BlackBackgroundImageForBanners;
        if (backdrop.IsAlive()) backdrop!.SetActive(true);
        PrintStatus("HideActiveBanners");
        for (var i = 0; i < _bannerShowing.Length; i++)
        {
            // Banners not on screen are passed over, so they get no return mark and
            // ShowActiveBanners will not bring up one the game had hidden.
            if (!_bannerShowing[i]) continue;
            if (Advanced.HideAllBannersWhenFullScreenAdShown) Hide_BannerAdForADs(i);
            else if (Advanced.OnlyHideTopBannersWhenAppOpenShown && AdsController.showingAppOpen && _BannerAdUnit[i].IsTop) Hide_BannerAdForADs(i);
        }
    }

    /// <summary>
    /// Undoes HideActiveBanners. The backdrop goes first, even when another ad keeps the banners
    /// away.
    /// </summary>
    public void ShowActiveBanners()
    {
        var backdrop = adsController?._LoadingAdStuff.BlackBackgroundImageForBanners;
        if (backdrop.IsAlive()) backdrop!.SetActive(false);
        // Returning here leaves the marks untouched, so a later call, after the last ad has
        // closed, still restores the banners.
        if (AnyFullScreenAdShowing_Max())
        {
            PrintStatus("AnyFullScreenAdShowing_Max returned False, means Any Full Screen Ad Already Active");
            return;
        }
        for (var i = 0; i < _bannerShowingForAllADs.Length; i++)
        {
            if (!_bannerShowingForAllADs[i] || _bannerShowing[i]) continue;
            // The mark is used up before the show. If the banner has lost its load meanwhile,
            // Show_BannerAd records the wish, and the next loaded event brings it back.
            _bannerShowingForAllADs[i] = false;
            Show_BannerAd(i);
        }
    }

    /// <summary>
    /// Looks at this network's flags only; empty arrays count as nothing showing.
    /// </summary>
    public bool AnyFullScreenAdShowing_Max() =>
        isShowingInterstitial.Any(s => s) || isShowingRewarded.Any(s => s) || isShowingAppOpen.Any(s => s);
}
