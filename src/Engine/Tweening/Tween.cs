using Curbside.Engine.Core;

namespace Curbside.Engine.Tweening;

/// <summary>How a looping tween repeats: from the start again, or back and forth.</summary>
public enum LoopType { Restart, Yoyo }

/// <summary>
/// One running animation of a value, advanced by <see cref="TweenSystem"/> once per frame in the early-update
/// phase (game time unless <see cref="SetUpdate"/> asks for real time). The start value is read when the delay
/// ends. A tween stops silently when its linked object is destroyed. Configure with the fluent setters right after
/// creating it.
/// </summary>
public sealed class Tween
{
    private readonly Func<Action<float>> _begin;
    private Action<float>? _apply;
    private double _elapsed;

    internal Tween(float duration, Func<Action<float>> begin)
    {
        Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        _begin = begin;
    }

    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    /// <summary>Times the tween plays; −1 repeats for ever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public bool UnscaledTime { get; private set; }
    /// <summary>What <see cref="Tweens.Kill(object, bool)"/> finds this tween by.</summary>
    public object? Target { get; private set; }
    /// <summary>The scene object whose destruction ends the tween.</summary>
    public SceneObject? Link { get; private set; }
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }

    private Action? _onComplete;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f; return this; }
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops < 0 ? -1 : Math.Max(1, loops); LoopType = type; return this; }
    public Tween SetUpdate(bool unscaledTime) { UnscaledTime = unscaledTime; return this; }
    public Tween SetTarget(object? target) { Target = target; return this; }
    public Tween SetLink(SceneObject? owner) { Link = owner; return this; }

    /// <summary>Runs once when the tween reaches its end (not when killed or when its object is destroyed).</summary>
    public Tween OnComplete(Action action) { _onComplete += action; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to its end value and runs its completion first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            Ensure();
            _apply?.Invoke(EndValue());
            Finish();
            return;
        }
        IsActive = false;
    }

    private void Ensure() => _apply ??= _begin();

    private float EndValue()
    {
        if (LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0) return Easing.Evaluate(Ease, 0f);
        return Easing.Evaluate(Ease, 1f);
    }

    private void Finish()
    {
        IsActive = false;
        IsComplete = true;
        _onComplete?.Invoke();
    }

    /// <summary>Advances by a frame's time (the system passes scaled or real seconds as the tween asks).</summary>
    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        if (!IsActive) return;
        if (Link is not null && Link.IsDestroyed) { IsActive = false; return; }
        _elapsed += UnscaledTime ? unscaledDelta : scaledDelta;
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
}
