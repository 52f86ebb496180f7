/*
 * Assembles the ads object in code, so that a scene needs no prepared layout for it. Build creates
 * the object switched off, adds the two network managers and then the controller, links them in
 * both directions, lets the caller adjust them and only then switches the object on. Panels draws
 * the interface on a canvas of its own and hands back references, which Build passes to the
 * controller. AdmobBanners turns the placement table into units in the same order, so a slot
 * number means the same placement in both.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.Sdk.GoogleMobileAds;
using Color = Curbside.Engine.Core.Color;

namespace Curbside.Game.Ads.Mediation;

/// <summary>
/// The ads object a start-up scene places: the mediation core, both network managers and the core's panels
/// (loading countdown, black backdrop, cookie question, no-internet notice), with the banner units laid out from
/// the placement table, one per slot.
/// </summary>
public static class AdsSetup
{
    /// <summary>
    /// One order for the whole canvas that Panels creates, so the backdrop, countdown, cookie
    /// question and offline strip move together against other canvases when it changes.
    /// </summary>
    public const int PanelSortOrder = 29990;

    /// <summary>
    /// The caller gets the controller back with its object already active. Settings that must be in
    /// place before that belong in configure, not after the call.
    /// </summary>
    public static AdsController Build(bool askCookieConsent = false, Action<AdmobManager, AdsController>? configure = null)
    {
        var obj = new SceneObject("Ads");
        // The object stays off while the managers and the controller are only partly linked.
        // Switching it on earlier would expose managers whose adsController is still null.
        obj.SetActive(false);
        var admob = obj.AddComponent(new AdmobManager
        {
            _AskCookieConsent = askCookieConsent,
            _InterstitialAdUnit = [new()],
            _RewardedAdUnit = [new()],
            _RewardedInterstitalAdUnit = [new()],
            _AppOpenAdUnit = [new()],
            _BannerAdUnit = AdmobBanners(),
            Advanced = new advanced { HideAllBannersWhenFullScreenAdShown = true },
            UseCoolDown = true,
            CoolDownTime = 10f,
            ShowAppOpenAtStartup = true,
            ShowAppOpenAtResume = true,
        });
        // Unlike the AdMob manager, whose units are set in its initializer, this one fills in its
        // units through its own call, before it is attached.
        var max = new MaxMediation();
        max.UseGameUnits();
        obj.AddComponent(max);
        var panels = Panels();
        // The references run in a circle: the controller takes both managers here, and the
        // managers receive the controller just below, once it exists.
        var ads = obj.AddComponent(new AdsController
        {
            _admobManager = admob,
            _maxMediation = max,
            adPriority = [AdNetwork.Max, AdNetwork.AdMob],
            _LoadingAdStuff = panels.Loading,
            _CookieConsent = panels.Cookie,
            InternetCheck = new internetCheck { panel = panels.NoInternet, repeatCheck = true },
            CheckInternetConnectivity = true,
        });
        admob.adsController = ads;
        max.adsController = ads;
        // Runs after the links are made and before activation, so a caller can override the values
        // above and already follow admob.adsController.
        configure?.Invoke(admob, ads);
        obj.SetActive(true);
        return ads;
    }

    /// <summary>AdMob's banner units, one per banner placement in slot order (its test units stand in for ids).</summary>
    public static _bannerAd[] AdmobBanners() =>
    [
        .. AdPlacements.Banners.Select(p => new _bannerAd
        {
            _AdPosition = p.Spot switch
            {
                BannerSpot.TopRight => AdPosition.TopRight,
                BannerSpot.TopLeft => AdPosition.TopLeft,
                BannerSpot.BottomLeft => AdPosition.BottomLeft,
                _ => AdPosition.Top,
            },
            adSize = p.Shape switch
            {
                BannerShape.MediumRectangle => BannerAdSize.MediumRectangle,
                BannerShape.Adaptive => BannerAdSize.adaptiveSize,
                _ => BannerAdSize.Banner,
            },
        }),
    ];

    /// <summary>
    /// Each panel is built and then switched off, so nothing is visible until the code holding
    /// these references turns it on.
    /// </summary>
    private static (_loadingAdStuff Loading, _cookieConsent Cookie, SceneObject NoInternet) Panels()
    {
        var canvas = Ui.Canvas("Ads panels", PanelSortOrder);
        // The canvas is a separate object, not a child of the ads object, so it has to be kept
        // across scene loads by itself. Otherwise the controller would be left holding destroyed
        // panels.
        canvas.SceneObject.DontDestroyOnLoad();

        // Kept apart from the countdown's own background, because MaxMediation switches this one
        // on in HideActiveBanners and off in ShowActiveBanners, whether or not a countdown runs.
        var backdrop = Ui.Panel(canvas, Color.Black, "Black backdrop", rounded: false).SceneObject;
        backdrop.SetActive(false);

        // Parent of the whole countdown: switching it off also hides the dimming background and
        // the card. The number and the bar get a group each under the card, so either style can be
        // shown without the other.
        var timer = Ui.Rect(canvas, "Ad countdown");
        var background = Ui.Panel(timer, new Color(0, 0, 0, 0.75f), "Background", rounded: false).SceneObject;
        var card = Ui.Panel(timer, null, "Card");
        card.RectTransform.AnchorTo(AnchorPreset.Center, Vector2.Zero, new Vector2(620, 300));
        var title = Ui.Text(card, "Advertisement coming up", 44, name: "Title");
        title.RectTransform.AnchorTo(AnchorPreset.Top, new Vector2(0, -30), new Vector2(600, 60));
        var integer = Ui.Rect(card, "Number");
        var display = Ui.Text(integer, "3", 110, name: "Countdown");
        display.RectTransform.AnchorTo(AnchorPreset.Center, new Vector2(0, -30), new Vector2(300, 140));
        var barGroup = Ui.Rect(card, "Bar");
        var bar = Ui.Slider(barGroup, size: new Vector2(520, 40), name: "Loading bar");
        bar.RectTransform.AnchorTo(AnchorPreset.Center, new Vector2(0, -40), new Vector2(520, 40));
        // The bar only displays progress; the player must not be able to drag it.
        bar.Interactable = false;
        timer.SceneObject.SetActive(false);

        var cookie = Ui.Panel(canvas, new Color(0, 0, 0, 0.8f), "Cookie question", rounded: false);
        var cookieCard = Ui.Panel(cookie, null, "Card");
        cookieCard.RectTransform.AnchorTo(AnchorPreset.Center, Vector2.Zero, new Vector2(900, 420));
        var question = Ui.Text(cookieCard, "This game uses cookies and your device's advertising identifier to show ads. Do you agree?", 40, name: "Question");
        question.Wrap = true;
        question.RectTransform.AnchorTo(AnchorPreset.Top, new Vector2(0, -40), new Vector2(820, 200));
        var yes = Ui.Button(cookieCard, "Accept", size: new Vector2(300, 100));
        // The buttons are 300 wide and centred 170 to either side, so their inner edges lie at -20
        // and 20, a gap of 40.
        yes.RectTransform.AnchorTo(AnchorPreset.Bottom, new Vector2(-170, 40), new Vector2(300, 100));
        var no = Ui.Button(cookieCard, "Decline", size: new Vector2(300, 100), color: new Color(0.7f, 0.7f, 0.72f));
        no.RectTransform.AnchorTo(AnchorPreset.Bottom, new Vector2(170, 40), new Vector2(300, 100));
        cookie.SceneObject.SetActive(false);

        var offline = Ui.Panel(canvas, new Color(0.6f, 0.1f, 0.1f, 0.92f), "No internet");
        // A thin strip at the very bottom: it comes up over dialogs (a paused game asking for an ad), so it must
        // stay below their buttons.
        offline.RectTransform.AnchorTo(AnchorPreset.Bottom, new Vector2(0, 10), new Vector2(760, 66));
        Ui.Text(offline, "No internet connection", 36, name: "Message");
        offline.SceneObject.SetActive(false);

        var loading = new _loadingAdStuff
        {
            _Timer_Panel = timer.SceneObject,
            _FullScreenBackGround = background,
            _CountdownDisplay = display,
            LoadingType_Integer = integer.SceneObject,
            LoadingType_Bar = barGroup.SceneObject,
            Loading_Bar = bar,
            BlackBackgroundImageForBanners = backdrop,
        };
        // The buttons are passed along without click handlers; the answer is not handled here.
        return (loading, new _cookieConsent { consentPanel = cookie.SceneObject, yesButton = yes, noButton = no }, offline.SceneObject);
    }
}
