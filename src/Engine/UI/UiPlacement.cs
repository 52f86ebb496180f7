using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Engine.UI;

/// <summary>Fluent placement for builder results: <c>Ui.Button(...).At(AnchorPreset.Bottom, new(0, 80), new(360, 100))</c>.</summary>
public static class UiPlacement
{
    private static RectTransform RectOf(Component c) =>
        c as RectTransform ?? c.GetComponent<RectTransform>() ?? c.SceneObject.AddComponent<RectTransform>();

    /// <summary>Anchors and pivots at a preset point of the parent, offset and sized in canvas units.</summary>
    public static T At<T>(this T component, AnchorPreset preset, Vector2 position, Vector2 size) where T : Component
    {
        RectOf(component).AnchorTo(preset, position, size);
        return component;
    }

    /// <summary>Fills the parent inset by margins in canvas units.</summary>
    public static T Fill<T>(this T component, float left = 0, float top = 0, float right = 0, float bottom = 0) where T : Component
    {
        RectOf(component).StretchFill(left, top, right, bottom);
        return component;
    }

    /// <summary>Sets free anchors (fractions of the parent) with a size beyond them and an offset.</summary>
    public static T Anchored<T>(this T component, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta, Vector2 position) where T : Component
    {
        var rt = RectOf(component);
        rt.SetAnchors(anchorMin, anchorMax);
        rt.SizeDelta = sizeDelta;
        rt.AnchoredPosition = position;
        return component;
    }
}
