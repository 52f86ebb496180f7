using Curbside.Engine.Core;

namespace Curbside.Engine.Tweening;

/// <summary>How a looping tween repeats: from the start again, or back and forth.</summary>
public enum LoopType { Restart, Yoyo }

/// <summary>
/// One running animation of a value, advanced by <see cref="TweenSystem"/> once per frame in the early-update
/// phase (game time unless <see cref="SetUpdate"/> asks for real time). The start value is read when the delay
/// ends. A tween stops silently when its linked object is destroyed. Configure with the fluent setters right after
/// creating it. A sequence (<see cref="Tweens.Sequence"/>) is a tween that plays the tweens appended to it one
/// after another; it plays once.
/// </summary>
public sealed class Tween
{
    private readonly Func<Action<float>> _begin;
    private Action<float>? _apply;
    private double _elapsed;
    private Action? _onComplete;
    private Action? _onKill;
    private List<(float Start, Tween Child)>? _children;
    private Tween? _parent;

    internal Tween(float duration, Func<Action<float>> begin)
    {
        Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        _begin = begin;
    }

    internal static Tween NewSequence()
    {
        Tween? seq = null;
        seq = new Tween(0f, () => k => seq!.DriveChildren(k * seq.Duration)) { Ease = Ease.Linear };
        seq._children = [];
        return seq;
    }

    public float Duration { get; private set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    /// <summary>Times the tween plays; −1 repeats for ever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public bool UnscaledTime { get; private set; }
    /// <summary>What <see cref="Tweens.Kill(object, bool)"/> finds this tween by.</summary>
    public object? Target { get; private set; }
    /// <summary>What <see cref="Tweens.KillById"/> finds this tween by.</summary>
    public string? Id { get; private set; }
    /// <summary>The scene object whose destruction ends the tween.</summary>
    public SceneObject? Link { get; private set; }
    /// <summary>False keeps a finished tween alive (at its end, findable, restartable) until it is killed.</summary>
    public bool AutoKill { get; private set; } = true;
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }
    /// <summary>Appended to a sequence, which drives it from then on.</summary>
    public bool IsInSequence => _parent is not null;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f; return this; }
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (_children is null) { Loops = loops < 0 ? -1 : Math.Max(1, loops); LoopType = type; }
        return this;
    }
    public Tween SetUpdate(bool unscaledTime) { UnscaledTime = unscaledTime; return this; }
    public Tween SetTarget(object? target) { Target = target; return this; }
    public Tween SetId(string? id) { Id = id; return this; }
    public Tween SetLink(SceneObject? owner) { Link = owner; return this; }
    public Tween SetAutoKill(bool autoKill) { AutoKill = autoKill; return this; }

    /// <summary>Runs once when the tween reaches its end (not when killed or when its object is destroyed).</summary>
    public Tween OnComplete(Action action) { _onComplete += action; return this; }

    /// <summary>Runs once when the tween leaves the system for any reason: killed, finished, or its object destroyed.</summary>
    public Tween OnKill(Action action) { _onKill += action; return this; }

    /// <summary>Adds a tween to the end of this sequence; the tween stops running on its own.</summary>
    public Tween Append(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (_children is null) throw new InvalidOperationException("Only a sequence takes appended tweens.");
        if (tween._parent is not null || ReferenceEquals(tween, this)) throw new InvalidOperationException("The tween already belongs to a sequence.");
        tween._parent = this;
        var length = tween.Loops < 0 ? 0f : tween.Delay + tween.Duration * tween.Loops;
        _children.Add((Duration, tween));
        Duration += length;
        return this;
    }

    /// <summary>Adds a pause to the end of this sequence.</summary>
    public Tween AppendInterval(float seconds)
    {
        if (_children is null) throw new InvalidOperationException("Only a sequence takes intervals.");
        if (float.IsFinite(seconds) && seconds > 0f) Duration += seconds;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to its end value and runs its completion first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && !IsComplete)
        {
            Ensure();
            _apply?.Invoke(EndValue());
            IsComplete = true;
            _onComplete?.Invoke();
        }
        Stop();
    }

    /// <summary>Plays again from the start values read the first time (a finished tween kept by <see cref="SetAutoKill"/> too).</summary>
    public void Restart()
    {
        if (!IsActive) return;
        _elapsed = 0;
        IsComplete = false;
        if (_children is not null)
            foreach (var (_, child) in _children) child.Restart();
        if (_apply is not null && Delay <= 0f) _apply(Easing.Evaluate(Ease, 0f));
    }

    private void Stop()
    {
        IsActive = false;
        if (_children is not null)
            foreach (var (_, child) in _children) child.Stop();
        var kill = _onKill;
        _onKill = null;
        kill?.Invoke();
    }

    private void Ensure() => _apply ??= _begin();

    private float EndValue()
    {
        if (LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0) return Easing.Evaluate(Ease, 0f);
        return Easing.Evaluate(Ease, 1f);
    }

    private void Finish()
    {
        IsComplete = true;
        _onComplete?.Invoke();
        if (AutoKill || _parent is not null) Stop();
    }

    /// <summary>Advances by a frame's time (the system passes scaled or real seconds as the tween asks).</summary>
    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        if (!IsActive || _parent is not null || IsComplete) return;
        if (Link is not null && Link.IsDestroyed) { Stop(); return; }
        _elapsed += UnscaledTime ? unscaledDelta : scaledDelta;
        Evaluate();
    }

    private void Evaluate()
    {
        if (_elapsed < Delay) return;
        Ensure();
        var local = _elapsed - Delay;
        if (Duration <= 0f)
        {
            _apply!(EndValue());
            Finish();
            return;
        }
        var loop = (long)Math.Floor(local / Duration);
        if (Loops > 0 && loop >= Loops)
        {
            _apply!(EndValue());
            Finish();
            return;
        }
        var p = (float)((local - loop * Duration) / Duration);
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) p = 1f - p;
        _apply!(Easing.Evaluate(Ease, p));
    }

    /// <summary>Puts every child where the sequence's clock says; children not yet reached keep their values.</summary>
    private void DriveChildren(float time)
    {
        foreach (var (start, child) in _children!)
        {
            if (!child.IsActive || child.IsComplete || time < start) continue;
            if (child.Link is not null && child.Link.IsDestroyed) { child.Stop(); continue; }
            child._elapsed = time - start;
            child.Evaluate();
        }
    }
}
