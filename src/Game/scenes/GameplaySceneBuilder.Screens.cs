using System.Numerics;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Packages.Vehicles;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Ads;
using Curbside.Game.Gameplay;
using Curbside.Game.Gameplay.Hud;
using Curbside.Game.Presentation;

namespace Curbside.Game.Scenes;

/// <summary>The level's screens: objective, engine button, pause, complete, game over and the rate-us prompt.</summary>
public static partial class GameplaySceneBuilder
{
    // ---- the level's screens: objective, engine button, pause, complete, game over ---------------------------

    private static void BuildObjective(GameManager gm, Canvas screens)
    {
        // Opaque, and clear of the START ENGINE button below it: the street does not show through the task.
        var panel = Ui.Panel(screens, Dark with { A = 0.97f }, "ObjectiveScreen").At(AnchorPreset.Center, new Vector2(0, 160), new Vector2(1300, 340));
        Ui.Text(panel, "OBJECTIVE", 52f, MenuLook.Accent, TextAlign.UpperCenter).Fill(40, 26, 40, 0).Heading();
        var text = Ui.Text(panel, "", 44f, Color.White, TextAlign.MiddleCenter).Fill(70, 96, 70, 30);
        text.Wrap = true;
        panel.SceneObject.AddComponent(new AudioSource { clip = GameSounds.Objective, playOnAwake = false, volume = 0.6f, outputAudioMixerGroup = gm.effectsGroup });
        // A player reads the task at their own pace: it stays up until START ENGINE.
        panel.SceneObject.AddComponent(new TypingEffect { objective = text, delay = 0.035f, keepUntilEngineStart = true });
        panel.SceneObject.SetActive(false);
        gm.objectiveScreen = panel.SceneObject;
    }

    private static void BuildEngineButton(GameManager gm, Canvas screens)
    {
        var button = Ui.Button(screens, "START ENGINE", null, new Vector2(560, 150), Green, fontSize: 54).At(AnchorPreset.Bottom, new Vector2(0, 300), new Vector2(560, 150));
        button.OnClick.AddListener(() =>
        {
            button.SceneObject.SetActive(false);
            gm.objectiveScreen?.SetActive(false);
            gm.mainVehicle?.GetComponent<VehicleController>()?.StartEngine();
            gm.shakeCamera();
            gm.playGamePlayMusic();
        });
        button.SceneObject.SetActive(false);
        gm.engineButton = button.SceneObject;
    }

    /// <summary>A dialog's two parts: the box with its title, and the shade over the screen that holds it (the object to show).</summary>
    private readonly record struct DialogParts(Image Box, Image Shade);

    private static DialogParts Dialog(Canvas screens, string name, string title, Vector2 size)
    {
        var shade = Ui.Panel(screens, new Color(0, 0, 0, 0.55f), name, rounded: false);
        // Nearly opaque, so the HUD under a dialog does not show through.
        var box = Ui.Panel(shade, Dark with { A = 0.97f }, "Box").At(AnchorPreset.Center, Vector2.Zero, size);
        // The medium rectangle shown with these screens sits in the bottom-left corner: the box is drawn a little
        // smaller, centred in the room beside it, rather than pushed off centre (it still steps aside on a narrow
        // window).
        var fit = MathF.Min(1f, MenuLook.BesideCornerBannerWidth / size.X);
        box.Transform.LocalScale = new Vector3(fit, fit, 1f);
        box.RectTransform.KeepsClearOfCovers = true;
        Ui.Text(box, title, 80f, MenuLook.Accent, TextAlign.UpperCenter, "Title").Fill(20, 26, 20, 0).Heading(4f, 6f);
        shade.SceneObject.SetActive(false);
        return new DialogParts(box, shade);
    }

    // The pause box's driving rows; the fourth (keys) also carries the WEATHER button.
    private const float PauseDrivingRowsTop = -460f;
    private const float PauseRowStep = 88f;
    private const float PauseKeysRowY = PauseDrivingRowsTop - 3f * PauseRowStep;

    private static void BuildPause(GameManager gm, Canvas screens)
    {
        // A row at the foot, above the buttons, repeats the level's objective.
        var (box, shade) = Dialog(screens, "PauseScreen", "PAUSED", new Vector2(1100, 1100));
        var goal = Ui.Text(box, "", 32f, new Color(0.88f, 0.91f, 0.96f), TextAlign.MiddleCenter, "Objective").At(AnchorPreset.Top, new Vector2(0, -822), new Vector2(1000, 92));
        goal.Wrap = true;
        box.SceneObject.AddComponent(new PauseObjective { label = goal });
        Ui.Button(box, "RESUME", () => gm.Resume(), new Vector2(300, 100), Green).At(AnchorPreset.Bottom, new Vector2(-330, 50), new Vector2(300, 100));
        Ui.Button(box, "RESTART", () => gm.Restart(), new Vector2(300, 100)).At(AnchorPreset.Bottom, new Vector2(0, 50), new Vector2(300, 100));
        Ui.Button(box, "HOME", () => gm.Home(), new Vector2(300, 100), Gray).At(AnchorPreset.Bottom, new Vector2(330, 50), new Vector2(300, 100));
        Ui.Text(box, "Music", 40f, Color.White, TextAlign.MiddleLeft).At(AnchorPreset.Top, new Vector2(-360, -180), new Vector2(260, 60));
        gm.musicSlider = Ui.Slider(box, 0, 1, 1, new Vector2(560, 48), "MusicSlider").At(AnchorPreset.Top, new Vector2(90, -180), new Vector2(560, 48));
        gm.musicSlider.OnValueChanged.AddListener(_ => gm.MusicSetting());
        Ui.Text(box, "Effects", 40f, Color.White, TextAlign.MiddleLeft).At(AnchorPreset.Top, new Vector2(-360, -270), new Vector2(260, 60));
        gm.sfxSlider = Ui.Slider(box, 0, 1, 1, new Vector2(560, 48), "SfxSlider").At(AnchorPreset.Top, new Vector2(90, -270), new Vector2(560, 48));
        gm.sfxSlider.OnValueChanged.AddListener(_ => gm.SFXSetting());
        Ui.Text(box, "Controls", 40f, Color.White, TextAlign.MiddleLeft).At(AnchorPreset.Top, new Vector2(-360, -370), new Vector2(260, 60));
        (SceneObject Green, SceneObject Gray) Mode(string label, int index, float x)
        {
            var b = Ui.Button(box, label, () => gm.ControlSetting(index), new Vector2(200, 90), Gray, fontSize: 32).At(AnchorPreset.Top, new Vector2(x, -370), new Vector2(200, 90));
            var on = Ui.Panel(b, Green, "Selected").Fill(0, 80, 0, 0);
            on.RaycastTarget = false;
            var off = Ui.Panel(b, new Color(0.3f, 0.32f, 0.36f), "Unselected").Fill(0, 80, 0, 0);
            off.RaycastTarget = false;
            return (on.SceneObject, off.SceneObject);
        }
        var wheel = Mode("WHEEL", 0, -30);
        var arrows = Mode("ARROWS", 1, 190);
        var tilt = Mode("TILT", 2, 410);
        (gm.controlSteeringGreen, gm.controlSteeringGray) = wheel;
        (gm.controlArrowGreen, gm.controlButtonsGray) = arrows;
        (gm.controlTiltGreen, gm.controlTiltGray) = tilt;
        var current = (int)VehicleSettings.InputMode;
        wheel.Green.SetActive(current == 0); wheel.Gray.SetActive(current != 0);
        arrows.Green.SetActive(current == 1); arrows.Gray.SetActive(current != 1);
        tilt.Green.SetActive(current == 2); tilt.Gray.SetActive(current != 2);
        gm.pauseScreen = shade.SceneObject;
        DrivingSettingsUi.Build(box, shade.SceneObject.GetComponent<RectTransform>()!, gm, PauseDrivingRowsTop, PauseRowStep);
    }

    /// <summary>The level's running time beside the level number, with the par where there is one.</summary>
    private static void BuildClock(GameManager gm, Canvas hud)
    {
        var box = Ui.Panel(hud, Dark, "Clock").At(AnchorPreset.TopLeft, new Vector2(360, -40), new Vector2(300, 110));
        var par = Ui.Text(box, "TIME", 30f, new Color(0.8f, 0.85f, 0.9f), TextAlign.UpperCenter).Fill(0, 8, 0, 0);
        var time = Ui.Text(box, "0:00", 52f, Color.White, TextAlign.LowerCenter).Fill(0, 0, 0, 6);
        gm.levelClock = box.SceneObject.AddComponent(new LevelClock { timeText = time, parText = par });
    }

    private static void BuildComplete(GameManager gm, Canvas screens)
    {
        var (box, shade) = Dialog(screens, "LevelCompleteScreen", "LEVEL COMPLETE", new Vector2(1100, 760));
        Text Row(string label, float y)
        {
            Ui.Text(box, label, 44f, Color.White, TextAlign.MiddleLeft).At(AnchorPreset.Top, new Vector2(-160, y), new Vector2(500, 70));
            return Ui.Text(box, "0", 50f, MenuLook.Accent, TextAlign.MiddleRight).At(AnchorPreset.Top, new Vector2(250, y), new Vector2(300, 70));
        }
        gm.levelRewardTxt = Row("Level reward", -170);
        gm.timeRewardTxt = Row("Time bonus", -240);
        gm.totalRewardTxt = Row("Total coins", -310);
        // The time of the run, and beside it the best so far or NEW BEST.
        Ui.Text(box, "Time", 44f, Color.White, TextAlign.MiddleLeft).At(AnchorPreset.Top, new Vector2(-260, -380), new Vector2(300, 70));
        gm.bestTimeTxt = Ui.Text(box, "", 34f, MenuLook.Accent, TextAlign.MiddleCenter).At(AnchorPreset.Top, new Vector2(30, -380), new Vector2(240, 70));
        gm.levelTimeTxt = Ui.Text(box, "0:00.0", 50f, MenuLook.Accent, TextAlign.MiddleRight).At(AnchorPreset.Top, new Vector2(280, -380), new Vector2(240, 70));
        var doubleParent = Ui.Rect(box, "DoubleReward").At(AnchorPreset.Bottom, new Vector2(0, 190), new Vector2(520, 110));
        Ui.Button(doubleParent, "DOUBLE REWARD", () => gm.DoubleReward(), new Vector2(520, 100), new Color(0.55f, 0.4f, 0.9f), fontSize: 38);
        gm.doubleRewardButtonParent = doubleParent.Transform;
        var next = Ui.Button(box, "NEXT", () => gm.Next(), new Vector2(300, 100), Green).At(AnchorPreset.Bottom, new Vector2(330, 50), new Vector2(300, 100));
        // A player's own level has no next level and no reward to double: restart and home remain.
        if (CustomLevel.IsOn)
        {
            next.SceneObject.SetActive(false);
            doubleParent.SceneObject.SetActive(false);
        }
        Ui.Button(box, "RESTART", () => gm.Restart(), new Vector2(300, 100)).At(AnchorPreset.Bottom, new Vector2(0, 50), new Vector2(300, 100));
        Ui.Button(box, "HOME", () => gm.Home(), new Vector2(300, 100), Gray).At(AnchorPreset.Bottom, new Vector2(-330, 50), new Vector2(300, 100));
        HudLook.RewardMoment(shade.SceneObject.GetComponent<RectTransform>()!, gm.totalRewardTxt);
        gm.levelCompleteScreen = shade.SceneObject;
    }

    private static void BuildGameOver(GameManager gm, Canvas screens)
    {
        var (box, shade) = Dialog(screens, "GameOverScreen", "GAME OVER", new Vector2(900, 480));
        Ui.Button(box, "RESTART", () => gm.Restart(), new Vector2(300, 100), Green).At(AnchorPreset.Bottom, new Vector2(-170, 60), new Vector2(300, 100));
        Ui.Button(box, "HOME", () => gm.Home(), new Vector2(300, 100), Gray).At(AnchorPreset.Bottom, new Vector2(170, 60), new Vector2(300, 100));
        gm.gameOverScreen = shade.SceneObject;
    }

    /// <summary>The rate-us prompt of this scene, handed to the facade's record.</summary>
    private static void BuildRateUs()
    {
        var ads = AdsWrapper.GetInstance();
        if (ads is null) return;
        var canvas = Ui.Canvas("RateUsCanvas", 30);
        var (box, shade) = Dialog(canvas, "RateUsPanel", "ENJOYING CURBSIDE?", new Vector2(1000, 560));
        Ui.Text(box, "Your rating helps the crew keep the streets clean.", 38f, Color.White).At(AnchorPreset.Center, new Vector2(0, 110), new Vector2(900, 80));
        AdPanels.AddStars(box, new Vector2(0, 10));
        var later = Ui.Button(box, "LATER", null, new Vector2(300, 100), Gray).At(AnchorPreset.Bottom, new Vector2(0, 50), new Vector2(300, 100));
        ads.rateUs.panel = shade.SceneObject;
        ads.rateUs.laterButton = later;
        ads.rateUs.Init();
    }
}
