using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Engine.UI;

/// <summary>The UI system's keyboard and gamepad navigation between controls, and the focus ring.</summary>
public sealed partial class UiSystem
{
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
}
