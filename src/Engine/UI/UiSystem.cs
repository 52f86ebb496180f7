using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Engine.UI;

/// <summary>
/// The UI's event system and layout. Early update: lays out every canvas, finds the top-most raycast-target graphic
/// under the pointer (canvas sort order, then hierarchy order) and sends pointer enter/exit, down/up, click, drag
/// and scroll events, then hands the typed keys to the focused control. Late frame: lays out again and writes this
/// frame's draw commands (back to front, window pixels) into <see cref="UiFrame.DrawList"/>. Allocates nothing per
/// frame once its lists have grown.
/// </summary>
public sealed partial class UiSystem : IEarlyUpdateSystem, ILateFrameSystem
{
    private enum Kind { Enter, Exit, Down, Up, Click, InitDrag, BeginDrag, Drag, EndDrag, Scroll }

    private struct HitEntry
    {
        public Graphic Graphic;
        public RectTransform Rect;
        public UiRect Screen;
    }

    private GameEngine _engine = null!;
    private UiFrame? _frame;
    // Sized for a level's canvases from the start: the HUD coming back after a cutscene must not grow it.
    private readonly List<Canvas> _canvases = new(16);
    private readonly List<Canvas> _drawRoots = [];
    private readonly List<WorldText.Placed> _worldTexts = [];
    private HitEntry[] _hits = new HitEntry[64];
    private int _hitCountAtLastPass = -1;
    private int _hitCount;
    private readonly PointerEventData _data = new();
    private List<SceneObject> _hovered = [];
    private List<SceneObject> _hoveredNext = [];
    private bool _wasHeld;
    private bool _dragging;
    private bool _clickEligible;
    private bool _pressStartedOverUI;
    private Vector2 _lastPosition;
    private bool _hasLastPosition;
    private readonly List<IScreenCover> _covers = [];
    private readonly List<UiRect> _covered = [];
    private readonly List<UiRect> _coveredBefore = [];

    /// <summary>Window rectangles covered by what draws over the interface (ads), as of the last layout.</summary>
    public IReadOnlyList<UiRect> CoveredRects => _covered;

    // The covered strips along the top and bottom edges, in window pixels, as of the last layout.
    internal float CoveredTop { get; private set; }
    internal float CoveredBottom { get; private set; }

    public void AddCover(IScreenCover cover)
    {
        if (!_covers.Contains(cover)) _covers.Add(cover);
    }

    public void RemoveCover(IScreenCover cover) => _covers.Remove(cover);

    /// <summary>Pointer travel in window pixels before a press turns into a drag.</summary>
    public float DragThreshold { get; set; } = 6f;

    /// <summary>True when the pointer is over a raycast-target UI graphic this frame.</summary>
    public bool IsPointerOverUI { get; private set; }

    /// <summary>True from the frame a press began over the UI until the frame it is released, inclusive.</summary>
    public bool PressBeganOverUI { get; private set; }

    /// <summary>True only in the frame a press began, when it began over the UI.</summary>
    public bool PressedOverUIThisFrame { get; private set; }

    /// <summary>The top-most UI object under the pointer this frame.</summary>
    public SceneObject? HoveredObject { get; private set; }

    /// <summary>The control with keyboard focus (an input field being edited, or a control given focus by code).</summary>
    public Selectable? Selected { get; private set; }

    void IEngineSystem.Attach(GameEngine engine) => _engine = engine;

    private UiFrame Frame => _frame ??= _engine.GetSystem<UiFrame>();

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Moves keyboard focus; the old control ends its edit first.</summary>
    public void SetSelected(Selectable? selectable)
    {
        if (ReferenceEquals(Selected, selectable)) return;
        var old = Selected;
        Selected = selectable;
        if (old is not null) old.HasFocus = false;
        if (selectable is not null) selectable.HasFocus = true;
        if (old is not null && !old.IsDestroyed) Guard(old, static s => s.OnDeselect());
        if (selectable is not null && ReferenceEquals(Selected, selectable)) Guard(selectable, static s => s.OnSelect());
    }

    /// <summary>The top-most raycast-target UI object at a window pixel, using this frame's layout.</summary>
    public SceneObject? Raycast(Vector2 screenPoint)
    {
        for (var i = _hitCount - 1; i >= 0; i--)
        {
            ref var e = ref _hits[i];
            var g = e.Graphic;
            if (!g.RaycastTarget || g.IsDestroyed || !e.Rect.BlocksRaycasts) continue;
            if (e.Rect.HasClip && !e.Rect.Clip.Contains(screenPoint)) continue;
            if (g.HitTest(e.Screen, e.Rect.Unturn(screenPoint))) return g.SceneObject;
        }
        return null;
    }
}
