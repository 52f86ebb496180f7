/*
 * Animates an image's fill amount with a routine that restarts whenever the component is enabled,
 * adding up frame time until the duration has passed.
 */
using System.Collections;
using Curbside.Engine.Core;
using Curbside.Engine.UI;

namespace Curbside.Game.Presentation;

/// <summary>Fills a bar from <see cref="minFill"/> to <see cref="maxFill"/> over <see cref="duration"/> each time it is shown.</summary>
public sealed class FillAmountLerp : Component
{
    public Image? fillImage;
    public float minFill;
    public float maxFill = 1f;
    public float duration = 2f;
    public Routine? lerpRoutine;

    protected override void OnEnable()
    {
        if (fillImage is not null) fillImage.FillAmount = minFill;
        // Stops the earlier run first, so two routines never write the same image.
        lerpRoutine?.Stop();
        lerpRoutine = StartRoutine(Fill());
    }

    private IEnumerator Fill()
    {
        var elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.DeltaTime;
            // With a fill from 0.2 to 1 over 2 s, 0.5 s gives 0.2 + 0.25 * 0.8 = 0.4.
            if (fillImage is not null) fillImage.FillAmount = minFill + Math.Clamp(elapsed / duration, 0f, 1f) * (maxFill - minFill);
            yield return null;
        }
        // Also covers a zero duration, which skips the loop and its division.
        if (fillImage is not null) fillImage.FillAmount = maxFill;
    }
}
