/*
 * Builds the menu's first screen: the profile card, the coin balance, the logo and the buttons
 * that lead on from there. BuildMain creates the widgets on the given canvas and hands over the
 * ones other code has to reach: the screen, avatar, flag and name go into fields of MenuManager,
 * and the coin text joins the caller's list. Presses go to MenuManager methods, so this code
 * decides only layout and starting content.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Content;
using Curbside.Game.Menus;

namespace Curbside.Game.Scenes;

/// <summary>The menu's main screen.</summary>
public static partial class MenuSceneBuilder
{
    // ---- main screen ----------------------------------------------------------------------------------------

    private static void BuildMain(MenuManager menu, Canvas canvas, List<Text> coins)
    {
        var main = Screen(canvas, "Main Screen", dim: false, active: true);
        menu.mainScreen = main.SceneObject;

        // Profile card: avatar, flag and name; pressing it opens the profile flow.
        var profile = PlainButton(main, "Profile Button", () => menu.OpenProfile(false), new Vector2(620, 170), Card).At(AnchorPreset.TopLeft, new Vector2(40, -40), new Vector2(620, 170));
        var avatar = Ui.Image(profile, MenuArt.Avatars[0], null, new Vector2(130, 130), "Avatar").At(AnchorPreset.Left, new Vector2(20, 0), new Vector2(130, 130));
        // With raycasts off the picture does not take the pointer, so a press on it is left to the
        // profile button beneath.
        avatar.RaycastTarget = false;
        menu.avatarImg = avatar;
        var flag = Ui.Image(profile, MenuArt.Flags[0], null, new Vector2(84, 56), "Flag").At(AnchorPreset.TopLeft, new Vector2(170, -28), new Vector2(84, 56));
        flag.RaycastTarget = false;
        menu.FlagImg = flag;
        // The name comes from the saved preferences, with an empty string when none is stored, and
        // passes through PlayerName.Label before it is shown.
        var name = Ui.Text(profile, PlayerName.Label(PreferenceStore.GetString("Name", "")), 46f, Color.White, TextAlign.MiddleLeft, "Name").At(AnchorPreset.BottomLeft, new Vector2(170, 20), new Vector2(420, 70));
        // A long name shrinks to fit its 420 by 70 box, but not below size 24.
        name.BestFit = true;
        name.MinFontSize = 24f;
        menu.nameTxt = name;

        // Coin balance with the rewarded top-up.
        var purse = Ui.Panel(main, Card, "Coins").At(AnchorPreset.TopRight, new Vector2(-40, -40), new Vector2(520, 110));
        Ui.Image(purse, ScreenIcons.Coin, MenuLook.Accent, new Vector2(72, 72), "Coin").At(AnchorPreset.Left, new Vector2(24, 0), new Vector2(64, 64)).RaycastTarget = false;
        var coinTxt = Ui.Text(purse, "0", 50f, Color.White, TextAlign.MiddleLeft, "Amount").At(AnchorPreset.Left, new Vector2(104, 0), new Vector2(220, 80));
        coinTxt.BestFit = true;
        // The caller owns this list; whoever holds it can write a new balance without searching
        // the screen for the text.
        coins.Add(coinTxt);
        Btn(purse, "+1000", menu.ShowReward, AnchorPreset.Right, new Vector2(-14, 0), new Vector2(170, 82), Green, 36f);

        // Under the trucks, above PLAY: the top of the screen moves down under a top banner, and a title up there
        // would lie across the depot's sign.
        MenuLook.Logo(main, AnchorPreset.Bottom, new Vector2(0, 300), 96f);

        // Offsets run from the bottom edge: PLAY covers 70 to 220, which leaves 80 units under the
        // logo at 300.
        Btn(main, "PLAY", menu.OpenGarage, AnchorPreset.Bottom, new Vector2(0, 70), new Vector2(460, 150), MenuLook.Accent, 70f);
        Btn(main, "SETTINGS", () => menu.OpenSettingsScreen(0), AnchorPreset.Bottom, new Vector2(-560, 80), new Vector2(300, 100), Gray);
        Btn(main, "DAILY REWARD", menu.openDailyReward, AnchorPreset.Bottom, new Vector2(-560, 200), new Vector2(300, 100), Green, 34f);
        Btn(main, "RATE US", menu.RateApp, AnchorPreset.Bottom, new Vector2(560, 200), new Vector2(300, 100), Gray);
        Btn(main, "MORE GAMES", menu.MoreGames, AnchorPreset.Bottom, new Vector2(560, 80), new Vector2(300, 100), Gray, 36f);
        // The purse ends 150 units below the top (40 + 110), so QUIT, starting at 170, clears it
        // by 20.
        Btn(main, "QUIT", menu.OpenExitScreen, AnchorPreset.TopRight, new Vector2(-40, -170), new Vector2(200, 80), Red, 34f);
        Btn(main, "Privacy", menu.PrivacyPolicy, AnchorPreset.BottomLeft, new Vector2(30, 20), new Vector2(180, 56), Card, 28f).GetComponentInChildren<Text>()!.Color = Soft;
    }
}
