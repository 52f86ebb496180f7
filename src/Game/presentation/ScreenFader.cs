using System.Collections;
using Curbside.Engine.Core;
using Curbside.Engine.UI;

namespace Curbside.Game.Presentation;

/// <summary>A full-screen black overlay that fades in, out, or both with a hold between.</summary>
public sealed class ScreenFader : Component
{
    public static ScreenFader? instance;

    static ScreenFader() => StaticState.Register(nameof(ScreenFader), static () => instance = null);

    public Image? fadeImage;
    public float fadeDuration = 1f;

    protected override void Awake()
    {
        if (!instance.IsAlive()) instance = this;
        fadeImage ??= GetComponent<Image>();
    }

    // Routines start on enabled components only, so the opening fade waits for the first frame.
    protected override void Start() => FadeIn(0f);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Black to clear.</summary>
    public void FadeIn(float delay) => Begin(Fade(1f, 0f, delay));

    /// <summary>Clear to black; the overlay is switched off at the end, so the screen is clear again.</summary>
    public void FadeOut(float delay) => Begin(Fade(0f, 1f, delay));

    /// <summary>Black to clear, hold, clear to black; the overlay stays black.</summary>
    public void FadeInHoldOut(float holdDuration) => Begin(Hold(1f, 0f, holdDuration, deactivateAtEnd: false));

    /// <summary>Clear to black, hold, black to clear.</summary>
    public void FadeOutHold(float holdDuration) => Begin(Hold(0f, 1f, holdDuration, deactivateAtEnd: true));

    private void Begin(IEnumerator routine)
    {
        if (fadeImage is null) return;
        fadeImage.SceneObject.SetActive(true);
        StartRoutine(routine);
    }

    private void SetAlpha(float a)
    {
        if (fadeImage is not null) fadeImage.Color = new Color(0, 0, 0, a);
    }

    private IEnumerator Fade(float from, float to, float delay)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        yield return Ramp(from, to);
        SetAlpha(to);
        fadeImage?.SceneObject.SetActive(false);
    }

    private IEnumerator Hold(float from, float to, float hold, bool deactivateAtEnd)
    {
        yield return Ramp(from, to);
        SetAlpha(to);
        yield return new WaitForSeconds(hold);
        yield return Ramp(to, from);
        SetAlpha(from);
        if (deactivateAtEnd) fadeImage?.SceneObject.SetActive(false);
    }

    private IEnumerator Ramp(float from, float to)
    {
        var elapsed = 0f;
        SetAlpha(from);
        while (elapsed < fadeDuration)
        {
            elapsed += Time.DeltaTime;
            SetAlpha(from + (to - from) * Math.Clamp(elapsed / fadeDuration, 0f, 1f));
            yield return null;
        }
    }
}
