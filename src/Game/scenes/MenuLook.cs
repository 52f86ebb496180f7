using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.UI;

namespace Curbside.Game.Scenes;

/// <summary>Shared look of the full-screen menus: a deep blue backdrop with a soft band and the game's title.</summary>
public static class MenuLook
{
    public static readonly Color Backdrop = new(0.07f, 0.12f, 0.2f);
    public static readonly Color Band = new(0.1f, 0.2f, 0.32f);
    public static readonly Color Accent = new(0.98f, 0.72f, 0.15f);

    /// <summary>
    /// Widest centred panel (reference units of a 1920×1080 canvas) that stays clear of the medium rectangle in the
    /// bottom-left corner (300×250 points of a 720-point-high window, 450 units wide here), with a margin that also
    /// covers windows a little narrower than 16:9.
    /// </summary>
    public const float BesideCornerBannerWidth = 1920f - 2f * (450f + 40f);

    public static Canvas Screen(string name)
    {
        var canvas = Ui.Canvas(name);
        Ui.Panel(canvas, Backdrop, "Backdrop", rounded: false);
        Ui.Panel(canvas, Band, "Band", rounded: false).Anchored(new Vector2(0, 0.32f), new Vector2(1, 0.68f), Vector2.Zero, Vector2.Zero);
        return canvas;
    }

    /// <summary>Turns a slider into a read-only progress bar: full-height track, no knob.</summary>
    public static void AsProgressBar(Slider slider)
    {
        slider.HandleRect?.SceneObject.SetActive(false);
        if (slider.FillRect?.Transform.Parent?.Parent?.SceneObject.GetComponent<RectTransform>() is { } track) track.SetAnchors(Vector2.Zero, Vector2.One);
        if (slider.FillRect?.Transform.Parent?.SceneObject.GetComponent<RectTransform>() is { } area) area.StretchFill();
        if (slider.FillRect is { } fill) fill.SizeDelta = Vector2.Zero;
    }

    public static Text Title(Canvas canvas, float y, float size = 150f)
    {
        var title = Ui.Text(canvas, "CURBSIDE", size, Accent).At(AnchorPreset.Center, new Vector2(0, y), new Vector2(1400, 200));
        return title;
    }
}
