using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Content;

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

    public static readonly Color Ink = new(0.04f, 0.06f, 0.11f);
    public static readonly Color LogoGreen = new(0.2f, 0.62f, 0.34f);

    /// <summary>The game's logo centred at <paramref name="y"/>: a green badge with the truck and the name in the title face.</summary>
    public static Text Title(Canvas canvas, float y, float size = 150f) => Logo(canvas, AnchorPreset.Center, new Vector2(0, y), size);

    /// <summary>The logo (badge and name) at a point of its parent; <paramref name="size"/> is the letters' height.</summary>
    public static Text Logo(Component parent, AnchorPreset at, Vector2 position, float size)
    {
        var width = size * 6.2f;
        var group = Ui.Rect(parent, "Logo").At(at, position, new Vector2(width, size * 1.35f));
        var badge = Ui.Image(group, UiSprites.Circle, Ink, new Vector2(size * 1.3f, size * 1.3f), "Badge").At(AnchorPreset.Left, Vector2.Zero, new Vector2(size * 1.3f, size * 1.3f));
        badge.RaycastTarget = false;
        var inner = Ui.Image(badge, UiSprites.Circle, LogoGreen, new Vector2(size * 1.14f, size * 1.14f), "Disc");
        inner.RaycastTarget = false;
        Ui.Image(inner, ScreenIcons.Truck, Color.White, new Vector2(size * 0.86f, size * 0.86f), "Truck").RaycastTarget = false;
        var name = Ui.Text(group, "CURBSIDE", size, Accent, TextAlign.MiddleLeft, "Title").Fill(size * 1.5f, 0, 0, 0).Heading(size / 22f, size / 16f);
        name.RaycastTarget = false;
        return name;
    }

    /// <summary>Heading style: the title face with a dark outline and a drop shadow (canvas units).</summary>
    public static Text Heading(this Text text, float outline = 3f, float shadow = 5f)
    {
        text.Display = true;
        text.Outline = outline;
        text.Shadow = new Vector2(0, shadow);
        text.EdgeColor = Ink;
        return text;
    }
}
