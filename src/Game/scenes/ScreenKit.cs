using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;

namespace Curbside.Game.Scenes;

/// <summary>
/// What the scene builders share: the screens' colours (one navy, green and grey for every builder), a button
/// placed with its size, and the outdoor set-up the menu yard and the levels share (linear fog and one sun).
/// </summary>
public static class ScreenKit
{
    /// <summary>HUD boxes over the road: navy, a little see-through.</summary>
    public static readonly Color Dark = new(0.08f, 0.1f, 0.14f, 0.88f);
    /// <summary>Dialog boxes: the same navy, nearly opaque, so nothing behind reads through.</summary>
    public static readonly Color Box = new(0.08f, 0.1f, 0.14f, 0.97f);
    /// <summary>Menu cards: opaque, since panels open over one another (the daily reward over the avatar screen).</summary>
    public static readonly Color Card = new(0.08f, 0.11f, 0.17f);
    /// <summary>What a modal lays over the screen behind it.</summary>
    public static readonly Color Dim = new(0.03f, 0.05f, 0.09f, 0.72f);
    public static readonly Color Green = new(0.3f, 0.78f, 0.38f);
    public static readonly Color Red = new(0.86f, 0.3f, 0.26f);
    public static readonly Color Gray = new(0.42f, 0.45f, 0.5f);
    /// <summary>Labels on navy.</summary>
    public static readonly Color Soft = new(0.85f, 0.9f, 0.96f);

    /// <summary>Linear fog from 90 to 320 m and the one sun, high in the south-west; returns the sun's object.</summary>
    public static SceneObject FogAndSun(Transform? parent = null)
    {
        var rs = RenderSettings.Current;
        rs.FogEnabled = true;
        rs.FogMode = FogMode.Linear;
        rs.FogStartDistance = 90f;
        rs.FogEndDistance = 320f;
        var sun = new SceneObject("Sun", parent);
        sun.Transform.EulerAngles = new Vector3(-52f, -35f, 0f);
        sun.AddComponent(new Light { Intensity = 1f });
        return sun;
    }

    /// <summary>A button of <paramref name="size"/> anchored at <paramref name="at"/>, <paramref name="pos"/> from it.</summary>
    public static Button PlacedButton(Component parent, string label, Action onClick, AnchorPreset at, Vector2 pos, Vector2 size,
        Color? color = null, float font = 40f) =>
        Ui.Button(parent, label, onClick, size, color, fontSize: font).At(at, pos, size);
}
