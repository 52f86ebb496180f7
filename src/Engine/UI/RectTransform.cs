using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Engine.UI;

/// <summary>Common anchor placements for <see cref="RectTransform.AnchorTo"/>.</summary>
public enum AnchorPreset { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// The placement of a UI object inside its parent's rectangle. Anchors and pivot are fractions of the parent
/// (0,0 lower left, 1,1 upper right); <see cref="AnchoredPosition"/> and <see cref="SizeDelta"/> are canvas units
/// with Y up. The object's <see cref="Transform.LocalScale"/> scales it (and its children) about its pivot.
/// Layout is recomputed by the UI system every frame and on demand when <see cref="Rect"/> or
/// <see cref="ScreenRect"/> are read.
/// </summary>
public sealed class RectTransform : Component
{
    // Mapping of this object's layout space to window pixels: window = Offset + Scale * canvasPoint.
    internal Vector2 MapOffset;
    internal Vector2 MapScale = Vector2.One;
    internal UiRect LayoutRect;

    // Written by the UI system's layout walk; read by drawing, hit testing and selectables.
    internal float Alpha = 1f;
    internal bool GroupInteractable = true;
    internal bool BlocksRaycasts = true;
    internal bool HasClip;
    internal UiRect Clip;
    internal Canvas? RootCanvas;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor reference point, canvas units, Y up.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the anchors' span, canvas units (the plain size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Turn in degrees, counter-clockwise on screen, about the pivot; children turn with it.</summary>
    public float Rotation { get; set; }

    /// <summary>The laid-out rectangle in canvas units (lower-left corner, Y up), before any scale.</summary>
    public UiRect Rect
    {
        get { RefreshChain(); return LayoutRect; }
    }

    /// <summary>The rectangle in window pixels (top-left corner, Y down), after scales.</summary>
    public UiRect ScreenRect
    {
        get { RefreshChain(); return ToScreen(LayoutRect); }
    }

    /// <summary>Centre of <see cref="ScreenRect"/> in window pixels.</summary>
    public Vector2 ScreenCenter => ScreenRect.Center;

    /// <summary>Window pixels per canvas unit for this object (canvas scale times the scales above it).</summary>
    public Vector2 PixelsPerUnit
    {
        get { RefreshChain(); return new Vector2(MathF.Abs(MapScale.X), MathF.Abs(MapScale.Y)); }
    }

    // As of the last layout, without recomputing (drawing runs right after layout).
    internal float PixelsPerUnitCached => MathF.Abs(MapScale.Y);

    /// <summary>Converts a window pixel position to this object's layout space (canvas units, Y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        RefreshChain();
        return new Vector2(MapScale.X != 0 ? (screen.X - MapOffset.X) / MapScale.X : 0f,
                           MapScale.Y != 0 ? (screen.Y - MapOffset.Y) / MapScale.Y : 0f);
    }

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Fills the parent, inset by the given margins in canvas units.</summary>
    public RectTransform StretchFill(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>Anchors (and pivots) at a corner, edge centre or the centre of the parent, with a fixed size.</summary>
    public RectTransform AnchorTo(AnchorPreset preset, Vector2 position, Vector2 size)
    {
        var a = preset switch
        {
            AnchorPreset.TopLeft => new Vector2(0, 1),
            AnchorPreset.Top => new Vector2(0.5f, 1),
            AnchorPreset.TopRight => new Vector2(1, 1),
            AnchorPreset.Left => new Vector2(0, 0.5f),
            AnchorPreset.Center => new Vector2(0.5f, 0.5f),
            AnchorPreset.Right => new Vector2(1, 0.5f),
            AnchorPreset.BottomLeft => new Vector2(0, 0),
            AnchorPreset.Bottom => new Vector2(0.5f, 0),
            _ => new Vector2(1, 0),
        };
        AnchorMin = a;
        AnchorMax = a;
        Pivot = a;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    internal UiRect ToScreen(UiRect r)
    {
        var a = MapOffset + MapScale * r.Position;
        var b = MapOffset + MapScale * (r.Position + r.Size);
        return UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    internal RectTransform? ParentRect
    {
        get
        {
            var p = Transform.Parent;
            return p is null ? null : p.SceneObject.GetComponent<RectTransform>();
        }
    }

    /// <summary>Recomputes this object's layout from the root down (on-demand reads between frames).</summary>
    internal void RefreshChain()
    {
        var parent = ParentRect;
        if (parent is null) ComputeAsRoot(GetComponent<Canvas>());
        else
        {
            parent.RefreshChain();
            ComputeFrom(parent);
        }
    }

    internal void ComputeAsRoot(Canvas? canvas)
    {
        RootCanvas = canvas;
        var screen = GameEngine.HasCurrent ? GameEngine.Current.Input.ScreenSize : new Vector2(1280, 720);
        var factor = canvas?.ComputeScaleFactor(screen) ?? 1f;
        if (canvas is not null) canvas.ScaleFactor = factor;
        LayoutRect = new UiRect(0, 0, screen.X / factor, screen.Y / factor);
        // Canvas Y runs up, window Y runs down.
        MapOffset = new Vector2(0, screen.Y);
        MapScale = new Vector2(factor, -factor);
    }

    internal void ComputeFrom(RectTransform parent)
    {
        RootCanvas = parent.RootCanvas;
        var pr = parent.LayoutRect;
        var aMin = pr.Position + pr.Size * AnchorMin;
        var aMax = pr.Position + pr.Size * AnchorMax;
        var size = aMax - aMin + SizeDelta;
        var pivotPoint = Vector2.Lerp(aMin, aMax, Pivot) + AnchoredPosition;
        var min = pivotPoint - size * Pivot;
        LayoutRect = new UiRect(min.X, min.Y, size.X, size.Y);

        var s = Transform.LocalScale;
        var scale = new Vector2(s.X, s.Y);
        MapScale = parent.MapScale * scale;
        MapOffset = parent.MapOffset + parent.MapScale * (pivotPoint * (Vector2.One - scale));
    }
}
