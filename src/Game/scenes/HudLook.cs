using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Content;
using Curbside.Game.Presentation;

namespace Curbside.Game.Scenes;

/// <summary>Shared pieces of the driving screens' look: icon buttons, pedals, the praise banner, the reward moment.</summary>
public static class HudLook
{
    private static readonly Color Face = new(0.98f, 0.72f, 0.15f);

    /// <summary>
    /// A HUD button that is mostly its icon, with a small caption under it (the caption is also what scripts and
    /// players' key lists name it by). The icon object is called "Icon".
    /// </summary>
    public static Button IconButton(Component parent, Sprite icon, string caption, Action onClick, Vector2? size = null)
    {
        var s = size ?? new Vector2(150, 110);
        var button = Ui.Button(parent, caption, onClick, s, Face, fontSize: 20f);
        var label = button.SceneObject.GetComponentInChildren<Text>()!;
        label.Alignment = TextAlign.LowerCenter;
        label.RectTransform.StretchFill(4, 0, 4, 4);
        var side = s.Y * 0.5f;
        var image = Ui.Image(button, icon, UiTheme.ButtonText, new Vector2(side, side), "Icon")
            .At(AnchorPreset.Top, new Vector2(0, -s.Y * 0.3f), new Vector2(side, side));
        image.RaycastTarget = false;
        return button;
    }

    /// <summary>A pedal: a ribbed plate in its colour with its name low on it.</summary>
    public static Button Pedal(Component parent, string caption, Color color, Vector2 size)
    {
        var button = Ui.Button(parent, caption, null, size, color, fontSize: 34f);
        var image = button.SceneObject.GetComponent<Image>()!;
        image.Sprite = ScreenIcons.Pedal;
        image.Type = ImageType.Simple;
        Ui.Image(button, ScreenIcons.PedalRibs, new Color(0f, 0f, 0f, 0.28f), size, "Ribs").RaycastTarget = false;
        var label = button.SceneObject.GetComponentInChildren<Text>()!;
        label.Color = Color.White;
        label.Alignment = TextAlign.LowerCenter;
        label.RectTransform.StretchFill(0, 0, 0, size.Y * 0.08f);
        label.Heading(2f, 3f);
        return button;
    }

    /// <summary>"GOOD JOB!" on a ribbon between two stars; it pops in each time it is shown.</summary>
    public static RectTransform GoodJob(Canvas screens)
    {
        var group = Ui.Rect(screens, "GoodJob").At(AnchorPreset.Center, new Vector2(0, 180), new Vector2(1100, 240));
        var ribbon = Ui.Panel(group, new Color(0.18f, 0.55f, 0.3f, 0.96f), "Ribbon").At(AnchorPreset.Center, new Vector2(0, -6), new Vector2(900, 150));
        ribbon.RaycastTarget = false;
        Ui.Panel(ribbon, new Color(1f, 1f, 1f, 0.16f), "Shine").Fill(10, 10, 10, 90).RaycastTarget = false;
        foreach (var side in new[] { -1f, 1f })
        {
            var star = Ui.Image(group, ScreenIcons.Star, Face, new Vector2(170, 170), "Star").At(AnchorPreset.Center, new Vector2(side * 470f, 4f), new Vector2(170, 170));
            star.RaycastTarget = false;
            star.RectTransform.Rotation = side * 12f;
        }
        var text = Ui.Text(group, "GOOD JOB!", 140f, Face, name: "Text").Heading(7f, 9f);
        text.RaycastTarget = false;
        group.SceneObject.AddComponent(new PopIn());
        return group;
    }

    private static readonly Color[] ConfettiColors =
    [
        new(0.98f, 0.72f, 0.15f), new(0.3f, 0.78f, 0.38f), new(0.35f, 0.62f, 0.95f), new(0.93f, 0.36f, 0.42f), new(0.8f, 0.5f, 0.95f), Color.White,
    ];

    /// <summary>
    /// The complete screen's reward moment on its shade: a purse over the box that the coins fly to from
    /// <paramref name="total"/>, counting up as they land, and confetti.
    /// </summary>
    public static void RewardMoment(RectTransform shade, Text total)
    {
        var layer = Ui.Rect(shade, "Celebration");
        var purse = Ui.Panel(layer, new Color(0.08f, 0.11f, 0.17f, 0.97f), "Purse").At(AnchorPreset.Top, new Vector2(0, -40), new Vector2(420, 100));
        purse.RaycastTarget = false;
        var coin = Ui.Image(purse, ScreenIcons.Coin, Face, new Vector2(76, 76), "Purse Coin").At(AnchorPreset.Left, new Vector2(22, 0), new Vector2(76, 76));
        coin.RaycastTarget = false;
        var amount = Ui.Text(purse, "0", 56f, Color.White, TextAlign.MiddleLeft, "Balance").Fill(120, 6, 20, 6).Heading(2f, 3f);
        amount.RaycastTarget = false;
        var coins = new RectTransform[12];
        for (var i = 0; i < coins.Length; i++)
        {
            var c = Ui.Image(layer, ScreenIcons.Coin, Face, new Vector2(70, 70), "Flying Coin");
            c.RaycastTarget = false;
            c.SceneObject.SetActive(false);
            coins[i] = c.RectTransform;
        }
        var confetti = new RectTransform[48];
        for (var i = 0; i < confetti.Length; i++)
        {
            var piece = Ui.Image(layer, null, ConfettiColors[i % ConfettiColors.Length], i % 3 == 0 ? new Vector2(14, 30) : new Vector2(22, 16), "Confetti");
            piece.RaycastTarget = false;
            confetti[i] = piece.RectTransform;
        }
        layer.SceneObject.AddComponent(new RewardCelebration
        {
            total = total, purseText = amount, purseCoin = coin.RectTransform, layer = layer, coins = coins, confetti = confetti,
        });
    }
}
