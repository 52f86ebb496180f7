using System.Globalization;
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Content;
using Curbside.Game.Gameplay;
using Curbside.Game.Menus;
using Curbside.Game.Presentation;

namespace Curbside.Game.Scenes;

/// <summary>The menu's mode cards and level grids.</summary>
public static partial class MenuSceneBuilder
{
    // ---- mode selection -------------------------------------------------------------------------------------

    private static void BuildMode(MenuManager menu, Canvas canvas)
    {
        var screen = Screen(canvas, "Mode Screen", dim: true);
        menu.modeScreen = screen.SceneObject;
        var card = CardOn(screen, "CHOOSE A MODE", new Vector2(1500, 760));
        var levelCard = ModeCard(card, "LEVEL MODE", "Ten routes: pick up every bin and reach the depot.", new Vector2(-370, 10), ScreenIcons.Truck, LevelModeColor, () => menu.SelectMode(0));
        var checkpoint = ModeCard(card, "CHECKPOINT MODE", "Ten runs through the gates, against the clock of the city.", new Vector2(370, 10), ScreenIcons.Flag, CheckpointModeColor, () =>
        {
            if (MenuManager.CheckPointModeUnlocked) menu.SelectMode(1);
            else menu.OpenCheckPointModeLocked();
        });
        // How far the player has got in each open mode, in the card's free lower half.
        Progress(levelCard, 0);
        if (MenuManager.CheckPointModeUnlocked) Progress(checkpoint, 1);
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

    private static void Progress(Button card, int mode)
    {
        var done = 0;
        for (var i = 0; i < LevelLoader.LevelsPerMode; i++)
            if (PreferenceStore.GetInt(LevelProgress.CompletedKey(mode, i), 0) == 1) done++;
        var text = done == 0 ? "Start with level 1" : $"{done} of {LevelLoader.LevelsPerMode} levels done";
        Ui.Text(card, text, 34f, MenuLook.Accent, name: "Progress").At(AnchorPreset.Bottom, new Vector2(0, 40), new Vector2(560, 56)).RaycastTarget = false;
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
        // High on the card, so the lock's lines under it keep clear of it.
        var t = Ui.Text(b, blurb, 30f, Soft).At(AnchorPreset.Bottom, new Vector2(0, 140), new Vector2(560, 140));
        t.Wrap = true;
        return b;
    }

    // ---- level grids ----------------------------------------------------------------------------------------

    private static Color ModeColor(int mode) => mode == 0 ? LevelModeColor : CheckpointModeColor;

    private static SceneObject BuildGrid(MenuManager menu, Canvas canvas, string name, string title, int mode, List<SceneObject> buttons, Action back)
    {
        var screen = Screen(canvas, name, dim: true);
        var card = CardOn(screen, title, new Vector2(1500, 840));
        var shine = Tinted("highlight-" + mode.ToString(CultureInfo.InvariantCulture), MenuLook.Accent);
        for (var i = 0; i < LevelLoader.LevelsPerMode; i++)
        {
            var level = i;
            var col = i % 5;
            var row = i / 5;
            var pos = new Vector2(-520 + col * 260, 115 - row * 255);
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
            28f, Soft, name: "How Levels Open").At(AnchorPreset.Top, new Vector2(0, -142), new Vector2(1400, 40));
        Btn(card, "BACK", back, AnchorPreset.Bottom, new Vector2(0, 40), new Vector2(300, 90), Gray);
        return screen.SceneObject;
    }
}
