using System.Numerics;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.Tweening;
using Curbside.Engine.UI;
using Curbside.Game.Content;
using Curbside.Game.Gameplay;
using Curbside.Game.Menus;
using Curbside.Game.Presentation;

namespace Curbside.Game.Scenes;

/// <summary>The trucks of the depot yard, with their view anchors and the points the orbit camera circles.</summary>
public sealed record GarageTrucks(List<SceneObject> Trucks, List<SceneObject> Views, List<SceneObject> FollowPoints);

/// <summary>The garage panel and the labels and buttons the menu controller wires.</summary>
public sealed record GaragePanel(SceneObject Screen, VehicleSelection Selection, Image AvatarImg, Image FlagImg, Text NameTxt, Text CashTxt,
    Button SettingsButton, Button ProfileButton, Button BackButton);

/// <summary>The daily reward: its always-running system, its panel and the confirmation of a claim.</summary>
public sealed record DailyRewardParts(DailyRewardSystem System, SceneObject Panel, SceneObject RewardSuccess, Text EarningTxt);

/// <summary>
/// Builds the garage's share of "MenuScene": the three trucks in the yard, the orbit camera, the garage panel,
/// the not-enough-coins notice and the daily reward, wired as a scene file would wire them.
/// </summary>
public static class GarageSceneParts
{
    /// <summary>What the garage sells: (name, loader, price); the first truck is free.</summary>
    public static readonly (string Name, string Loader, int Price, int Speed, int Capacity, int Handling)[] Catalogue =
    [
        ("ROADRUNNER", "REAR LOADER", 0, 3, 3, 4),
        ("SIDEWINDER", "SIDE LOADER", 5000, 4, 3, 5),
        ("BULLDOG", "FRONT LOADER", 12000, 4, 5, 3),
    ];

    public const float TruckSpacing = 9f;
    /// <summary>Yaw of the garage views (clockwise, 0 = looking toward −Z from +Z): a three-quarter front view clear of the neighbours (a drag turns it round to the side loader's arm).</summary>
    public const float ViewYaw = 145f;
    public const float ViewDistance = 14f;
    public const float FollowShift = 2.2f;

    private static readonly Color Gold = MenuLook.Accent;
    private static readonly Color Dim = new(0.55f, 0.6f, 0.68f);
    private static readonly Color Good = new(0.3f, 0.78f, 0.4f);
    // Cards over the yard and pop-ups over other panels: opaque, so no truck or panel shows through their text.
    private static readonly Color Solid = UiTheme.Panel with { A = 1f };

    public static GarageTrucks BuildTrucks(Transform yard)
    {
        var trucks = new List<SceneObject>();
        var views = new List<SceneObject>();
        var follows = new List<SceneObject>();
        for (var i = 0; i < Catalogue.Length; i++)
        {
            // The menu looks at the yard from −Z, so the first truck stands on the left of the screen.
            var x = (1 - i) * TruckSpacing;
            var truck = new SceneObject($"Garage Truck {i}", yard);
            truck.Transform.LocalPosition = new Vector3(x, 0, 0);
            // Fronts face −Z, toward the menu camera; the side loader shows its arm on the side the camera sees.
            GameArt.BuildTruck(truck.Transform, i, armSide: -1f);
            truck.AddComponent(new TweenAnimation());
            var dust = new SceneObject("Dust", truck.Transform);
            // Small, short puffs low along the wheels: large slow ones read as beige squares floating under the truck.
            dust.Transform.LocalPosition = new Vector3(0, 0.12f, 0);
            dust.AddComponent(new ParticleEmitter { Color = new Color(0.62f, 0.6f, 0.56f), Size = 0.2f, Lifetime = 0.6f, Speed = 1.6f, Spread = 1f, GravityScale = 0.2f, EmissionRate = 36f, EmitBoxSize = new Vector3(2.8f, 0.05f, 7f), Seed = 11 + i });
            dust.SetActive(false);
            truck.AddComponent(new VehicleStatus { status = new Vehicle { id = i, isLock = Catalogue[i].Price > 0, price = Catalogue[i].Price }, dustParticle = dust });
            trucks.Add(truck);

            // The camera circles a point beside the truck, so the truck stands right of the record card.
            var rotation = SmoothOrbitCam.RotationOf(0f, ViewYaw);
            var follow = new SceneObject($"Follow Point {i}", yard);
            follow.Transform.LocalPosition = new Vector3(x, 1.8f, 0) + Vector3.Transform(new Vector3(-FollowShift, 0, 0), rotation);
            follows.Add(follow);
            // The view is exactly where the orbit would put the camera at pitch 0, so the hand-over does not jump.
            var view = new SceneObject($"View {i}", follow.Transform);
            view.Transform.SetPositionAndRotation(follow.Transform.Position + Vector3.Transform(new Vector3(0, 0, ViewDistance), rotation), rotation);
            views.Add(view);
        }
        return new GarageTrucks(trucks, views, follows);
    }

    /// <summary>The garage camera, off until the menu enters the garage: a left drag orbits, the wheel zooms.</summary>
    public static SmoothOrbitCam BuildOrbitCamera(Transform? parent, GarageTrucks trucks)
    {
        var obj = new SceneObject("OrbitCam", parent);
        obj.Transform.SetPositionAndRotation(trucks.Views[0].Transform.Position, trucks.Views[0].Transform.Rotation);
        obj.AddComponent(new Camera { FieldOfView = 50f, FarClip = 600f });
        var cam = obj.AddComponent(new SmoothOrbitCam
        {
            target = trucks.FollowPoints[0].Transform,
            InputSelection = SmoothOrbitCam.InputType.MOUSE,
            orbitButton = MouseButton.Left,
            distance = ViewDistance,
            distanceMin = 7f,
            distanceMax = 18f,
            yMinLimit = -2f,
            yMaxLimit = 55f,
            xSpeed = 1.5f,
            ySpeed = 1f,
            // The depot stands behind the trucks (+Z): the camera keeps to the open yard in front of them.
            xMinLimit = ViewYaw - 45f,
            xMaxLimit = ViewYaw + 90f,
            GroundHoverDistance = 1.2f,
            UiBlocksInteraction = true,
        });
        var brain = obj.AddComponent(new CameraBrain { defaultBlendTime = 1.5f });
        obj.AddComponent(new CameraBlendUtility { cBrain = brain });
        obj.SetActive(false);
        return cam;
    }

    /// <summary>The camera that flies from the yard view to the chosen truck and hands over to the orbit camera.</summary>
    public static CameraLerp BuildFlyCamera(SmoothOrbitCam orbit)
    {
        var obj = new SceneObject("FlyCam");
        obj.AddComponent(new Camera { FieldOfView = 50f, FarClip = 600f });
        var fly = obj.AddComponent(new CameraLerp { speed = 1.2f, rotationSpeed = 4f, VehicleDistance = ViewDistance, orbitCam = orbit.SceneObject });
        obj.SetActive(false);
        return fly;
    }

    private static AudioSource Source(SceneObject owner, AudioClip clip) => owner.AddComponent(new AudioSource { clip = clip, playOnAwake = false });

    private static Button Small(Component parent, string label, Action onClick, AnchorPreset at, Vector2 pos, Vector2 size, Color? color = null, float font = 40f) =>
        ScreenKit.PlacedButton(parent, label, onClick, at, pos, size, color, font);

    public static GaragePanel BuildGaragePanel(Canvas canvas, GarageTrucks trucks, SmoothOrbitCam cam)
    {
        // No full-screen picture: the pointer over the yard must reach the orbit camera.
        var screen = Ui.Rect(canvas, "Garage Screen");
        var so = screen.SceneObject;
        var selection = new VehicleSelection();

        var back = Small(screen, "BACK", () => MenuManager.instance?.CloseGarage(), AnchorPreset.TopLeft, new Vector2(40, -40), new Vector2(200, 90));

        // Profile card: avatar, flag and name; pressing it opens the profile flow.
        var profile = Ui.Button(screen, "", null, new Vector2(470, 130), UiTheme.Panel, "Profile Button").At(AnchorPreset.TopLeft, new Vector2(270, -20), new Vector2(470, 130));
        var avatar = Ui.Image(profile, MenuArt.Avatars[0], size: new Vector2(110, 110), name: "Avatar").At(AnchorPreset.Left, new Vector2(10, 0), new Vector2(110, 110));
        var flag = Ui.Image(profile, MenuArt.Flags[0], size: new Vector2(72, 48), name: "Flag").At(AnchorPreset.Left, new Vector2(130, 22), new Vector2(72, 48));
        var name = Ui.Text(profile, "JOHN", 40f, UiTheme.Text, TextAlign.MiddleLeft, "Name").At(AnchorPreset.Left, new Vector2(130, -28), new Vector2(330, 56));
        name.BestFit = true;

        // Coins and the rewarded coins button.
        var coinBox = Ui.Panel(screen, UiTheme.Panel, "Coins").At(AnchorPreset.TopRight, new Vector2(-270, -40), new Vector2(360, 90));
        // The balance beside a coin, as on the main screen's purse.
        Ui.Image(coinBox, ScreenIcons.Coin, Gold, new Vector2(64, 64), "Coin").At(AnchorPreset.Left, new Vector2(20, 0), new Vector2(64, 64)).RaycastTarget = false;
        var cash = Ui.Text(coinBox, "0", 46f, Color.White, TextAlign.MiddleLeft, "Cash").Fill(100, 0, 24, 0);
        Small(screen, "+1000", selection.Show1000CoinsRewardAd, AnchorPreset.TopRight, new Vector2(-40, -40), new Vector2(210, 90), Good, 38f);
        var settings = Small(screen, "SETTINGS", () => { }, AnchorPreset.TopRight, new Vector2(-40, -150), new Vector2(260, 80), UiTheme.Track, 34f);
        settings.SceneObject.GetComponentInChildren<Text>()!.Color = UiTheme.Text;

        // One record card per truck, on the left.
        var specs = new List<SceneObject>();
        for (var i = 0; i < trucks.Trucks.Count && i < Catalogue.Length; i++)
        {
            var c = Catalogue[i];
            var card = Ui.Panel(screen, Solid, $"Spec {i}").At(AnchorPreset.Left, new Vector2(40, 40), new Vector2(520, 460));
            Ui.Text(card, c.Name, 64f, Gold, TextAlign.MiddleLeft, "Truck Name").At(AnchorPreset.Top, new Vector2(0, -30), new Vector2(460, 80));
            Ui.Text(card, c.Loader, 34f, Dim, TextAlign.MiddleLeft, "Loader").At(AnchorPreset.Top, new Vector2(0, -105), new Vector2(460, 50));
            var rows = new[] { ("SPEED", c.Speed), ("CAPACITY", c.Capacity), ("HANDLING", c.Handling) };
            for (var r = 0; r < rows.Length; r++)
            {
                var y = -190f - r * 80f;
                Ui.Text(card, rows[r].Item1, 32f, UiTheme.Text, TextAlign.MiddleLeft, rows[r].Item1).At(AnchorPreset.Top, new Vector2(0, y), new Vector2(460, 44));
                // A track and its filled share: two pictures a row keep the interface cheap to draw.
                Ui.Panel(card, UiTheme.Track, "Track").At(AnchorPreset.TopLeft, new Vector2(215, y - 9f), new Vector2(270, 26));
                Ui.Panel(card, Gold, "Rating").At(AnchorPreset.TopLeft, new Vector2(215, y - 9f), new Vector2(270 * rows[r].Item2 / 5f, 26));
            }
            specs.Add(card.SceneObject);
        }

        // Stepping between trucks.
        Small(screen, "<", selection.BakcVehicle, AnchorPreset.Left, new Vector2(600, -60), new Vector2(110, 130), UiTheme.Track, 70f).SceneObject.GetComponentInChildren<Text>()!.Color = UiTheme.Text;
        Small(screen, ">", selection.NextVehicle, AnchorPreset.Right, new Vector2(-40, -60), new Vector2(110, 130), UiTheme.Track, 70f).SceneObject.GetComponentInChildren<Text>()!.Color = UiTheme.Text;

        // The lock, the price and the ways to unlock; play when unlocked.
        var lockIcon = Ui.Panel(screen, new Color(0.12f, 0.12f, 0.14f, 0.85f), "Lock Icon").At(AnchorPreset.Bottom, new Vector2(0, 330), new Vector2(300, 70));
        Ui.Text(lockIcon, "LOCKED", 44f, new Color(0.95f, 0.4f, 0.35f), name: "Lock Label");
        var priceBox = Ui.Panel(screen, UiTheme.Panel, "Price").At(AnchorPreset.Bottom, new Vector2(0, 250), new Vector2(300, 70));
        var price = Ui.Text(priceBox, "0", 44f, Gold, TextAlign.MiddleCenter, "Price Text");
        var buy = Small(screen, "BUY", selection.BuyVehicle, AnchorPreset.Bottom, new Vector2(-190, 90), new Vector2(340, 120));
        var tryIt = Small(screen, "WATCH AD", selection.TryIt, AnchorPreset.Bottom, new Vector2(190, 90), new Vector2(340, 120), Good);
        var play = Small(screen, "PLAY", selection.Play, AnchorPreset.Bottom, new Vector2(0, 90), new Vector2(420, 130), Good, 56f);

        selection.allVehicleSpecs = specs;
        selection.allVehicleObjects = trucks.Trucks;
        selection.allViews = trucks.Views;
        selection.allFollowPoints = trucks.FollowPoints;
        selection.playBtn = play.SceneObject;
        selection.buyBtn = buy.SceneObject;
        selection.tryItBtn = tryIt.SceneObject;
        selection.lockIcon = lockIcon.SceneObject;
        selection.camSmoothOrbit = cam;
        selection.priceTxt = price;
        selection.cashTxt = cash;
        selection.hornSound = Source(so, GameSounds.Horns[0]);
        selection.swooshSound = Source(so, SoundPresets.HydraulicWhine(0.3f));
        so.AddComponent(selection);
        so.SetActive(false);
        return new GaragePanel(so, selection, avatar, flag, name, cash, settings, profile, back);
    }

    /// <summary>The not-enough-coins notice, hidden until the garage shows it.</summary>
    public static SceneObject BuildInsufficientNotice(Canvas canvas)
    {
        // Like every dialog, it dims the garage behind it; it is a notice that goes by itself, so the garage's
        // buttons stay pressable through the shade (a new attempt to buy restarts its three seconds).
        var shade = Ui.Panel(canvas, new Color(0, 0, 0, 0.55f), "Insufficient Coins", rounded: false);
        shade.RaycastTarget = false;
        var notice = Ui.Panel(shade, Solid, "Card").At(AnchorPreset.Center, Vector2.Zero, new Vector2(760, 340));
        Ui.Text(notice, "NOT ENOUGH COINS", 60f, Gold, name: "Title").At(AnchorPreset.Top, new Vector2(0, -40), new Vector2(700, 80)).Heading();
        Ui.Text(notice, "Drive a level or watch an ad for more.", 34f, UiTheme.Text, name: "Hint").At(AnchorPreset.Center, new Vector2(0, 10), new Vector2(700, 60));
        Small(notice, "OK", () => VehicleSelectionOf()?.CloseInsufficientPopUp(), AnchorPreset.Bottom, new Vector2(0, 30), new Vector2(240, 90));
        shade.SceneObject.SetActive(false);
        return shade.SceneObject;
    }

    private static VehicleSelection? VehicleSelectionOf() =>
        MenuManager.instance?.garageScreen?.GetComponent<VehicleSelection>();

    /// <summary>The daily reward. The system sits on an object that is always on, so it can open its panel at menu start.</summary>
    public static DailyRewardParts BuildDailyReward(Canvas canvas, int secondsToWait = 24 * 3600)
    {
        var holder = new SceneObject("Daily Reward", canvas.Transform);
        holder.AddComponent<RectTransform>().StretchFill();
        var system = new DailyRewardSystem { secondsToWait = secondsToWait };

        var panel = Ui.Rect(holder.GetComponent<RectTransform>()!, "Daily Reward Panel");
        // Darker than a plain dialog's shade: it opens over the driver screen on a first start, whose card would
        // otherwise show through as a second panel behind this one.
        Ui.Panel(panel, new Color(0.01f, 0.02f, 0.04f, 0.86f), "Shade", rounded: false);
        var card = Ui.Panel(panel, Solid, "Card").At(AnchorPreset.Center, Vector2.Zero, new Vector2(1500, 760));
        Ui.Text(card, "DAILY REWARD", 74f, Gold, name: "Title").At(AnchorPreset.Top, new Vector2(0, -30), new Vector2(1000, 90)).Heading();
        var earning = Ui.Text(card, " $ 0", 40f, Gold, TextAlign.MiddleLeft, "Earning").At(AnchorPreset.TopLeft, new Vector2(40, -40), new Vector2(360, 60));
        Small(card, "X", system.Back, AnchorPreset.TopRight, new Vector2(-30, -30), new Vector2(90, 90), UiTheme.Track, 44f).SceneObject.GetComponentInChildren<Text>()!.Color = UiTheme.Text;

        for (var d = 0; d < 7; d++)
            system.rewardButton[d] = DayButton(card, d, system, new Vector2(-621f + d * 207f, 40f));

        var display = Ui.Text(card, "", 40f, UiTheme.Text, name: "Status").At(AnchorPreset.Bottom, new Vector2(0, 190), new Vector2(1200, 60));
        var claimNow = Small(card, "CLAIM", system.GetReward, AnchorPreset.Bottom, new Vector2(0, 50), new Vector2(420, 120), Good, 52f);
        var claimedNext = Ui.Rect(card, "Claimed Next");
        claimedNext.At(AnchorPreset.Bottom, new Vector2(0, 50), new Vector2(900, 120));
        Ui.Text(claimedNext, "CLAIMED", 44f, Good, TextAlign.MiddleLeft, "Claimed Label").At(AnchorPreset.Left, new Vector2(0, 0), new Vector2(300, 120));
        Small(claimedNext, "SKIP WAIT (AD)", system.RewardAd, AnchorPreset.Right, new Vector2(0, 0), new Vector2(480, 110), Gold, 40f);

        // The confirmation of a claim.
        var success = Ui.Rect(canvas, "Reward Success");
        Ui.Panel(success, new Color(0, 0, 0, 0.6f), "Shade", rounded: false);
        var box = Ui.Panel(success, Solid, "Box").At(AnchorPreset.Center, Vector2.Zero, new Vector2(820, 420));
        // It comes with the medium rectangle in a corner: the box steps aside from it.
        box.RectTransform.KeepsClearOfCovers = true;
        Ui.Text(box, "CONGRATULATIONS", 64f, Gold, name: "Title").At(AnchorPreset.Top, new Vector2(0, -40), new Vector2(760, 90));
        var successText = Ui.Text(box, "", 46f, UiTheme.Text, name: "Reward Text").At(AnchorPreset.Center, new Vector2(0, 10), new Vector2(760, 80));
        Small(box, "OK", () => MenuManager.instance?.closeRewardSuccess(), AnchorPreset.Bottom, new Vector2(0, 40), new Vector2(260, 100));
        success.SceneObject.SetActive(false);

        system.GetRewardSound = Source(holder, GameSounds.GateChime);
        system.displayText = display;
        system.EarningTxt = earning;
        system.rewardSuccessTxt = successText;
        system.DailyRewardPanel = panel.SceneObject;
        system.ClaimedNextBtn = claimedNext.SceneObject;
        system.ClaimNowBtn = claimNow.SceneObject;
        system.RewardPopup = success.SceneObject;
        panel.SceneObject.SetActive(false);
        holder.AddComponent(system);
        return new DailyRewardParts(system, panel.SceneObject, success.SceneObject, earning);
    }

    /// <summary>A day of the cycle: its first three children are the claimable, claimed and upcoming looks.</summary>
    private static Button DayButton(Component parent, int day, DailyRewardSystem system, Vector2 position)
    {
        var size = new Vector2(190, 300);
        var obj = new SceneObject($"Day {day + 1}", parent.Transform);
        obj.AddComponent<RectTransform>().AnchorTo(AnchorPreset.Center, position, size);
        var image = obj.AddComponent(new Image { Color = UiTheme.Track, Sprite = UiSprites.RoundedRect, Type = ImageType.Sliced });
        var button = obj.AddComponent(new Button());
        button.TargetGraphic = image;
        button.OnClick.AddListener(system.GetReward);
        var claimable = Ui.Panel(button, Gold, "Claimable");
        claimable.RaycastTarget = false;
        var claimed = Ui.Panel(button, Good, "Claimed");
        claimed.RaycastTarget = false;
        Ui.Text(claimed, "CLAIMED", 30f, UiTheme.Text, name: "Tick").At(AnchorPreset.Bottom, new Vector2(0, 10), new Vector2(180, 90));
        var upcoming = Ui.Panel(button, new Color(0.16f, 0.18f, 0.22f), "Upcoming");
        upcoming.RaycastTarget = false;
        Ui.Text(button, $"DAY {day + 1}", 38f, UiTheme.Text, name: "Day Label").At(AnchorPreset.Top, new Vector2(0, -20), new Vector2(180, 56));
        Ui.Text(button, DailyRewardSystem.Rewards[day].ToString(System.Globalization.CultureInfo.InvariantCulture), 46f, UiTheme.Text, name: "Coins").At(AnchorPreset.Center, new Vector2(0, 0), new Vector2(180, 60));
        Ui.Text(button, "COINS", 28f, UiTheme.Text, name: "Coins Label").At(AnchorPreset.Center, new Vector2(0, -50), new Vector2(180, 40));
        return button;
    }
}
