using Curbside.Engine.Core;
using Curbside.Engine.UI;

namespace Curbside.Game.Ads;

/// <summary>Spins an ad icon for ever, one full turn every <see cref="rotateSpeed"/> seconds.</summary>
public sealed class rotateAdIcon : Component
{
    public float rotateSpeed = 1f;
    public RectTransform? uiElement;

    private float _start;
    private float _elapsed;

    protected override void Start() => _start = uiElement?.Rotation ?? 0f;

    protected override void Update()
    {
        if (uiElement is null || !(rotateSpeed > 0f) || !float.IsFinite(rotateSpeed)) return;
        // Each turn starts again from the start angle, so the angle never grows without bound.
        _elapsed = (_elapsed + Time.DeltaTime) % rotateSpeed;
        uiElement.Rotation = _start + 360f * _elapsed / rotateSpeed;
    }
}
