using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Tweening;

namespace Curbside.Game.Presentation;

/// <summary>An endless pulse of the object's scale, used to draw the eye to a button.</summary>
public sealed class TweenPingPong : Component
{
    public Vector3 originalScale = Vector3.One;
    public float scaleVal = 1.1f;
    public float speedVal = 0.5f;

    private Tween? _pulse;
    // Set while the scale is one this pulse left behind, so a restart does not take it as the new base.
    private bool _stoppedMidPulse;

    protected override void Start()
    {
        if (_pulse is not { IsActive: true }) PingPongTween();
    }

    /// <summary>
    /// Pulses between the base scale and <see cref="scaleVal"/> times it. The base is the current scale, except
    /// after this component's own stop: the menu stops and restarts its highlight on every grid refresh, and a
    /// base taken mid-pulse would make the button a little bigger each time.
    /// </summary>
    public void PingPongTween()
    {
        _pulse?.Kill();
        if (!_stoppedMidPulse) originalScale = Transform.LocalScale;
        _stoppedMidPulse = false;
        var t = Transform;
        var low = originalScale;
        var high = originalScale * scaleVal;
        _pulse = Tweens.To(() => 0f, k => t.LocalScale = low + (high - low) * k, 1f, speedVal)
            .SetTarget(t).SetLink(SceneObject).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Stops the pulse where it is.</summary>
    public void StopTween()
    {
        if (_pulse is { IsActive: true }) _stoppedMidPulse = true;
        Tweens.Kill(Transform);
        _pulse = null;
    }
}
