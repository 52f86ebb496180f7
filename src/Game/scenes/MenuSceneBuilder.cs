using System.Globalization;
using System.Numerics;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Ads;
using Curbside.Game.Content;
using Curbside.Game.Gameplay;
using Curbside.Game.Menus;
using Curbside.Game.Presentation;

namespace Curbside.Game.Scenes;

/// <summary>
/// Builds "MenuScene": the depot yard with the trucks under the levels' sky and sun, the fixed menu camera, and the
/// menu's panels (main, mode, both level grids, settings, exit prompt, avatar, flag and profile, the checkpoint
/// unlock offer and the notices), every one wired into <see cref="MenuManager"/>.
/// </summary>
public static class MenuSceneBuilder
{
    private static readonly Color Dim = ScreenKit.Dim;
    private static readonly Color Card = ScreenKit.Card;
    private static readonly Color Green = ScreenKit.Green;
    private static readonly Color Red = ScreenKit.Red;
    private static readonly Color Gray = ScreenKit.Gray;
    private static readonly Color Soft = ScreenKit.Soft;

    /// <summary>Where the menu camera stands and what it looks at.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 5.2f, -24f);
    public static readonly Vector3 CameraTarget = new(0f, 1.6f, 0f);

    public static void Build(Scene scene) => BuildMenu();

    public static MenuManager BuildMenu()
    {
        // Back at the menu, a player's own level is over: the grid plays the shipped ones.
        CustomLevel.End();
        var menu = new MenuManager
        {
            rateURL = "https://curbside.example/rate",
            moreGamesURL = "https://curbside.example/games",
            privacyURL = "https://curbside.example/privacy",
            adURL = "https://curbside.example/promo",
        };
        var trucks = BuildWorld(menu);
        BuildAudio(menu);

        var canvas = Ui.Canvas("Menu Canvas");
        canvas.KeepsClearOfCovers = true;
        var coins = new List<Text>();
        BuildMain(menu, canvas, coins);
        BuildMode(menu, canvas);
        menu.levelScreen = BuildGrid(menu, canvas, "Level Screen", "LEVEL MODE", 0, menu.allLevels, menu.backToModeScreen);
        menu.checkPointLevels = BuildGrid(menu, canvas, "Checkpoint Levels", "CHECKPOINT MODE", 1, menu.allCheckPointsLevels, menu.backToCheckPointModeScreen);
        // Draw order is build order: the garage over the main screens, then what may open over the garage
        // (settings, the profile flow), then the garage's notice and the daily reward.
        var orbit = GarageSceneParts.BuildOrbitCamera(null, trucks);
        menu.orbitCam = orbit.SceneObject;
        menu.flyCam = GarageSceneParts.BuildFlyCamera(orbit);
        var garage = GarageSceneParts.BuildGaragePanel(canvas, trucks, orbit);
        menu.garageScreen = garage.Screen;
        menu.avatarImgGarage = garage.AvatarImg;
        menu.FlagImgGarage = garage.FlagImg;
        menu.nameTxtGarage = garage.NameTxt;
        garage.NameTxt.Value = PlayerName.Label(PreferenceStore.GetString("Name", ""));
        garage.SettingsButton.OnClick.AddListener(() => menu.OpenSettingsScreen(1));
        garage.ProfileButton.OnClick.AddListener(() => menu.OpenProfile(true));
        coins.Add(garage.CashTxt);
        BuildSettings(menu, canvas);
        BuildExit(menu, canvas);
        var profile = BuildProfile(menu, canvas);
        BuildAvatars(menu, canvas, profile);
        BuildFlags(menu, canvas, profile);
        BuildCheckPointLocked(menu, canvas);
        menu.insufficientScreen = GarageSceneParts.BuildInsufficientNotice(canvas);
        var daily = GarageSceneParts.BuildDailyReward(canvas);
        menu.dailyRewardScreen = daily.Panel;
        menu.rewardSuccess = daily.RewardSuccess;
        BuildNotices(menu);
        BuildRateUs();
        menu.allCoinTxts = [.. coins];
        ShowRunChoice(menu, profile);

        new SceneObject("MenuManager").AddComponent(menu);
        return menu;
    }

    /// <summary>The avatar and flag chosen earlier in this run come back with the rebuilt menu (after a level, say).</summary>
    private static void ShowRunChoice(MenuManager menu, ProfileManager profile)
    {
        menu.selectedAvatar = Math.Clamp(MenuManager.RunAvatar, 0, MenuArt.Avatars.Count - 1);
        menu.selectedFlag = Math.Clamp(MenuManager.RunFlag, 0, MenuArt.Flags.Count - 1);
        foreach (var image in new[] { menu.avatarImg, menu.avatarImgGarage, profile.avatarImg })
            if (image is not null) image.Sprite = MenuArt.Avatars[menu.selectedAvatar];
        foreach (var image in new[] { menu.FlagImg, menu.FlagImgGarage })
            if (image is not null) image.Sprite = MenuArt.Flags[menu.selectedFlag];
    }

    /// <summary>The touch-control mode the player chose last time; an unknown stored value changes nothing.</summary>
    public static void ApplyStoredControlMode() => Gameplay.PlayerSettings.ApplyStoredControl();

    // ---- the yard -------------------------------------------------------------------------------------------

    private static GarageTrucks BuildWorld(MenuManager menu)
    {
        RenderSettings.Current.SetSky(SkyMaterial.Day);
        ScreenKit.FogAndSun();

        var env = new SceneObject("Env");
        env.SetActive(false);
        menu.Env = env;
        BuildYard(env.Transform);
        var trucks = GarageSceneParts.BuildTrucks(new SceneObject("Trucks", env.Transform).Transform);

        var cam = new SceneObject("MenuCamera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = CameraPosition;
        cam.Transform.LookAt(CameraTarget);
        cam.AddComponent(new Camera { FieldOfView = 50f, FarClip = 600f });
        menu.menuCam = cam;

        new SceneObject("Listener").AddComponent<AudioListener>();
        return trucks;
    }

    /// <summary>The depot: a paved yard with bays, the depot shed behind, fences, bins, lamps and a few trees.</summary>
    private static void BuildYard(Transform env)
    {
        var yard = new SceneObject("Yard", env).Transform;
        GameArt.Box(yard, "Ground", new Vector3(0, -0.05f, 20f), new Vector3(260f, 0.1f, 220f), GameArt.Grass, isStatic: true);
        GameArt.Box(yard, "Apron", new Vector3(0, 0.01f, 4f), new Vector3(44f, 0.04f, 40f), GameArt.Asphalt, isStatic: true);
        GameArt.Box(yard, "Road", new Vector3(0, 0.005f, -24f), new Vector3(260f, 0.03f, 12f), GameArt.Asphalt, isStatic: true);
        GameArt.Box(yard, "Kerb", new Vector3(0, 0.08f, -17.8f), new Vector3(260f, 0.16f, 0.5f), GameArt.Kerb, isStatic: true);
        for (var i = -2; i <= 2; i++)
        {
            // Bay lines either side of each truck.
            GameArt.Box(yard, $"BayLine{i}", new Vector3(-4.5f + 9f * i + (i > 0 ? 0 : 0), 0.04f, 0f), new Vector3(0.18f, 0.02f, 11f), GameArt.LaneMark, isStatic: true);
        }
        for (var x = -120f; x <= 120f; x += 8f)
            GameArt.Box(yard, "Dash", new Vector3(x, 0.03f, -24f), new Vector3(3.5f, 0.02f, 0.2f), GameArt.LaneMark, isStatic: true);

        // The shed: a long hall with three roller doors behind the bays, a roof and the company sign.
        var shedColor = Color.FromBytes(0xc9, 0xcd, 0xd2);
        GameArt.Box(yard, "Shed", new Vector3(0, 4.5f, 14f), new Vector3(36f, 9f, 10f), shedColor, isStatic: true);
        GameArt.Box(yard, "Roof", new Vector3(0, 9.2f, 14f), new Vector3(37f, 0.5f, 11f), Color.FromBytes(0x5a, 0x61, 0x6b), isStatic: true);
        for (var i = 0; i < 3; i++)
        {
            GameArt.Box(yard, $"Door{i}", new Vector3(-9f + 9f * i, 2.9f, 8.95f), new Vector3(6.4f, 5.8f, 0.1f), Color.FromBytes(0x7c, 0x84, 0x8e), isStatic: true);
            for (var r = 0; r < 6; r++)
                GameArt.Box(yard, "Slat", new Vector3(-9f + 9f * i, 0.6f + r * 0.95f, 8.88f), new Vector3(6.4f, 0.06f, 0.05f), Color.FromBytes(0x62, 0x69, 0x72), isStatic: true);
        }
        GameArt.Box(yard, "Sign", new Vector3(0, 7.6f, 8.9f), new Vector3(14f, 1.6f, 0.2f), GameArt.GateGreen, isStatic: true);
        GameArt.Box(yard, "SignFrame", new Vector3(0, 7.6f, 8.95f), new Vector3(14.4f, 2f, 0.1f), Color.FromBytes(0xf2, 0xf2, 0xee), isStatic: true);
        BlockLetters.Spell(yard, "CURBSIDE", new Vector3(0, 7.6f, 8.74f), 1.2f, 0.12f, Color.FromBytes(0xfb, 0xc0, 0x2d));

        // An office block to one side and stacked containers to the other.
        GameArt.Box(yard, "Office", new Vector3(-27f, 3f, 10f), new Vector3(12f, 6f, 9f), Color.FromBytes(0xe8, 0xdc, 0xc4), isStatic: true);
        for (var w = 0; w < 4; w++)
            GameArt.Box(yard, "Window", new Vector3(-31.5f + w * 3f, 3.6f, 5.45f), new Vector3(1.8f, 1.4f, 0.06f), GameArt.Glass, isStatic: true);
        Color[] containers = [Color.FromBytes(0x2e, 0x7d, 0x4f), Color.FromBytes(0x2f, 0x6f, 0xb8), Color.FromBytes(0xc8, 0x5a, 0x2a)];
        for (var k = 0; k < 4; k++)
            GameArt.Box(yard, "Container", new Vector3(25f + (k % 2) * 0.4f, 1.3f + (k / 2) * 2.6f, 6f + (k % 2) * 6.5f), new Vector3(5.5f, 2.6f, 6f), containers[k % 3], isStatic: true);

        // Fence along the back and sides.
        for (var x = -44f; x <= 44f; x += 4f)
        {
            GameArt.Box(yard, "Post", new Vector3(x, 1f, 24f), new Vector3(0.15f, 2f, 0.15f), GameArt.Steel, isStatic: true);
            GameArt.Box(yard, "Rail", new Vector3(x + 2f, 1.7f, 24f), new Vector3(4f, 0.08f, 0.08f), GameArt.Steel, isStatic: true);
        }
        // Bins waiting by the shed, lamps over the bays, trees beyond the fence.
        for (var b = 0; b < 6; b++) GameArt.Bin(yard, "Bin", new Vector3(16f + b * 1.3f, 0f, 7.6f), b % 2 == 0, 180f);
        for (var l = -1; l <= 1; l += 2)
        {
            GameArt.Cylinder(yard, "Lamp", new Vector3(l * 13.5f, 3.5f, 6f), 0.12f, 7f, GameArt.Steel, isStatic: true);
            GameArt.Box(yard, "LampHead", new Vector3(l * 13.5f, 7f, 5.6f), new Vector3(0.5f, 0.2f, 1f), GameArt.Steel, isStatic: true);
        }
        var leaf = Color.FromBytes(0x4c, 0x86, 0x3c);
        var rng = new Random(17);
        for (var t = 0; t < 14; t++)
        {
            var x = -60f + t * 9.5f + (float)rng.NextDouble() * 3f;
            var z = 32f + (float)rng.NextDouble() * 10f;
            GameArt.Cylinder(yard, "Trunk", new Vector3(x, 1.5f, z), 0.3f, 3f, Color.FromBytes(0x6b, 0x4a, 0x2f), isStatic: true);
            GameArt.Sphere(yard, "Crown", new Vector3(x, 4.2f, z), 2.2f + (float)rng.NextDouble(), leaf, isStatic: true);
        }
    }

    private static void BuildAudio(MenuManager menu)
    {
        var audio = new SceneObject("Audio").Transform;
        AudioSource Source(string name, AudioClip clip, float volume = 1f, bool loop = false, bool play = false) =>
            new SceneObject(name, audio).AddComponent(new AudioSource { clip = clip, volume = volume, loop = loop, playOnAwake = play });
        menu.clickSound = Source("Click", GameSounds.Click);
        menu.rewardCoinSound = Source("Coins", GameSounds.GateChime);
        menu.errorSound = Source("Error", GameSounds.Transpose(GameSounds.Click, -12, "Error"));
        menu.mainmenuMusic = Source("Music", GameSounds.Playlist[2], 1f, loop: true, play: true);
        menu.allSFX = [menu.clickSound, menu.rewardCoinSound, menu.errorSound];
    }

    // ---- building blocks ------------------------------------------------------------------------------------

    /// <summary>A full-screen screen object (inactive unless told), optionally dimming the yard behind it.</summary>
    private static RectTransform Screen(Canvas canvas, string name, bool dim, bool active = false)
    {
        var rt = Ui.Rect(canvas, name);
        if (dim) rt.SceneObject.AddComponent(new Image { Color = Dim });
        rt.SceneObject.SetActive(active);
        return rt;
    }

    /// <summary>A button that is all picture: its children (markers, labels) are added by the caller.</summary>
    private static Button PlainButton(Component parent, string name, Action onClick, Vector2 size, Color color)
    {
        var obj = new SceneObject(name, parent.Transform);
        obj.AddComponent<RectTransform>().AnchorTo(AnchorPreset.Center, Vector2.Zero, size);
        var image = obj.AddComponent(new Image { Color = color, Sprite = UiSprites.RoundedRect, Type = ImageType.Sliced });
        var button = obj.AddComponent(new Button());
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A centred card with a title along its top.</summary>
    private static Image CardOn(Component parent, string title, Vector2 size, string name = "Card")
    {
        var card = Ui.Panel(parent, Card, name).At(AnchorPreset.Center, Vector2.Zero, size);
        // Settings and the exit prompt come with the medium rectangle in a corner: the card steps aside from it.
        card.RectTransform.KeepsClearOfCovers = true;
        Ui.Text(card, title, 64f, MenuLook.Accent, name: "Title").At(AnchorPreset.Top, new Vector2(0, -60), new Vector2(size.X - 80, 90)).Heading();
        return card;
    }

    private static Button Btn(Component parent, string label, Action onClick, AnchorPreset at, Vector2 pos, Vector2 size, Color? color = null, float font = 40f) =>
        ScreenKit.PlacedButton(parent, label, onClick, at, pos, size, color, font);

    /// <summary>A flat picture of one colour with the rounded button outline (marker backgrounds).</summary>
    private static Sprite Tinted(string name, Color color)
    {
        var src = UiSprites.RoundedRect.Texture;
        var p = new Picture(name, src.Width, src.Height);
        p.Fill((x, y) =>
        {
            var a = src.GetPixel(x, y).A;
            return color with { A = a * color.A };
        });
        UiSprites.SetBorder(p, UiSprites.BorderOf(src));
        return new Sprite(name, p);
    }

    // ---- main screen ----------------------------------------------------------------------------------------

    private static void BuildMain(MenuManager menu, Canvas canvas, List<Text> coins)
    {
        var main = Screen(canvas, "Main Screen", dim: false, active: true);
        menu.mainScreen = main.SceneObject;

        // Profile card: avatar, flag and name; pressing it opens the profile flow.
        var profile = PlainButton(main, "Profile Button", () => menu.OpenProfile(false), new Vector2(620, 170), Card).At(AnchorPreset.TopLeft, new Vector2(40, -40), new Vector2(620, 170));
        var avatar = Ui.Image(profile, MenuArt.Avatars[0], null, new Vector2(130, 130), "Avatar").At(AnchorPreset.Left, new Vector2(20, 0), new Vector2(130, 130));
        avatar.RaycastTarget = false;
        menu.avatarImg = avatar;
        var flag = Ui.Image(profile, MenuArt.Flags[0], null, new Vector2(84, 56), "Flag").At(AnchorPreset.TopLeft, new Vector2(170, -28), new Vector2(84, 56));
        flag.RaycastTarget = false;
        menu.FlagImg = flag;
        var name = Ui.Text(profile, PlayerName.Label(PreferenceStore.GetString("Name", "")), 46f, Color.White, TextAlign.MiddleLeft, "Name").At(AnchorPreset.BottomLeft, new Vector2(170, 20), new Vector2(420, 70));
        name.BestFit = true;
        name.MinFontSize = 24f;
        menu.nameTxt = name;

        // Coin balance with the rewarded top-up.
        var purse = Ui.Panel(main, Card, "Coins").At(AnchorPreset.TopRight, new Vector2(-40, -40), new Vector2(520, 110));
        Ui.Image(purse, ScreenIcons.Coin, MenuLook.Accent, new Vector2(72, 72), "Coin").At(AnchorPreset.Left, new Vector2(24, 0), new Vector2(64, 64)).RaycastTarget = false;
        var coinTxt = Ui.Text(purse, "0", 50f, Color.White, TextAlign.MiddleLeft, "Amount").At(AnchorPreset.Left, new Vector2(104, 0), new Vector2(220, 80));
        coinTxt.BestFit = true;
        coins.Add(coinTxt);
        Btn(purse, "+1000", menu.ShowReward, AnchorPreset.Right, new Vector2(-14, 0), new Vector2(170, 82), Green, 36f);

        // Under the trucks, above PLAY: the top of the screen moves down under a top banner, and a title up there
        // would lie across the depot's sign.
        MenuLook.Logo(main, AnchorPreset.Bottom, new Vector2(0, 300), 96f);

        Btn(main, "PLAY", menu.OpenGarage, AnchorPreset.Bottom, new Vector2(0, 70), new Vector2(460, 150), MenuLook.Accent, 70f);
        Btn(main, "SETTINGS", () => menu.OpenSettingsScreen(0), AnchorPreset.Bottom, new Vector2(-560, 80), new Vector2(300, 100), Gray);
        Btn(main, "DAILY REWARD", menu.openDailyReward, AnchorPreset.Bottom, new Vector2(-560, 200), new Vector2(300, 100), Green, 34f);
        Btn(main, "RATE US", menu.RateApp, AnchorPreset.Bottom, new Vector2(560, 200), new Vector2(300, 100), Gray);
        Btn(main, "MORE GAMES", menu.MoreGames, AnchorPreset.Bottom, new Vector2(560, 80), new Vector2(300, 100), Gray, 36f);
        Btn(main, "QUIT", menu.OpenExitScreen, AnchorPreset.TopRight, new Vector2(-40, -170), new Vector2(200, 80), Red, 34f);
        Btn(main, "Privacy", menu.PrivacyPolicy, AnchorPreset.BottomLeft, new Vector2(30, 20), new Vector2(180, 56), Card, 28f).GetComponentInChildren<Text>()!.Color = Soft;
    }

    // ---- mode selection -------------------------------------------------------------------------------------

    private static void BuildMode(MenuManager menu, Canvas canvas)
    {
        var screen = Screen(canvas, "Mode Screen", dim: true);
        menu.modeScreen = screen.SceneObject;
        var card = CardOn(screen, "CHOOSE A MODE", new Vector2(1500, 760));
        ModeCard(card, "LEVEL MODE", "Ten routes: pick up every bin and reach the depot.", new Vector2(-370, 10), ScreenIcons.Truck, LevelModeColor, () => menu.SelectMode(0));
        var checkpoint = ModeCard(card, "CHECKPOINT MODE", "Ten runs through the gates, against the clock of the city.", new Vector2(370, 10), ScreenIcons.Flag, CheckpointModeColor, () =>
        {
            if (MenuManager.CheckPointModeUnlocked) menu.SelectMode(1);
            else menu.OpenCheckPointModeLocked();
        });
        var lockIcon = Ui.Panel(checkpoint, new Color(0.02f, 0.03f, 0.06f, 0.72f), "Locked").SceneObject;
        lockIcon.GetComponent<Image>()!.RaycastTarget = false;
        Ui.Image(lockIcon.GetComponent<RectTransform>()!, ScreenIcons.Lock, MenuLook.Accent, new Vector2(110, 110), "Lock Icon").At(AnchorPreset.Center, new Vector2(-150, -95), new Vector2(80, 80)).RaycastTarget = false;
        var lockText = Ui.Text(lockIcon.GetComponent<RectTransform>()!, "LOCKED", 52f, MenuLook.Accent).Heading();
        lockText.RectTransform.At(AnchorPreset.Center, new Vector2(20, -95), new Vector2(300, 70));
        // Why it is locked and how it opens, before the player has to press it to find out.
        var how = Ui.Text(lockIcon.GetComponent<RectTransform>()!, CheckpointUnlockHint(), 28f, Soft, TextAlign.UpperCenter, "How To Open");
        how.RectTransform.At(AnchorPreset.Center, new Vector2(0, -168), new Vector2(600, 80));
        how.Wrap = true;
        menu.checkModeLockedIcon = lockIcon;
        // The cards sit high enough that the buttons below keep clear of them.
        Btn(card, "STORY MODE — SOON", menu.StoryMode, AnchorPreset.Bottom, new Vector2(-260, 40), new Vector2(460, 90), Gray, 34f);
        Btn(card, "BACK", menu.BackFromMode, AnchorPreset.Bottom, new Vector2(300, 40), new Vector2(300, 90), Gray);
    }

    /// <summary>How the checkpoint mode opens, with how far the player has got.</summary>
    internal static string CheckpointUnlockHint()
    {
        var done = 0;
        while (done < 3 && PreferenceStore.GetInt(LevelProgress.CompletedKey(0, done), 0) == 1) done++;
        return $"Finish levels 1, 2 and 3 of level mode: {done} of 3 done.\nOr open it now with an advert.";
    }

    private static readonly Color LevelModeColor = new(0.13f, 0.45f, 0.33f);
    private static readonly Color CheckpointModeColor = new(0.4f, 0.24f, 0.58f);

    /// <summary>A mode's card in its own colour: its picture in a disc, its name, what it is.</summary>
    private static Button ModeCard(Component parent, string title, string blurb, Vector2 pos, Sprite art, Color color, Action onClick)
    {
        var b = PlainButton(parent, title + " Button", onClick, new Vector2(640, 440), color).At(AnchorPreset.Center, pos, new Vector2(640, 440));
        // A lighter band along the top carries the picture, like the label of a box.
        var band = Ui.Panel(b, Color.Lerp(color, Color.White, 0.18f), "Band").Fill(14, 14, 14, 250);
        band.RaycastTarget = false;
        var disc = Ui.Image(band, UiSprites.Circle, MenuLook.Ink with { A = 0.35f }, new Vector2(150, 150), "Disc").At(AnchorPreset.Left, new Vector2(40, 0), new Vector2(150, 150));
        disc.RaycastTarget = false;
        Ui.Image(disc, art, Color.White, new Vector2(120, 120), "Art").RaycastTarget = false;
        var name = Ui.Text(band, title, 52f, MenuLook.Accent, TextAlign.MiddleLeft, "Title").Fill(210, 10, 16, 10).Heading();
        name.BestFit = true;
        name.RaycastTarget = false;
        var t = Ui.Text(b, blurb, 34f, Soft).At(AnchorPreset.Bottom, new Vector2(0, 120), new Vector2(560, 160));
        t.Wrap = true;
        return b;
    }

    // ---- level grids ----------------------------------------------------------------------------------------

    private static Color ModeColor(int mode) => mode == 0 ? LevelModeColor : CheckpointModeColor;

    private static SceneObject BuildGrid(MenuManager menu, Canvas canvas, string name, string title, int mode, List<SceneObject> buttons, Action back)
    {
        var screen = Screen(canvas, name, dim: true);
        var card = CardOn(screen, title, new Vector2(1500, 800));
        var shine = Tinted("highlight-" + mode.ToString(CultureInfo.InvariantCulture), MenuLook.Accent);
        for (var i = 0; i < LevelLoader.LevelsPerMode; i++)
        {
            var level = i;
            var col = i % 5;
            var row = i / 5;
            var pos = new Vector2(-520 + col * 260, 110 - row * 260);
            // A playable level starts; a locked one offers the rewarded unlock.
            var b = PlainButton(card, $"Level {i + 1}", () =>
            {
                if (PreferenceStore.GetInt(LevelProgress.UnlockedKey(mode, level), 0) == 1) menu.SelectLevel(level);
                else menu.ShowRewardLevel(level);
            }, new Vector2(210, 210), Color.Lerp(ModeColor(mode), new Color(0.14f, 0.18f, 0.26f), 0.55f)).At(AnchorPreset.Center, pos, new Vector2(210, 210));

            var highlight = Ui.Image(b, shine, null, new Vector2(230, 230), "Highlight");
            highlight.Type = ImageType.Sliced;
            highlight.Color = new Color(1f, 1f, 1f, 0.55f);
            highlight.RaycastTarget = false;
            highlight.SceneObject.AddComponent<UiShine>();
            var badge = Ui.Panel(highlight, Green, "Play Badge").At(AnchorPreset.Bottom, new Vector2(0, -16), new Vector2(150, 50));
            badge.RaycastTarget = false;
            badge.SceneObject.AddComponent(new TweenPingPong { scaleVal = 1.12f });
            Ui.Text(badge, "PLAY", 30f, Color.White);

            // A locked level opens by finishing the one before it; the advert is only a shortcut, and says so.
            var lockMark = Ui.Panel(b, new Color(0.02f, 0.03f, 0.06f, 0.78f), "Lock");
            lockMark.RaycastTarget = false;
            Ui.Text(lockMark, "FINISH " + i.ToString(CultureInfo.InvariantCulture), 28f, MenuLook.Accent, name: "Opens By").At(AnchorPreset.Top, new Vector2(0, -22), new Vector2(200, 40));
            Ui.Image(lockMark, ScreenIcons.Lock, Color.White, new Vector2(90, 90), "Lock Icon").At(AnchorPreset.Center, new Vector2(0, 4), new Vector2(90, 90)).RaycastTarget = false;
            Ui.Text(lockMark, "or ▶ ad now", 24f, Soft, name: "Or Advert").At(AnchorPreset.Bottom, new Vector2(0, 26), new Vector2(200, 36));

            // The completion mark: a white-rimmed green disc with a tick, over the button's corner.
            var done = Ui.Image(b, UiSprites.Circle, Color.White, new Vector2(76, 76), "Done").At(AnchorPreset.TopRight, new Vector2(18, 18), new Vector2(76, 76));
            done.RaycastTarget = false;
            var disc = Ui.Image(done, UiSprites.Circle, Green, new Vector2(64, 64), "Disc");
            disc.RaycastTarget = false;
            Ui.Image(disc, ScreenIcons.Check, Color.White, new Vector2(52, 52), "Tick").RaycastTarget = false;
            // The number on a plate, like the one on the truck's tail, drawn while the level is open.
            var plate = Ui.Panel(b, new Color(0.95f, 0.93f, 0.84f), "Plate").At(AnchorPreset.Center, new Vector2(0, 10), new Vector2(150, 100));
            plate.RaycastTarget = false;
            Ui.Panel(plate, ModeColor(mode), "Plate Strip").Fill(0, 0, 0, 82).RaycastTarget = false;
            Ui.Text(plate, (i + 1).ToString(CultureInfo.InvariantCulture), 72f, MenuLook.Ink, name: "Number").Fill(0, 12, 0, 0).Heading(0f, 0f).RaycastTarget = false;

            b.SceneObject.AddComponent(new ShownWhileHidden { watched = lockMark.SceneObject, shown = plate.SceneObject });
            // The best time so far, a reason to play a finished level again.
            if (LevelProgress.BestTime(mode, i) is { } best)
                Ui.Text(b, "BEST " + LevelProgress.FormatTime(best), 24f, Soft, name: "BestTime").At(AnchorPreset.Center, new Vector2(0, -60), new Vector2(200, 32)).RaycastTarget = false;
            buttons.Add(b.SceneObject);
        }
        Ui.Text(card, "Finish a level to open the next one. An advert only opens one early: you never need one to play on.",
            28f, Soft, name: "How Levels Open").At(AnchorPreset.Top, new Vector2(0, -126), new Vector2(1400, 40));
        Btn(card, "BACK", back, AnchorPreset.Bottom, new Vector2(0, 40), new Vector2(300, 90), Gray);
        return screen.SceneObject;
    }

    // ---- settings -------------------------------------------------------------------------------------------

    private static void BuildSettings(MenuManager menu, Canvas canvas)
    {
        var screen = Screen(canvas, "Setting Screen", dim: true);
        menu.settingScreen = screen.SceneObject;
        // Narrow enough to step aside from the medium rectangle this screen shows, on a 4:3 window too.
        var card = CardOn(screen, "SETTINGS", new Vector2(940, 900));

        Ui.Text(card, "MUSIC", 40f, Soft, TextAlign.MiddleLeft).At(AnchorPreset.Top, new Vector2(-290, -190), new Vector2(260, 70));
        var music = Ui.Slider(card, 0f, 1f, 1f, new Vector2(520, 50), "Music Slider").At(AnchorPreset.Top, new Vector2(180, -190), new Vector2(520, 50));
        music.OnValueChanged.AddListener(_ => menu.MusicSetting());
        menu.musicSlider = music;
        Ui.Text(card, "EFFECTS", 40f, Soft, TextAlign.MiddleLeft).At(AnchorPreset.Top, new Vector2(-290, -290), new Vector2(260, 70));
        var sfx = Ui.Slider(card, 0f, 1f, 1f, new Vector2(520, 50), "Effects Slider").At(AnchorPreset.Top, new Vector2(180, -290), new Vector2(520, 50));
        sfx.OnValueChanged.AddListener(_ => menu.SFXSetting());
        menu.sfxSlider = sfx;

        Ui.Text(card, "CONTROLS", 40f, Soft).At(AnchorPreset.Top, new Vector2(0, -390), new Vector2(600, 60));
        var green = Tinted("marker-green", Green);
        var gray = Tinted("marker-gray", new Color(0.3f, 0.33f, 0.38f));
        (SceneObject Green, SceneObject Gray) Control(string label, int index, float x)
        {
            var b = PlainButton(card, label + " Button", () => menu.ControlSetting(index), new Vector2(280, 110), Color.Clear).At(AnchorPreset.Top, new Vector2(x, -480), new Vector2(280, 110));
            var on = Ui.Image(b, green, null, new Vector2(280, 110), "Selected");
            on.Type = ImageType.Sliced;
            on.RectTransform.StretchFill();
            var off = Ui.Image(b, gray, null, new Vector2(280, 110), "Unselected");
            off.Type = ImageType.Sliced;
            off.RectTransform.StretchFill();
            Ui.Text(b, label, 30f, Color.White, name: "Label");
            // Nothing is marked chosen until the stored mode is applied.
            on.SceneObject.SetActive(false);
            return (on.SceneObject, off.SceneObject);
        }
        (menu.controlSteeringGreen, menu.controlSteeringGray) = Control("STEERING WHEEL", 0, -300);
        (menu.controlArrowGreen, menu.controlButtonsGray) = Control("ARROWS", 1, 0);
        (menu.controlTiltGreen, menu.controlTiltGray) = Control("TILT", 2, 300);

        Ui.Text(card, "QUALITY", 40f, Soft, TextAlign.MiddleLeft).At(AnchorPreset.Top, new Vector2(-290, -610), new Vector2(260, 70));
        Btn(card, "◀", () => menu.QualitySetting(-1), AnchorPreset.Top, new Vector2(-30, -610), new Vector2(100, 80), Gray);
        menu.qualityTxt = Ui.Text(card, QualitySettings.names[QualitySettings.GetQualityLevel()], 42f, Color.White, name: "Quality").At(AnchorPreset.Top, new Vector2(150, -610), new Vector2(240, 80));
        Btn(card, "▶", () => menu.QualitySetting(1), AnchorPreset.Top, new Vector2(330, -610), new Vector2(100, 80), Gray);
        // The window takes multisampling only when it opens.
        Ui.Text(card, "Edge smoothing (High) starts with the next launch.", 24f, Soft, name: "Quality Note")
            .At(AnchorPreset.Top, new Vector2(0, -690), new Vector2(860, 40));

        DrivingSettingsUi.MenuButton(card, canvas, AnchorPreset.Bottom, new Vector2(-250, 50));
        Btn(card, "SAVE", menu.SettingExit, AnchorPreset.Bottom, new Vector2(180, 50), new Vector2(340, 100), MenuLook.Accent);
    }

    // ---- exit prompt ----------------------------------------------------------------------------------------

    private static void BuildExit(MenuManager menu, Canvas canvas)
    {
        var screen = Screen(canvas, "Exit Screen", dim: true);
        menu.exitScreen = screen.SceneObject;
        var card = CardOn(screen, "LEAVE THE DEPOT?", new Vector2(1000, 520));
        Ui.Text(card, "Your progress and coins are saved.", 40f, Soft).At(AnchorPreset.Center, new Vector2(0, 20), new Vector2(900, 80));
        Btn(card, "QUIT", menu.QuitConfirm, AnchorPreset.Bottom, new Vector2(-200, 60), new Vector2(320, 100), Red);
        Btn(card, "STAY", menu.CancelQuit, AnchorPreset.Bottom, new Vector2(200, 60), new Vector2(320, 100), Green);
    }

    // ---- profile flow ---------------------------------------------------------------------------------------

    private static ProfileManager BuildProfile(MenuManager menu, Canvas canvas)
    {
        var screen = Screen(canvas, "Profile Screen", dim: true);
        menu.profileScreen = screen.SceneObject;
        var card = CardOn(screen, "YOUR PROFILE", new Vector2(1300, 860));
        var pm = new ProfileManager { BGGreen = Tinted("gender-green", Green), BGGray = Tinted("gender-gray", new Color(0.3f, 0.33f, 0.38f)) };
        var avatar = Ui.Image(card, MenuArt.Avatars[0], null, new Vector2(240, 240), "Avatar").At(AnchorPreset.TopLeft, new Vector2(80, -170), new Vector2(240, 240));
        pm.avatarImg = avatar;
        Btn(card, "CHANGE AVATAR", menu.OpenAvatar, AnchorPreset.TopLeft, new Vector2(60, -440), new Vector2(280, 80), Gray, 30f);
        Btn(card, "CHANGE FLAG", menu.OpenFlag, AnchorPreset.TopLeft, new Vector2(60, -540), new Vector2(280, 80), Gray, 30f);

        Ui.Text(card, "NAME", 36f, Soft, TextAlign.MiddleLeft).At(AnchorPreset.TopLeft, new Vector2(420, -170), new Vector2(300, 60));
        // Left empty, the driver is called by the default name: the hint says so before the player saves.
        var nameField = Ui.InputField(card, MenuManager.DefaultName + "  (type your name)", 0, new Vector2(780, 100), "Name Field", 44f).At(AnchorPreset.TopLeft, new Vector2(420, -230), new Vector2(780, 100));
        nameField.SceneObject.AddComponent<Mask>();
        if (nameField.TextComponent is { } shown)
        {
            shown.BestFit = true;
            shown.MinFontSize = 22f;
        }
        nameField.SetTextWithoutNotify(PreferenceStore.GetString("Name", ""));
        pm.nameField = nameField;

        Ui.Text(card, "AGE (OPTIONAL)", 36f, Soft, TextAlign.MiddleLeft).At(AnchorPreset.TopLeft, new Vector2(420, -360), new Vector2(270, 60)).BestFit = true;
        Ui.Text(card, "GENDER (OPTIONAL)", 36f, Soft, TextAlign.MiddleLeft).At(AnchorPreset.TopLeft, new Vector2(700, -360), new Vector2(520, 60));
        // Said plainly, since a player may wonder what a truck game wants with them: nothing keeps them.
        var why = Ui.Text(card, "Age and gender only fill in your driver's profile here: they are not saved or sent anywhere. Leave them empty if you like.",
            30f, Soft, TextAlign.UpperLeft, "Why").At(AnchorPreset.TopLeft, new Vector2(420, -540), new Vector2(800, 100));
        why.Wrap = true;
        var age = Ui.InputField(card, "Age", 3, new Vector2(240, 100), "Age Field", 44f).At(AnchorPreset.TopLeft, new Vector2(420, -420), new Vector2(240, 100));
        pm.ageField = age;

        Image Gender(string label, Action press, float x)
        {
            var b = PlainButton(card, label + " Button", press, new Vector2(250, 100), Color.White).At(AnchorPreset.TopLeft, new Vector2(x, -420), new Vector2(250, 100));
            var img = b.GetComponent<Image>()!;
            img.Sprite = pm.BGGray;
            Ui.Text(b, label, 36f, Color.White, name: "Label");
            return img;
        }
        pm.maleCheck = Gender("MALE", pm.MaleButtonPress, 700);
        pm.femaleCheck = Gender("FEMALE", pm.FemaleButtonPress, 970);

        Btn(card, "SAVE", pm.Save, AnchorPreset.Bottom, new Vector2(0, 50), new Vector2(340, 100), MenuLook.Accent);
        screen.SceneObject.AddComponent(pm);
        return pm;
    }

    private static void BuildAvatars(MenuManager menu, Canvas canvas, ProfileManager profile)
    {
        var screen = Screen(canvas, "Avatar Screen", dim: true);
        menu.avatarScreen = screen.SceneObject;
        var card = CardOn(screen, "CHOOSE YOUR DRIVER", new Vector2(1300, 800));
        var selection = new AvatarSelection { profileManager = profile };
        var frame = Tinted("avatar-frame", MenuLook.Accent);
        var pictures = MenuArt.Avatars;
        var perRow = (pictures.Count + 1) / 2;
        for (var i = 0; i < pictures.Count; i++)
        {
            var pos = new Vector2((i % perRow - (perRow - 1) / 2f) * 230f, 130 - i / perRow * 240f);
            var (button, selected) = Option(card, pictures[i], frame, pos, new Vector2(190, 190), $"Avatar {i + 1}");
            selection.avatarOptions.Add(new AvatarSelection.AvatarOption { avatarButton = button, selectedImage = selected });
        }
        Btn(card, "SAVE", selection.Save, AnchorPreset.Bottom, new Vector2(0, 50), new Vector2(340, 100), MenuLook.Accent);
        screen.SceneObject.AddComponent(selection);
    }

    private static void BuildFlags(MenuManager menu, Canvas canvas, ProfileManager profile)
    {
        var screen = Screen(canvas, "Flag Screen", dim: true);
        menu.flagScreen = screen.SceneObject;
        var card = CardOn(screen, "CHOOSE YOUR FLAG", new Vector2(1500, 800));
        var selection = new FlagSelection { profileManager = profile };
        var frame = Tinted("flag-frame", MenuLook.Accent);
        var pictures = MenuArt.Flags;
        var perRow = (pictures.Count + 1) / 2;
        for (var i = 0; i < pictures.Count; i++)
        {
            var pos = new Vector2((i % perRow - (perRow - 1) / 2f) * 200f, 110 - i / perRow * 200f);
            var (button, selected) = Option(card, pictures[i], frame, pos, new Vector2(170, 114), $"Flag {i + 1}");
            selection.flagOptions.Add(new FlagSelection.FlagOption { flagButton = button, selectedImage = selected });
        }
        Btn(card, "SAVE", selection.Save, AnchorPreset.Bottom, new Vector2(0, 50), new Vector2(340, 100), MenuLook.Accent);
        screen.SceneObject.AddComponent(selection);
    }

    /// <summary>A picture button with its selection frame drawn behind it (the frame glints while chosen).</summary>
    private static (Button Button, SceneObject Frame) Option(Component parent, Sprite picture, Sprite frameSprite, Vector2 pos, Vector2 size, string name)
    {
        var holder = Ui.Rect(parent, name).At(AnchorPreset.Center, pos, size);
        var frame = Ui.Image(holder, frameSprite, null, size + new Vector2(28, 28), "Selected");
        frame.Type = ImageType.Sliced;
        frame.RaycastTarget = false;
        frame.SceneObject.AddComponent<UiShine>();
        var obj = new SceneObject("Picture", holder.Transform);
        obj.AddComponent<RectTransform>().StretchFill();
        obj.AddComponent(new Image { Sprite = picture });
        var button = obj.AddComponent(new Button());
        return (button, frame.SceneObject);
    }

    // ---- checkpoint unlock offer, notices, rate prompt ------------------------------------------------------

    private static void BuildCheckPointLocked(MenuManager menu, Canvas canvas)
    {
        var screen = Screen(canvas, "CheckPoint Mode Locked", dim: true);
        menu.checkPointModeLockedPanel = screen.SceneObject;
        var card = CardOn(screen, "CHECKPOINT MODE IS LOCKED", new Vector2(1200, 600));
        var t = Ui.Text(card, "Finish levels 1, 2 and 3 of level mode to open it, or watch an advert to open it now.", 40f, Soft).At(AnchorPreset.Center, new Vector2(0, 20), new Vector2(1000, 200));
        t.Wrap = true;
        Btn(card, "WATCH AD", menu.UnlockCheckPointVideoReward, AnchorPreset.Bottom, new Vector2(-220, 60), new Vector2(360, 100), Green);
        Btn(card, "CLOSE", menu.closeCheckPointModeLocked, AnchorPreset.Bottom, new Vector2(220, 60), new Vector2(360, 100), Gray);
    }

    private static void BuildNotices(MenuManager menu)
    {
        // Notices sit above every panel, the garage and daily reward included.
        var canvas = Ui.Canvas("Notice Canvas", 20);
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
        Btn(soon.GetComponent<RectTransform>()!, "✕", menu.closeUnderDevelopmentMode, AnchorPreset.Right, new Vector2(-16, 0), new Vector2(80, 80), Gray);
        menu.UnderDevelopment = soon;
    }

    private static void BuildRateUs()
    {
        var ads = AdsWrapper.GetInstance();
        if (ads is null) return;
        var canvas = Ui.Canvas("RateUsCanvas", 30);
        var dim = Ui.Panel(canvas, Dim, "RateUsPanel", rounded: false);
        var card = CardOn(dim, "ENJOYING CURBSIDE?", new Vector2(1000, 560));
        Ui.Text(card, "Your rating helps the crew keep the streets clean.", 38f, Color.White).At(AnchorPreset.Center, new Vector2(0, 110), new Vector2(900, 80));
        AdPanels.AddStars(card, new Vector2(0, 10));
        var later = Btn(card, "LATER", () => { }, AnchorPreset.Bottom, new Vector2(0, 50), new Vector2(300, 100), Gray);
        ads.rateUs.panel = dim.SceneObject;
        ads.rateUs.laterButton = later;
        ads.rateUs.Init();
    }
}
