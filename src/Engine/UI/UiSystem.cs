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
public sealed class UiSystem : IEarlyUpdateSystem, ILateFrameSystem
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

    // ---- early update: events ---------------------------------------------------------------------------

    /// <summary>Pointer and keyboard events for this frame (after input is read, before updates).</summary>
    public void EarlyUpdate()
    {
        var input = _engine.Input;
        var pos = input.MousePosition;
        var held = input.GetMouseButton(MouseButton.Left);
        var pressed = input.GetMouseButtonDown(MouseButton.Left) || (held && !_wasHeld);
        var released = input.GetMouseButtonUp(MouseButton.Left) || (!held && _wasHeld);
        var delta = _hasLastPosition ? pos - _lastPosition : Vector2.Zero;

        // A pointer that neither moved nor pressed keeps last frame's hit, unless what it hovered has gone: an idle
        // mouse (or none, headless) then costs no layout and no raycast.
        var hovered = HoveredObject;
        // An ad that came or went moves what keeps clear of it: lay out and hit-test again.
        var coversMoved = _covers.Count > 0 && GatherCovers();
        var idle = !coversMoved && _hasLastPosition && !pressed && !released && !held && delta == Vector2.Zero && input.MouseWheel == 0f &&
                   (hovered is null ? _hitCountAtLastPass == _hitCount : hovered.ActiveInHierarchy);
        SceneObject? hit = hovered;
        if (!idle)
        {
            LayoutAll();
            Collect(null);
            _hitCountAtLastPass = _hitCount;
            hit = Raycast(pos);
            HoveredObject = hit;
            IsPointerOverUI = hit is not null;
            _data.Position = pos;
            _data.Delta = delta;
            _data.Button = MouseButton.Left;
            _data.PointerCurrentRaycast = hit;
            UpdateHover(hit);
        }

        PressedOverUIThisFrame = false;
        if (pressed) Press(hit, pos);
        else if (held) Move(pos, delta);
        PressBeganOverUI = _pressStartedOverUI && (pressed || held || released);
        if (released) Release(hit);

        var wheel = input.MouseWheel;
        if (wheel != 0f && hit is not null)
        {
            var target = FindHandler(hit, Kind.Scroll);
            if (target is not null)
            {
                _data.ScrollDelta = wheel;
                Dispatch(target, Kind.Scroll);
                _data.ScrollDelta = 0f;
            }
        }

        var selected = Selected;
        if (selected is not null)
        {
            if (selected.IsDestroyed || !selected.IsActiveAndEnabled) SetSelected(null);
            else Guard(selected, input, static (s, i) => s.ProcessKeyboard(i));
        }
        Navigate(input);

        _wasHeld = held;
        _lastPosition = pos;
        _hasLastPosition = true;
    }

    private void Press(SceneObject? hit, Vector2 pos)
    {
        _data.PressPosition = pos;
        _data.IsDragging = false;
        _data.UseDragThreshold = true;
        _dragging = false;
        _pressStartedOverUI = hit is not null;
        PressedOverUIThisFrame = hit is not null;

        // A click on an input field focuses it; a click anywhere else ends the edit.
        var focus = FindFocusTarget(hit);
        SetSelected(focus);

        var down = FindHandler(hit, Kind.Down);
        if (down is not null) Dispatch(down, Kind.Down);
        var click = FindHandler(hit, Kind.Click);
        _data.PointerPress = down ?? click;
        _clickEligible = true;
        var drag = FindHandler(hit, Kind.Drag);
        _data.PointerDrag = drag;
        if (drag is not null) Dispatch(drag, Kind.InitDrag);
    }

    private void Move(Vector2 pos, Vector2 delta)
    {
        var drag = _data.PointerDrag;
        if (drag is null || drag.IsDestroyed) return;
        if (!_dragging)
        {
            var moved = _data.UseDragThreshold ? Vector2.Distance(pos, _data.PressPosition) >= DragThreshold : delta != Vector2.Zero;
            if (!moved) return;
            _dragging = true;
            _data.IsDragging = true;
            Dispatch(drag, Kind.BeginDrag);
            // A press that became someone else's drag (a button inside a scroll view) is no longer a click.
            var press = _data.PointerPress;
            if (press is not null && !ReferenceEquals(press, drag))
            {
                if (!press.IsDestroyed) Dispatch(press, Kind.Up);
                _clickEligible = false;
                _data.PointerPress = null;
            }
        }
        if (delta != Vector2.Zero) Dispatch(drag, Kind.Drag);
    }

    private void Release(SceneObject? hit)
    {
        var press = _data.PointerPress;
        if (press is not null && !press.IsDestroyed)
        {
            Dispatch(press, Kind.Up);
            var click = FindHandler(hit, Kind.Click);
            if (_clickEligible && ReferenceEquals(press, click)) Dispatch(click!, Kind.Click);
        }
        var drag = _data.PointerDrag;
        if (_dragging && drag is not null && !drag.IsDestroyed) Dispatch(drag, Kind.EndDrag);
        _data.PointerPress = null;
        _data.PointerDrag = null;
        _data.IsDragging = false;
        _dragging = false;
        _clickEligible = false;
        _pressStartedOverUI = false;
    }

    private void UpdateHover(SceneObject? hit)
    {
        _hoveredNext.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent) _hoveredNext.Add(t.SceneObject);
        for (var i = 0; i < _hovered.Count; i++)
        {
            var o = _hovered[i];
            if (!_hoveredNext.Contains(o) && !o.IsDestroyed) Dispatch(o, Kind.Exit);
        }
        for (var i = _hoveredNext.Count - 1; i >= 0; i--)
        {
            var o = _hoveredNext[i];
            if (!_hovered.Contains(o)) Dispatch(o, Kind.Enter);
        }
        (_hovered, _hoveredNext) = (_hoveredNext, _hovered);
    }

    private static Selectable? FindFocusTarget(SceneObject? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Selectable s && s.IsActiveAndEnabled)
                    return s.TakesFocusOnClick && s.IsInteractable() ? s : null;
        }
        return null;
    }

    private static SceneObject? FindHandler(SceneObject? start, Kind kind)
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i].IsActiveAndEnabled && Handles(comps[i], kind)) return t.SceneObject;
        }
        return null;
    }

    private static bool Handles(Component c, Kind kind) => kind switch
    {
        Kind.Enter => c is IPointerEnterHandler,
        Kind.Exit => c is IPointerExitHandler,
        Kind.Down => c is IPointerDownHandler,
        Kind.Up => c is IPointerUpHandler,
        Kind.Click => c is IPointerClickHandler,
        Kind.InitDrag => c is IInitializePotentialDragHandler,
        Kind.BeginDrag => c is IBeginDragHandler,
        Kind.Drag => c is IDragHandler or IBeginDragHandler or IEndDragHandler,
        Kind.EndDrag => c is IEndDragHandler,
        _ => c is IScrollHandler,
    };

    private void Dispatch(SceneObject target, Kind kind)
    {
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Enter: (c as IPointerEnterHandler)?.OnPointerEnter(_data); break;
                    case Kind.Exit: (c as IPointerExitHandler)?.OnPointerExit(_data); break;
                    case Kind.Down: (c as IPointerDownHandler)?.OnPointerDown(_data); break;
                    case Kind.Up: (c as IPointerUpHandler)?.OnPointerUp(_data); break;
                    case Kind.Click: (c as IPointerClickHandler)?.OnPointerClick(_data); break;
                    case Kind.InitDrag: (c as IInitializePotentialDragHandler)?.OnInitializePotentialDrag(_data); break;
                    case Kind.BeginDrag: (c as IBeginDragHandler)?.OnBeginDrag(_data); break;
                    case Kind.Drag: (c as IDragHandler)?.OnDrag(_data); break;
                    case Kind.EndDrag: (c as IEndDragHandler)?.OnEndDrag(_data); break;
                    case Kind.Scroll: (c as IScrollHandler)?.OnScroll(_data); break;
                }
            }
            catch (Exception ex) when (!_engine.RethrowExceptions)
            {
                Log.Error($"UI {kind} handler of {c} failed: {ex}");
            }
        }
    }

    private void Guard(Selectable s, Action<Selectable> action)
    {
        try { action(s); }
        catch (Exception ex) when (!_engine.RethrowExceptions) { Log.Error($"UI focus change of {s} failed: {ex}"); }
    }

    private void Guard(Selectable s, InputState input, Action<Selectable, InputState> action)
    {
        try { action(s, input); }
        catch (Exception ex) when (!_engine.RethrowExceptions) { Log.Error($"UI keyboard handling of {s} failed: {ex}"); }
    }

    // ---- keyboard navigation ----------------------------------------------------------------------------

    private readonly List<Selectable> _navigable = [];
    private readonly List<Selectable> _row = [];

    /// <summary>Colour of the ring around the control with keyboard focus.</summary>
    public Color FocusColor { get; set; } = new(1f, 0.95f, 0.55f);

    /// <summary>Ring thickness in window pixels.</summary>
    public float FocusWidth { get; set; } = 4f;

    // Tab and Shift+Tab walk the controls in reading order; arrows (or the d-pad) go to the nearest control that way. Only
    // controls a click could reach count: shown, interactable and not covered by a panel above them.
    private void Navigate(InputState input)
    {
        var tab = input.GetKeyDown(KeyCode.Tab);
        var dir = input.GetNavigationDown(KeyCode.LeftArrow) ? new Vector2(-1, 0)
            : input.GetNavigationDown(KeyCode.RightArrow) ? new Vector2(1, 0)
            : input.GetNavigationDown(KeyCode.UpArrow) ? new Vector2(0, -1)
            : input.GetNavigationDown(KeyCode.DownArrow) ? new Vector2(0, 1)
            : Vector2.Zero;
        if (!tab && dir == Vector2.Zero) return;
        var current = Selected;
        if (!tab && current is not null && current.HandlesArrow(dir)) return;

        LayoutAll();
        Collect(null);
        _hitCountAtLastPass = _hitCount;
        GatherNavigable();
        if (_navigable.Count == 0) return;
        var at = current is null ? -1 : _navigable.IndexOf(current);
        Selectable next;
        if (at < 0) next = _navigable[0];
        else if (tab)
        {
            var back = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
            next = _navigable[(at + (back ? _navigable.Count - 1 : 1)) % _navigable.Count];
        }
        else next = Nearest(current!, dir) ?? current!;
        SetSelected(next);
    }

    private void GatherNavigable()
    {
        _navigable.Clear();
        for (var i = 0; i < _hitCount; i++)
        {
            // A control's graphics may sit on its children (a slider's track and knob).
            var s = OwningSelectable(_hits[i].Graphic.SceneObject);
            if (s is null || !s.Navigable || !s.IsInteractable() || _navigable.Contains(s)) continue;
            if (s.RectTransform.RootCanvas is { KeyboardNavigation: false }) continue;
            var hit = Raycast(s.RectTransform.ScreenCenter);
            if (hit is not null && IsSelfOrChild(hit, s.SceneObject)) _navigable.Add(s);
        }
        // Reading order: rows top to bottom (a row holds controls whose centres lie within half a height of its
        // first), each row left to right.
        _navigable.Sort(static (a, b) => a.RectTransform.ScreenCenter.Y.CompareTo(b.RectTransform.ScreenCenter.Y));
        var start = 0;
        while (start < _navigable.Count)
        {
            var first = _navigable[start].RectTransform;
            var limit = first.ScreenCenter.Y + first.ScreenRect.Height * 0.5f;
            var end = start + 1;
            while (end < _navigable.Count && _navigable[end].RectTransform.ScreenCenter.Y <= limit) end++;
            _row.Clear();
            for (var i = start; i < end; i++) _row.Add(_navigable[i]);
            _row.Sort(static (a, b) => a.RectTransform.ScreenCenter.X.CompareTo(b.RectTransform.ScreenCenter.X));
            for (var i = start; i < end; i++) _navigable[i] = _row[i - start];
            start = end;
        }
    }

    private static Selectable? OwningSelectable(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Selectable s && s.IsActiveAndEnabled) return s;
        }
        return null;
    }

    private static bool IsSelfOrChild(SceneObject hit, SceneObject owner)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, owner)) return true;
        return false;
    }

    // The closest control whose centre lies ahead in the direction, off-axis distance counting double.
    private Selectable? Nearest(Selectable from, Vector2 dir)
    {
        var origin = from.RectTransform.ScreenCenter;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < _navigable.Count; i++)
        {
            var s = _navigable[i];
            if (ReferenceEquals(s, from)) continue;
            var d = s.RectTransform.ScreenCenter - origin;
            var ahead = Vector2.Dot(d, dir);
            if (ahead <= 1f) continue;
            var aside = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            var score = ahead + 2f * aside;
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    private void DrawFocusRing(UiDrawList list)
    {
        var s = Selected;
        if (s is null || s.IsDestroyed || !s.IsActiveAndEnabled || !s.ShowsFocusRing) return;
        var r = s.RectTransform.ScreenRect;
        var w = FocusWidth;
        var c = FocusColor with { A = FocusColor.A * s.RectTransform.Alpha };
        list.Rect(new Vector2(r.X - w, r.Y - w), new Vector2(r.Width + 2 * w, w), c);
        list.Rect(new Vector2(r.X - w, r.YMax), new Vector2(r.Width + 2 * w, w), c);
        list.Rect(new Vector2(r.X - w, r.Y), new Vector2(w, r.Height), c);
        list.Rect(new Vector2(r.XMax, r.Y), new Vector2(w, r.Height), c);
    }

    // ---- late frame: layout and drawing -----------------------------------------------------------------

    /// <summary>Writes this frame's UI commands (after the camera step, before destroys).</summary>
    public void LateFrame()
    {
        var list = Frame.DrawList;
        list.Clear();
        // Undrawn (flat-out) frames lay out once, in the early pass that pointer hits need.
        if (!Frame.Drawn) return;
        LayoutAll();
        WorldText.Populate(list, _engine.GetSystem<RenderWorld>(), _worldTexts);
        Collect(list);
    }

    /// <summary>Lays out every canvas now (the late phase does this anyway; tests and tools may call it).</summary>
    public void LayoutAll()
    {
        GatherCovers();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            var rt = canvas.RectTransform;
            rt.ComputeAsRoot(canvas);
            ApplyState(rt, 1f, true, true, false, default);
            LayoutChildren(rt, canvas);
        }
    }

    // True when what is covered differs from the last gathering (the layout must follow).
    private bool GatherCovers()
    {
        _coveredBefore.Clear();
        _coveredBefore.AddRange(_covered);
        _covered.Clear();
        for (var i = 0; i < _covers.Count; i++) _covers[i].AddCoveredRects(_covered);
        (CoveredTop, CoveredBottom) = ScreenCovers.EdgeStrips(_covered, _engine.Input.ScreenSize);
        if (_covered.Count != _coveredBefore.Count) return true;
        for (var i = 0; i < _covered.Count; i++)
            if (_covered[i] != _coveredBefore[i]) return true;
        return false;
    }

    private static void ApplyState(RectTransform rt, float alpha, bool interactable, bool blocks, bool hasClip, UiRect clip)
    {
        var group = rt.SceneObject.GetComponent<CanvasGroup>();
        if (group is not null && group.IsActiveAndEnabled)
        {
            if (group.IgnoreParentGroups) { alpha = 1f; interactable = true; blocks = true; }
            alpha *= group.Alpha;
            interactable &= group.Interactable;
            blocks &= group.BlocksRaycasts;
        }
        rt.Alpha = alpha;
        rt.GroupInteractable = interactable;
        rt.BlocksRaycasts = blocks;
        rt.HasClip = hasClip;
        rt.Clip = clip;
    }

    private static void LayoutChildren(RectTransform parent, Canvas root)
    {
        var hasClip = parent.HasClip;
        var clip = parent.Clip;
        var mask = parent.SceneObject.GetComponent<Mask>();
        if (mask is not null && mask.IsActiveAndEnabled)
        {
            var own = parent.TurnedBounds(parent.ToScreen(parent.LayoutRect));
            clip = hasClip ? UiRect.Intersect(clip, own) : own;
            hasClip = true;
        }
        var t = parent.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveInHierarchy) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt is null) continue;
            rt.ComputeFrom(parent);
            var nested = child.GetComponent<Canvas>();
            if (nested is not null) nested.ScaleFactor = root.ScaleFactor;
            ApplyState(rt, parent.Alpha, parent.GroupInteractable, parent.BlocksRaycasts, hasClip, clip);
            LayoutChildren(rt, root);
        }
    }

    private void Collect(UiDrawList? list)
    {
        _hitCount = 0;
        _drawRoots.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsActiveAndEnabled && c.DrawsAsRoot) _drawRoots.Add(c);
        }
        // Insertion sort: stable, allocation-free, and the list is short and nearly sorted frame to frame.
        for (var i = 1; i < _drawRoots.Count; i++)
        {
            var c = _drawRoots[i];
            var j = i - 1;
            while (j >= 0 && Before(c, _drawRoots[j]))
            {
                _drawRoots[j + 1] = _drawRoots[j];
                j--;
            }
            _drawRoots[j + 1] = c;
        }
        for (var i = 0; i < _drawRoots.Count; i++) Visit(_drawRoots[i].RectTransform, list);
        if (list is not null) DrawFocusRing(list);
    }

    private static bool Before(Canvas a, Canvas b) => a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.Serial < b.Serial);

    private void Visit(RectTransform rt, UiDrawList? list)
    {
        var obj = rt.SceneObject;
        var screen = rt.ToScreen(rt.LayoutRect);
        var mask = obj.GetComponent<Mask>();
        if (mask is not null && !mask.IsActiveAndEnabled) mask = null;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            if (list is not null && (mask is null || mask.ShowMaskGraphic))
            {
                var first = list.Count;
                g.Populate(list, screen);
                if (rt.Turned) list.Turn(first, rt);
            }
            AddHit(g, rt, screen);
        }
        if (mask is not null && list is not null)
        {
            var own = rt.TurnedBounds(screen);
            var clip = rt.HasClip ? UiRect.Intersect(rt.Clip, own) : own;
            list.PushClip(clip.Position, clip.Size);
        }
        var t = rt.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveInHierarchy) continue;
            var crt = child.GetComponent<RectTransform>();
            if (crt is null) continue;
            var nested = child.GetComponent<Canvas>();
            if (nested is not null && nested.IsActiveAndEnabled && nested.OverrideSorting) continue;
            Visit(crt, list);
        }
        if (list is not null)
        {
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not IUiOverlay overlay || !comps[i].IsActiveAndEnabled) continue;
                var first = list.Count;
                overlay.PopulateOverlay(list);
                if (rt.Turned) list.Turn(first, rt);
            }
            if (mask is not null) list.PopClip();
        }
    }

    private void AddHit(Graphic g, RectTransform rt, UiRect screen)
    {
        if (_hitCount == _hits.Length) Array.Resize(ref _hits, _hits.Length * 2);
        _hits[_hitCount++] = new HitEntry { Graphic = g, Rect = rt, Screen = screen };
    }
}
