/*
 * Turns the mouse state polled each frame into events on scene objects. EarlyUpdate derives press
 * and release edges, hit-tests unless the pointer is idle, then runs Press or Move, Release, the
 * wheel, the focused control's keys and Navigate, in that order. Hover goes to the hit object's
 * whole parent chain; other events go to the nearest object on that chain that handles them.
 * Handlers share one _data instance, so its fields must be set before Dispatch. _data, _dragging
 * and _clickEligible carry a gesture from Press through Move to Release.
 */
using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Engine.UI;

/// <summary>The UI system's pointer events: press, move, release, hover, and their dispatch to handlers.</summary>
public sealed partial class UiSystem
{
    // ---- early update: events ---------------------------------------------------------------------------

    /// <summary>Pointer and keyboard events for this frame (after input is read, before updates).</summary>
    public void EarlyUpdate()
    {
        var input = _engine.Input;
        var pos = input.MousePosition;
        var held = input.GetMouseButton(MouseButton.Left);
        // Comparing held with _wasHeld also catches a change for which no down or up was reported.
        // If both are reported within one frame, pressed and released are true while held is
        // false, so Press and Release both run and the click still counts.
        var pressed = input.GetMouseButtonDown(MouseButton.Left) || (held && !_wasHeld);
        var released = input.GetMouseButtonUp(MouseButton.Left) || (!held && _wasHeld);
        // Zero on the first frame, when there is no earlier position to measure from.
        var delta = _hasLastPosition ? pos - _lastPosition : Vector2.Zero;

        // A pointer that neither moved nor pressed keeps last frame's hit, unless what it hovered has gone: an idle
        // mouse (or none, headless) then costs no layout and no raycast.
        var hovered = HoveredObject;
        // An ad that came or went moves what keeps clear of it: lay out and hit-test again.
        var coversMoved = _covers.Count > 0 && GatherCovers();
        // With nothing hovered, the pass is skipped only while _hitCount equals the count of the
        // last pass, so a graphic appearing under a resting pointer is noticed when it changes
        // that count.
        var idle = !coversMoved && _hasLastPosition && !pressed && !released && !held && delta == Vector2.Zero && input.MouseWheel == 0f &&
                   (hovered is null ? _hitCountAtLastPass == _hitCount : hovered.ActiveInHierarchy);
        SceneObject? hit = hovered;
        if (!idle)
        {
            // Raycast reads the entries Collect gathers, and those need current rectangles, so the
            // three calls must keep this order.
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
        // Sits between Press, which sets _pressStartedOverUI, and Release, which clears it, so the
        // flag is still true in the release frame.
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
                // Cleared so that later events sharing _data do not carry this frame's wheel
                // movement.
                _data.ScrollDelta = 0f;
            }
        }

        // Read after Press, so a control focused by this frame's click already gets this frame's
        // keys.
        var selected = Selected;
        if (selected is not null)
        {
            if (selected.IsDestroyed || !selected.IsActiveAndEnabled) SetSelected(null);
            else Guard(selected, input, static (s, i) => s.ProcessKeyboard(i));
        }
        // Runs after the focused control had its keys, so the control that gains focus here is not
        // handed the same key press above.
        Navigate(input);

        _wasHeld = held;
        _lastPosition = pos;
        _hasLastPosition = true;
    }

    private void Press(SceneObject? hit, Vector2 pos)
    {
        _data.PressPosition = pos;
        _data.IsDragging = false;
        // Reset before any handler runs: an InitDrag handler can turn the threshold off, and that
        // lasts for this press only.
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
        // The nearest Down handler owns the press, or the nearest Click handler if there is none.
        // Release compares this object with the click target, so a click needs both to be the same
        // object.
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
            // Distance is measured from the press position, not per frame, so slow movement adds
            // up. With the default threshold of 6, a press at (100, 100) held at (103, 104) is 5
            // away and no drag yet; at (100, 106) it begins.
            var moved = _data.UseDragThreshold ? Vector2.Distance(pos, _data.PressPosition) >= DragThreshold : delta != Vector2.Zero;
            if (!moved) return;
            _dragging = true;
            _data.IsDragging = true;
            Dispatch(drag, Kind.BeginDrag);
            // A press that became someone else's drag (a button inside a scroll view) is no longer a click.
            var press = _data.PointerPress;
            if (press is not null && !ReferenceEquals(press, drag))
            {
                // The pressed object gets its Up now; clearing PointerPress below keeps Release
                // from sending a second one.
                if (!press.IsDestroyed) Dispatch(press, Kind.Up);
                _clickEligible = false;
                _data.PointerPress = null;
            }
        }
        if (delta != Vector2.Zero) Dispatch(drag, Kind.Drag);
    }

    /// <summary>
    /// Up comes before Click, and EndDrag last. A drag handled by the pressed object itself leaves
    /// the click eligible, so it still fires if the pointer is released over that object.
    /// </summary>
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

    /// <summary>
    /// Compares last frame's parent chain with the new one, both stored child first. Moving from
    /// button A to button B in one panel sends Exit to A and Enter to B, and nothing to the panel,
    /// which is in both lists.
    /// </summary>
    private void UpdateHover(SceneObject? hit)
    {
        _hoveredNext.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent) _hoveredNext.Add(t.SceneObject);
        for (var i = 0; i < _hovered.Count; i++)
        {
            var o = _hovered[i];
            if (!_hoveredNext.Contains(o) && !o.IsDestroyed) Dispatch(o, Kind.Exit);
        }
        // Walks backwards so that parents get Enter before their children; Exit above goes child
        // first.
        for (var i = _hoveredNext.Count - 1; i >= 0; i--)
        {
            var o = _hoveredNext[i];
            if (!_hovered.Contains(o)) Dispatch(o, Kind.Enter);
        }
        (_hovered, _hoveredNext) = (_hoveredNext, _hovered);
    }

    /// <summary>
    /// The nearest enabled Selectable decides alone: if it refuses focus or is not interactable the
    /// result is null, without trying its parents, and Press then clears the focus.
    /// </summary>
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

    /// <summary>
    /// Drag accepts any of three interfaces, so a component that only handles the begin or end of a
    /// drag is still found as its target. The last arm serves Scroll.
    /// </summary>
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

    /// <summary>
    /// Each enabled component on the target that implements the event is called. The enabled check
    /// and the try are per component, so one disabled by an earlier handler is skipped, and a
    /// failure is logged without stopping the rest unless RethrowExceptions is set.
    /// </summary>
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

    /// <summary>
    /// Taking input as an argument lets the caller pass a static lambda, which captures nothing and
    /// so allocates no closure per frame.
    /// </summary>
    private void Guard(Selectable s, InputState input, Action<Selectable, InputState> action)
    {
        try { action(s, input); }
        catch (Exception ex) when (!_engine.RethrowExceptions) { Log.Error($"UI keyboard handling of {s} failed: {ex}"); }
    }
}
