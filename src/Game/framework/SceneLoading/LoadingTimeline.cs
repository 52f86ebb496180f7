using System.Collections;
using Curbside.Engine.Core;

namespace Zenfold;

/// <summary>The timed bar shared by the static and hybrid strategies.</summary>
internal static class LoadingTimeline
{
    /// <summary>Progress at <paramref name="fraction"/> of the duration; linear progress is not clamped.</summary>
    public static float Progress(float fraction, StaticLoadingProgression progression)
    {
        if (progression == StaticLoadingProgression.Speed) return fraction;
        var c = Math.Clamp(fraction, 0f, 1f);
        return 3f * c * c - 2f * c * c * c;
    }

    /// <summary>Reports the bar each frame on game time until <paramref name="duration"/> has passed.</summary>
    public static IEnumerator Run(float duration, StaticLoadingProgression progression, Loading loading)
    {
        var elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.DeltaTime;
            loading.UpdateProgressUI(Progress(elapsed / duration, progression));
            yield return null;
        }
    }
}
