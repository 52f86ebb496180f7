using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Game.Presentation;

/// <summary>
/// Each time its object is shown, it grows from <see cref="from"/> to full size with a small overshoot, on real
/// time (a moment of praise pops the same whether the game is paused or not).
/// </summary>
public sealed class PopIn : Component
{
    public float from = 0.4f;
    public float duration = 0.35f;
    private float _t;

    protected override void OnEnable()
    {
        _t = 0f;
        Apply(0f);
    }

    protected override void Update()
    {
        if (_t >= duration) return;
        _t = MathF.Min(duration, _t + Time.UnscaledDeltaTime);
        Apply(_t / duration);
    }

    private void Apply(float k)
    {
        // Back-out easing: past full size near the end, then settled.
        const float s = 1.7f;
        var u = k - 1f;
        var eased = 1f + u * u * ((s + 1f) * u + s);
        var scale = from + (1f - from) * eased;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
