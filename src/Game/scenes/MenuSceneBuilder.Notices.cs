/*
 * Builds the panels that lie over the menu: the checkpoint unlock offer, three short notices and
 * the rating prompt. The offer sits on the menu's own canvas, while notices and prompt get
 * canvases of order 20 and 30, so the prompt is drawn above the notices. The offer and the notices
 * are handed to MenuManager through its fields; the prompt goes to the rateUs object of AdsWrapper
 * instead.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.Game.Ads;
using Curbside.Game.Menus;

namespace Curbside.Game.Scenes;

/// <summary>The menu's checkpoint unlock offer, its notices and the rate-us prompt.</summary>
public static partial class MenuSceneBuilder
{
    // ---- checkpoint unlock offer, notices, rate prompt ------------------------------------------------------

    private static void BuildCheckPointLocked(MenuManager menu, Canvas canvas)
    {
        var screen = Screen(canvas, "CheckPoint Mode Locked", dim: true);
        menu.checkPointModeLockedPanel = screen.SceneObject;
        var card = CardOn(screen, "CHECKPOINT MODE IS LOCKED", new Vector2(1200, 600));
        // The same rule is worded and counted in CheckpointUnlockHint (levels 1 to 3 of mode 0),
        // so change both together.
        var t = Ui.Text(card, "Finish levels 1, 2 and 3 of level mode to open it, or watch an advert to open it now.", 40f, Soft).At(AnchorPreset.Center, new Vector2(0, 20), new Vector2(1000, 200));
        t.Wrap = true;
        Btn(card, "WATCH AD", menu.UnlockCheckPointVideoReward, AnchorPreset.Bottom, new Vector2(-220, 60), new Vector2(360, 100), Green);
        Btn(card, "CLOSE", menu.closeCheckPointModeLocked, AnchorPreset.Bottom, new Vector2(220, 60), new Vector2(360, 100), Gray);
    }

    private static void BuildNotices(MenuManager menu)
    {
        // Notices sit above every panel, the garage and daily reward included.
        var canvas = Ui.Canvas("Notice Canvas", 20);
        // Each notice takes the same place at the top and starts hidden; the returned object is
        // what the menu needs to switch it on and off.
        SceneObject Notice(string name, string text, Color color)
        {
            var box = Ui.Panel(canvas, color, name).At(AnchorPreset.Top, new Vector2(0, -190), new Vector2(1000, 120));
            Ui.Text(box, text, 42f, Color.White);
            box.SceneObject.SetActive(false);
            return box.SceneObject;
        }
        menu.RewardNotAvailable = Notice("Reward Not Available", "No advert is available right now. Try again soon.", Red);
        menu.InternetNotAvailable = Notice("Internet Not Available", "No internet connection.", Red);
        // A tint of its own: in the card colour it would read as the title of the screen it covers.
        var soon = Notice("Under Development", "Story mode is coming soon.", new Color(0.2f, 0.32f, 0.5f));
        // Btn needs a component as its parent and Notice returns the scene object, hence the
        // lookup. At 80 units high the button leaves 20 above and below in the 120-unit box.
        Btn(soon.GetComponent<RectTransform>()!, "✕", menu.closeUnderDevelopmentMode, AnchorPreset.Right, new Vector2(-16, 0), new Vector2(80, 80), Gray);
        menu.UnderDevelopment = soon;
    }

    private static void BuildRateUs()
    {
        var ads = AdsWrapper.GetInstance();
        // Without an ads object there is nothing to own the prompt, so not even its canvas is
        // created.
        if (ads is null) return;
        var canvas = Ui.Canvas("RateUsCanvas", 30);
        var dim = Ui.Panel(canvas, Dim, "RateUsPanel", rounded: false);
        var card = CardOn(dim, "ENJOYING CURBSIDE?", new Vector2(1000, 560));
        Ui.Text(card, "Your rating helps the crew keep the streets clean.", 38f, Color.White).At(AnchorPreset.Center, new Vector2(0, 110), new Vector2(900, 80));
        AdPanels.AddStars(card, new Vector2(0, 10));
        // The click action is empty here; the button itself is passed to rateUs below.
        var later = Btn(card, "LATER", () => { }, AnchorPreset.Bottom, new Vector2(0, 50), new Vector2(300, 100), Gray);
        ads.rateUs.panel = dim.SceneObject;
        ads.rateUs.laterButton = later;
        // Init comes last, once the panel and the button it may use are both assigned.
        ads.rateUs.Init();
    }
}
