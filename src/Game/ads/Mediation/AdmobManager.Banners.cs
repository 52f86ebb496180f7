/*
 * Loads, shows, hides and destroys the banner slots, and clears them away while a full-screen ad
 * is up. BuildBannerArrays must run first, as it sizes the arrays that share an index with
 * _BannerAdUnit. A new view gets its handlers before its load starts, and the loaded handler reads
 * _bannerShowing to decide whether the banner stays visible. HideActiveBanners marks what it hides
 * in _bannerShowingForAllADs, and ShowActiveBanners brings back just the marked slots.
 */
using Curbside.Sdk.GoogleMobileAds;

namespace Curbside.Game.Ads.Mediation;

public sealed partial class AdmobManager
{
    public bool AutoLoadBanners;
    public BannerView?[] _bannerViews = [];
    public advanced Advanced = new();
    public bool[] _bannerLoaded = [];
    /// <summary>
    /// Set when a show is asked for, even before the view has loaded, so it also records the wish
    /// that the loaded handler acts on.
    /// </summary>
    public bool[] _bannerShowing = [];
    /// <summary>
    /// True while a slot is hidden for a full-screen ad and due back; a slot that was not showing
    /// is not marked.
    /// </summary>
    public bool[] _bannerShowingForAllADs = [];
    public string[] _BannerAdId = [];
    public _bannerAd[] _BannerAdUnit = [];

    private bannerAdEvents BEvents => adsController?.BannerAdEvents ?? _noBannerEvents;
    private readonly bannerAdEvents _noBannerEvents = new();

    /// <summary>
    /// A rebuild destroys the old views before dropping the array that holds them, and the flags
    /// restart as false.
    /// </summary>
    private void BuildBannerArrays()
    {
        var n = _BannerAdUnit.Length;
        _BannerAdId = new string[n];
        for (var i = 0; i < n; i++) _BannerAdId[i] = _TestMode ? TestBannerId : _BannerAdUnit[i].Id;
        foreach (var view in _bannerViews) view?.Destroy();
        _bannerViews = new BannerView?[n];
        _bannerLoaded = new bool[n];
        _bannerShowing = new bool[n];
        _bannerShowingForAllADs = new bool[n];
    }

    /// <summary>
    /// Preloads out of sight: _bannerShowing is not set here, so the loaded handler hides the
    /// banner unless Show_BannerAd is called in the meantime.
    /// </summary>
    public void Load_BannerAd(int index)
    {
        PrintStatus($"Load_BannerAd [{index}] Called");
        if (LowMemory()) return;
        LoadAndShow_BannerAd(index);
        PrintStatus("Banner Not Loaded at index " + index + " so loading to Show");
    }

    private void LoadAndShow_BannerAd(int index)
    {
        PrintStatus("_Banner LoadAndShow called ");
        if (LowMemory())
        {
            PrintStatus("lowDeviceSpecs == true");
            return;
        }
        if (AdsRemoved)
        {
            PrintStatus("Ads Removed Through RemoveAds Function");
            return;
        }
        if (!InRange(_bannerViews, index)) return;
        if (_bannerViews[index] is not null)
        {
            // The method goes on after this to build a new view. The destroy also clears
            // _bannerShowing, so a banner that was visible is reloaded hidden until it is shown
            // again.
            Destroy_BannerAd(index);
            PrintStatus("returning Because _bannerViews[index] is not null");
        }
        var unit = _BannerAdUnit[index];
        var view = new BannerView(_BannerAdId[index], unit.Size, unit._AdPosition);
        _bannerViews[index] = view;
        RegisterBannerEvents(view, index);
        var request = new AdRequest();
        // The three top positions send "top" and the others "bottom". Size has no case of its own
        // for collapsible, so the view is created with the plain Banner size.
        if (unit.adSize == BannerAdSize.collapsible) request.Extras["collapsible"] = unit.AtTop ? "top" : "bottom";
        view.LoadAd(request);
    }

    public void Show_BannerAd(int index)
    {
        PrintStatus($"Show_BannerAd [{index}] Called");
        if (LowMemory() || !InRange(_bannerViews, index)) return;
        if (_bannerShowing[index])
        {
            PrintStatus($"Already bannerShowing [{index}] because _bannerShowing[{index}]==true");
            return;
        }
        // Must come before the load below, or the loaded handler would hide the banner that was
        // just asked for.
        _bannerShowing[index] = true;
        PrintStatus($"_bannerLoaded[index] at index {index} is {_bannerLoaded[index]}");
        if (_bannerViews[index] is { } view)
        {
            view.Show();
            PrintStatus("Banner shown at index " + index);
        }
        else if (!_bannerLoaded[index])
        {
            LoadAndShow_BannerAd(index);
            PrintStatus("Banner Not Loaded at index " + index + " so loading to Show");
        }
    }

    public void Hide_BannerAd(int index)
    {
        PrintStatus($"Hide_BannerAd [{index}] Called");
        if (!InRange(_bannerViews, index)) return;
        _bannerShowing[index] = false;
        if (_bannerViews[index] is { } view)
        {
            view.Hide();
            PrintStatus("Banner Hidden at index " + index);
            // A banner that finishes loading unasked also comes through here, so it raises Loaded
            // and then Closed.
            BEvents.Raise(AdStage.Closed);
        }
        else PrintStatus($"_bannerViews[{index}] = null Cant call Hide Banner ");
    }

    public void Destroy_BannerAd(int index)
    {
        PrintStatus($"Destroy_BannerAd [{index}] Called");
        if (!InRange(_bannerViews, index)) return;
        if (_bannerViews[index] is { } view)
        {
            view.Destroy();
            _bannerViews[index] = null;
            PrintStatus($"Destroying Banner at {index}");
        }
        // The flags are cleared even when the slot has no view, so they match an empty slot in
        // either case.
        _bannerLoaded[index] = false;
        _bannerShowing[index] = false;
        _bannerShowingForAllADs[index] = false;
    }

    private void RegisterBannerEvents(BannerView view, int index)
    {
        view.OnBannerAdLoaded += () =>
        {
            _bannerLoaded[index] = true;
            BEvents.Raise(AdStage.Loaded);
            if (_bannerShowing[index]) BEvents.Raise(AdStage.Shown);
            else
            {
                Hide_BannerAd(index);
                PrintStatus("OnBannerAdLoaded Called Hide Because _bannerShowing[index] == false");
            }
            PrintStatus($"OnBannerAdLoaded at index Banner[{index}]");
        };
        view.OnBannerAdLoadFailed += error =>
        {
            _bannerLoaded[index] = false;
            // Without this, a later Show_BannerAd would return as already showing.
            _bannerShowing[index] = false;
            LoadFailed("_bannerViews " + index + " Banner ad failed to load with error: " + error, error);
            BEvents.Raise(AdStage.FailedToLoad);
        };
        view.OnAdPaid += value => ReportRevenue(value, _BannerAdId[index], "Banner", 5);
        view.OnAdImpressionRecorded += () => PrintStatus($"Banner[{index}] view recorded an impression.");
        view.OnAdClicked += () => PrintStatus($"Banner[{index}] view was clicked.");
        view.OnAdFullScreenContentOpened += () => PrintStatus($"Banner[{index}] view full screen content opened.");
        view.OnAdFullScreenContentClosed += () =>
        {
            PrintStatus($"Banner[{index}] view full screen content closed.");
            if (_BannerAdUnit[index].adSize != BannerAdSize.collapsible || !view.IsCollapsible()) return;
            BEvents.Raise(AdStage.FullScreenDisplayClosed);
            PrintStatus("Banner is collapsible");
        };
    }

    public void HideActiveBanners()
    {
        adsController?._LoadingAdStuff.BlackBackgroundImageForBanners?.SetActive(true);
        PrintStatus("HideActiveBanners Called");
        // The first option wins over the second. With both off, just the backdrop changes and the
        // banners stay.
        if (Advanced.HideAllBannersWhenFullScreenAdShown) HideForFullScreen(topOnly: false);
        else if (Advanced.OnlyHideTopBannersWhenAppOpenShown && AdsController.showingAppOpen) HideActiveBannersForAppOpen();
    }

    public void HideActiveBannersForAppOpen() => HideForFullScreen(topOnly: true);

    // One banner-closed event per hidden slot: a slot is closed once, not once before and once after the hide.
    private void HideForFullScreen(bool topOnly)
    {
        for (var i = 0; i < _bannerViews.Length; i++)
        {
            // With topOnly, a visible top banner is hidden and marked, while a visible bottom
            // banner and a top banner that was not showing are left alone.
            if (_bannerViews[i] is not { } view || !_bannerShowing[i] || (topOnly && !_BannerAdUnit[i].AtTop)) continue;
            view.Hide();
            _bannerShowing[i] = false;
            _bannerShowingForAllADs[i] = true;
            BEvents.Raise(AdStage.Closed);
        }
    }

    public void ShowActiveBanners()
    {
        PrintStatus("ShowActiveBanners Called");
        adsController?._LoadingAdStuff.BlackBackgroundImageForBanners?.SetActive(false);
        for (var i = 0; i < _bannerViews.Length; i++)
        {
            // The mark is cleared after the show, so a second call leaves the slot alone. A slot
            // destroyed in the meantime has neither view nor mark and is skipped.
            if (_bannerViews[i] is not { } view || !_bannerShowingForAllADs[i]) continue;
            view.Show();
            _bannerShowing[i] = true;
            _bannerShowingForAllADs[i] = false;
        }
    }
}
