using Curbside.Engine.Core;
using Curbside.Engine.UI;

namespace Curbside.Game.Presentation;

/// <summary>
/// Softens the black panel the pickup and the finish show for a moment: while it is up it darkens in over
/// <see cref="fadeIn"/> seconds instead of cutting to black, and when it goes a copy of it lightens away over
/// <see cref="fadeOut"/> seconds, so the cutscene comes up out of the dark. Real time, so a pause does not hold it.
/// </summary>
public sealed class FadeThroughBlack : Component
{
    public Image? panel;
    public Image? afterglow;
    public float fadeIn = 0.3f;
    public float fadeOut = 0.45f;
    private float _shown, _gone = float.MaxValue;
    private bool _wasUp;

    protected override void Update()
    {
        if (panel is null) return;
        var dt = Time.UnscaledDeltaTime;
        var up = panel.SceneObject.ActiveInHierarchy;
        if (up)
        {
            _shown = _wasUp ? _shown + dt : 0f;
            panel.Color = panel.Color with { A = fadeIn > 0f ? Math.Clamp(_shown / fadeIn, 0f, 1f) : 1f };
            afterglow?.SceneObject.SetActive(false);
            _gone = float.MaxValue;
        }
        else if (_wasUp)
        {
            _gone = 0f;
            afterglow?.SceneObject.SetActive(true);
        }
        if (!up && afterglow is not null && _gone < fadeOut)
        {
            _gone += dt;
            afterglow.Color = afterglow.Color with { A = Math.Clamp(1f - _gone / fadeOut, 0f, 1f) };
            if (_gone >= fadeOut) afterglow.SceneObject.SetActive(false);
        }
        _wasUp = up;
    }
}
