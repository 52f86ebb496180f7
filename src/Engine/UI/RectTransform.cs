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

    // The turn of this object's laid-out window rectangle by its own and its parents' rotations:
    // drawn point = TurnMatrix * laid-out point + TurnOffset. Layout itself ignores rotation, as anchors do.
    internal bool Turned;
    internal float TurnDegrees;
    internal Vector2 TurnCosSin = new(1f, 0f);
    internal Vector2 TurnOffset;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor reference point, canvas units, Y up.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the anchors' span, canvas units (the plain size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>
    /// Rotation about the pivot in degrees, counter-clockwise on screen; children turn with it. Layout and anchors
    /// ignore it; drawing and pointer hits follow it (a mask clips to the rotated rectangle's bounding box).
    /// </summary>
    public float Rotation { get; set; }

    /// <summary>
    /// Moved, as laid out, the shortest way off whatever covers the interface (see <see cref="IScreenCover"/>),
    /// inside its canvas; where it was put is unchanged, so it comes back when the cover goes.
    /// </summary>
    public bool KeepsClearOfCovers { get; set; }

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

    /// <summary>Centre of the drawn rectangle in window pixels (<see cref="ScreenRect"/>'s centre, turned by the rotations).</summary>
    public Vector2 ScreenCenter
    {
        get { RefreshChain(); return Turn(ToScreen(LayoutRect).Center); }
    }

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
        screen = Unturn(screen);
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

    /// <summary>A laid-out window point to where it is drawn.</summary>
    internal Vector2 Turn(Vector2 p) => Turned ? Rotate(TurnCosSin, p) + TurnOffset : p;

    /// <summary>A drawn window point back to the laid-out rectangle's frame (pointer hits).</summary>
    internal Vector2 Unturn(Vector2 q)
    {
        if (!Turned) return q;
        var d = q - TurnOffset;
        var (c, s) = (TurnCosSin.X, TurnCosSin.Y);
        return new Vector2(c * d.X - s * d.Y, s * d.X + c * d.Y);
    }

    /// <summary>The axis-aligned bounds of a laid-out window rectangle as drawn.</summary>
    internal UiRect TurnedBounds(UiRect r)
    {
        if (!Turned) return r;
        var a = Turn(r.Position);
        var b = Turn(new Vector2(r.XMax, r.Y));
        var c = Turn(new Vector2(r.X, r.YMax));
        var d = Turn(new Vector2(r.XMax, r.YMax));
        return UiRect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    // Counter-clockwise as seen on a screen whose Y runs down.
    private static Vector2 Rotate(Vector2 cosSin, Vector2 p) =>
        new(cosSin.X * p.X + cosSin.Y * p.Y, -cosSin.Y * p.X + cosSin.X * p.Y);

    private static Vector2 CosSin(float degrees)
    {
        var (s, c) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return new Vector2(c, s);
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
        float top = 0f, bottom = 0f;
        if (canvas is { KeepsClearOfCovers: true, System: { } ui }) (top, bottom) = (ui.CoveredTop, ui.CoveredBottom);
        LayoutRect = new UiRect(0, 0, screen.X / factor, (screen.Y - top - bottom) / factor);
        // Canvas Y runs up, window Y runs down.
        MapOffset = new Vector2(0, screen.Y - bottom);
        MapScale = new Vector2(factor, -factor);
        // The canvas is the screen: it does not turn.
        Turned = false;
        TurnDegrees = 0f;
        TurnCosSin = new Vector2(1f, 0f);
        TurnOffset = Vector2.Zero;
    }

    internal void ComputeFrom(RectTransform parent)
    {
        Place(parent, Vector2.Zero);
        if (!KeepsClearOfCovers || RootCanvas?.System is not { CoveredRects.Count: > 0 } ui) return;
        var canvas = RootCanvas.RectTransform;
        var push = ScreenCovers.Clearance(ToScreen(LayoutRect), canvas.ToScreen(canvas.LayoutRect), ui.CoveredRects);
        if (push != Vector2.Zero && parent.MapScale.X != 0f && parent.MapScale.Y != 0f) Place(parent, push / parent.MapScale);
    }

    private void Place(RectTransform parent, Vector2 shift)
    {
        RootCanvas = parent.RootCanvas;
        var pr = parent.LayoutRect;
        var aMin = pr.Position + pr.Size * AnchorMin;
        var aMax = pr.Position + pr.Size * AnchorMax;
        var size = aMax - aMin + SizeDelta;
        var pivotPoint = Vector2.Lerp(aMin, aMax, Pivot) + AnchoredPosition + shift;
        var min = pivotPoint - size * Pivot;
        LayoutRect = new UiRect(min.X, min.Y, size.X, size.Y);

        var s = Transform.LocalScale;
        var scale = new Vector2(s.X, s.Y);
        MapScale = parent.MapScale * scale;
        MapOffset = parent.MapOffset + parent.MapScale * (pivotPoint * (Vector2.One - scale));

        var own = Rotation;
        if (own == 0f || !float.IsFinite(own))
        {
            Turned = parent.Turned;
            TurnDegrees = parent.TurnDegrees;
            TurnCosSin = parent.TurnCosSin;
            TurnOffset = parent.TurnOffset;
            return;
        }
        // Own turn about the pivot's window point, then the parents' turn: offset = Tp + Rp(P - Rc P).
        var pivot = parent.MapOffset + parent.MapScale * pivotPoint;
        var local = pivot - Rotate(CosSin(own), pivot);
        Turned = true;
        TurnDegrees = (parent.TurnDegrees + own) % 360f;
        TurnCosSin = CosSin(TurnDegrees);
        TurnOffset = (parent.Turned ? Rotate(parent.TurnCosSin, local) : local) + parent.TurnOffset;
    }
}
