/*
 * Turns the canvas tree into the frame's draw commands and the list of graphics the pointer can
 * hit. LayoutAll works from parents down to children, leaving placement, alpha, input flags and
 * clip on each RectTransform. Collect reads those stored values, so it has to run after a layout.
 * It orders the drawing roots, then Visit walks each one depth first, appending commands and hit
 * entries in the same order. With a null draw list only the hits are rebuilt. The working lists
 * are fields refilled on each pass.
 */
using Curbside.Engine.Rendering;

namespace Curbside.Engine.UI;

/// <summary>The UI system's late frame: layout, screen covers, and the draw commands and hit list of the frame.</summary>
public sealed partial class UiSystem
{
    // ---- late frame: layout and drawing -----------------------------------------------------------------

    /// <summary>Writes this frame's UI commands (after the camera step, before destroys).</summary>
    public void LateFrame()
    {
        var list = Frame.DrawList;
        // Cleared before the Drawn test, so an undrawn frame leaves an empty list rather than the
        // previous frame's commands.
        list.Clear();
        // Undrawn (flat-out) frames lay out once, in the early pass that pointer hits need.
        if (!Frame.Drawn) return;
        LayoutAll();
        // World texts are written before the canvases, so their commands come first in the list.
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
            // Nested canvases are skipped because LayoutChildren reaches them through their
            // parents.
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
        // The comparison goes index by index, so the same rectangles in another order also count
        // as a change.
        if (_covered.Count != _coveredBefore.Count) return true;
        for (var i = 0; i < _covered.Count; i++)
            if (_covered[i] != _coveredBefore[i]) return true;
        return false;
    }

    /// <summary>
    /// Combines inherited state with the object's own CanvasGroup. Alphas multiply: a parent at 0.5
    /// and a group at 0.5 give 0.25, or 0.5 when the group ignores its parents. The flags can only
    /// be switched off on the way down, unless parents are ignored. The clip passes through
    /// unchanged either way.
    /// </summary>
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
        // The stored clip comes from masks above this object; its own mask narrows only what its
        // children receive.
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

    /// <summary>
    /// Lower SortOrder goes first and Serial breaks ties: order 0 with serial 9 precedes order 1
    /// with serial 2.
    /// </summary>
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
                // Remembers where this graphic's commands start, so Turn affects only those and
                // not earlier ones.
                var first = list.Count;
                g.Populate(list, screen);
                if (rt.Turned) list.Turn(first, rt);
            }
            AddHit(g, rt, screen);
        }
        if (mask is not null && list is not null)
        {
            // Pushed after the object's own graphics, so its mask cuts its children and overlays
            // but not itself.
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
            // Skipped here so that it is drawn at its own place among the sorted roots, not inside
            // its parent.
            if (nested is not null && nested.IsActiveAndEnabled && nested.OverrideSorting) continue;
            Visit(crt, list);
        }
        if (list is not null)
        {
            // Overlays come after the children, so they land on top of them, and they add no hit
            // entries.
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

    /// <summary>
    /// Doubling relies on _hits never being empty. Slots from _hitCount onward may hold entries of
    /// an earlier pass, so readers must stop at the count.
    /// </summary>
    private void AddHit(Graphic g, RectTransform rt, UiRect screen)
    {
        if (_hitCount == _hits.Length) Array.Resize(ref _hits, _hits.Length * 2);
        _hits[_hitCount++] = new HitEntry { Graphic = g, Rect = rt, Screen = screen };
    }
}
