using System.Numerics;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Content;
using Curbside.Game.Gameplay;
using Curbside.Game.Menus;

namespace Curbside.Game.Scenes;

/// <summary>
/// Builds "MenuScene": the depot yard with the trucks under the levels' sky and sun, the fixed menu camera, and the
/// menu's panels (main, mode, both level grids, settings, exit prompt, avatar, flag and profile, the checkpoint
/// unlock offer and the notices), every one wired into <see cref="MenuManager"/>.
/// </summary>
public static partial class MenuSceneBuilder
{
    private static readonly Color Dim = ScreenKit.Dim;
    private static readonly Color Card = ScreenKit.Card;
    private static readonly Color Green = ScreenKit.Green;
    private static readonly Color Red = ScreenKit.Red;
    private static readonly Color Gray = ScreenKit.Gray;
    private static readonly Color Soft = ScreenKit.Soft;

    /// <summary>Where the menu camera stands and what it looks at.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 5.2f, -24f);
    /// <summary>
    /// The camera stands over the road and drops 3.6 units across 24 to this point, so it looks
    /// down at the trucks by about 8.5 degrees.
    /// </summary>
    public static readonly Vector3 CameraTarget = new(0f, 1.6f, 0f);

    /// <summary>
    /// The scene argument is not used, and the manager that BuildMenu returns is dropped. Code that
    /// needs the manager calls BuildMenu itself.
    /// </summary>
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
        // Keeps an index that no longer fits within the list: with 8 avatars, 12 becomes 7 and -1
        // becomes 0. The list needs at least one entry, because Math.Clamp throws when its upper
        // bound is below its lower one.
        menu.selectedAvatar = Math.Clamp(MenuManager.RunAvatar, 0, MenuArt.Avatars.Count - 1);
        menu.selectedFlag = Math.Clamp(MenuManager.RunFlag, 0, MenuArt.Flags.Count - 1);
        // The same avatar appears in three places: the main screen, the garage and the profile
        // screen. An image that was not assigned is skipped.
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
        // Every source becomes a child of the one Audio object. The defaults suit a short effect
        // that waits to be triggered; the music alone asks to loop and to start by itself.
        AudioSource Source(string name, AudioClip clip, float volume = 1f, bool loop = false, bool play = false) =>
            new SceneObject(name, audio).AddComponent(new AudioSource { clip = clip, volume = volume, loop = loop, playOnAwake = play });
        menu.clickSound = Source("Click", GameSounds.Click);
        menu.rewardCoinSound = Source("Coins", GameSounds.GateChime);
        // Made from the click by transposing it by -12, so the error sound follows if the click is
        // changed.
        menu.errorSound = Source("Error", GameSounds.Transpose(GameSounds.Click, -12, "Error"));
        // Takes the third entry, so the playlist must hold at least three tracks.
        menu.mainmenuMusic = Source("Music", GameSounds.Playlist[2], 1f, loop: true, play: true);
        // The music is left out because it has a field and a settings slider of its own. A new
        // effect has to be listed here to be treated with the others.
        menu.allSFX = [menu.clickSound, menu.rewardCoinSound, menu.errorSound];
    }

    // ---- building blocks ------------------------------------------------------------------------------------

    /// <summary>A full-screen screen object (inactive unless told), optionally dimming the yard behind it.</summary>
    private static RectTransform Screen(Canvas canvas, string name, bool dim, bool active = false)
    {
        // The dimming image goes on the screen object itself, so it appears and disappears with
        // the screen. The main screen alone asks to start active; the others made here wait for
        // the manager to show them.
        var rt = Ui.Rect(canvas, name);
        if (dim) rt.SceneObject.AddComponent(new Image { Color = Dim });
        rt.SceneObject.SetActive(active);
        return rt;
    }

    /// <summary>A button that is all picture: its children (markers, labels) are added by the caller.</summary>
    private static Button PlainButton(Component parent, string name, Action onClick, Vector2 size, Color color)
    {
        // The button is placed at its parent's centre first, and callers then move it with At.
        // They pass the size a second time there, so both values have to change together.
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
        // Works from the rounded button texture and makes a picture of the same size, so each
        // pixel can be read at its own coordinates.
        var src = UiSprites.RoundedRect.Texture;
        var p = new Picture(name, src.Width, src.Height);
        p.Fill((x, y) =>
        {
            // Only the alpha of the source is used: it carries the rounded outline and its soft
            // edge. An edge pixel with alpha 0.5 and a colour with alpha 1 give 0.5.
            var a = src.GetPixel(x, y).A;
            return color with { A = a * color.A };
        });
        // The new picture needs the source's border too, because the images that use it are
        // sliced: the border tells which edge strips keep their size while the middle stretches.
        UiSprites.SetBorder(p, UiSprites.BorderOf(src));
        return new Sprite(name, p);
    }
}
