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

    protected override void Start() => PingPongTween();

    /// <summary>Pulses about the current scale, so a pulse stopped half-way and started again grows from there.</summary>
    public void PingPongTween()
    {
        originalScale = Transform.LocalScale;
        Transform.TweenScale(originalScale * scaleVal, speedVal).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Stops the pulse where it is.</summary>
    public void StopTween() => Tweens.Kill(Transform);
}
