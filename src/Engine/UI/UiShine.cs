using Curbside.Engine.Core;

namespace Curbside.Engine.UI;

/// <summary>
/// A soft glint that sweeps over the graphic on its object while playing: the graphic's colour brightens and fades
/// once per <see cref="Period"/> real seconds. Stopping puts the colour back.
/// </summary>
public sealed class UiShine : Component
{
    private Graphic? _graphic;
    private Color _base;
    private float _phase;

    /// <summary>Seconds per glint.</summary>
    public float Period { get; set; } = 1.6f;

    /// <summary>How far toward white the colour goes at the glint's peak (0..1).</summary>
    public float Strength { get; set; } = 0.45f;

    public bool IsPlaying { get; private set; }

    public void Play()
    {
        if (IsPlaying) return;
        _graphic ??= GetComponent<Graphic>();
        if (_graphic is null) return;
        _base = _graphic.Color;
        _phase = 0f;
        IsPlaying = true;
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        if (_graphic is not null && !_graphic.IsDestroyed) _graphic.Color = _base;
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void Update()
    {
        if (!IsPlaying || _graphic is null || _graphic.IsDestroyed) return;
        _phase += Time.UnscaledDeltaTime / MathF.Max(0.05f, Period);
        _phase -= MathF.Floor(_phase);
        // A short bright pulse at the start of each period, then rest.
        var glint = _phase < 0.35f ? MathF.Sin(_phase / 0.35f * MathF.PI) : 0f;
        _graphic.Color = Color.Lerp(_base, Color.White with { A = _base.A }, glint * Strength);
    }
}
