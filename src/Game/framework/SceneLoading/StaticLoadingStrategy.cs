/*
 * Runs the shared timed bar to its end as a nested routine, and only then requests the scenes.
 */
using System.Collections;

namespace Zenfold;

/// <summary>A timed bar on game time, then every scene loaded at once.</summary>
public sealed class StaticLoadingStrategy(float duration, StaticLoadingProgression progression) : ILoadingStrategy
{
    private readonly float duration = duration;
    private readonly StaticLoadingProgression progression = progression;

    public IEnumerator LoadScenes(int[]? sceneIndices, string[]? sceneNames, Loading loading)
    {
        ArgumentNullException.ThrowIfNull(loading);
        var scenes = new LoadingSceneList(sceneIndices, sceneNames);
        yield return LoadingTimeline.Run(duration, progression, loading);
        // Linear progress can overshoot (2.04 s of 2 s gives 1.02) and a zero duration reports
        // nothing, so set exactly 1.
        loading.UpdateProgressUI(1f);
        scenes.LoadAll();
    }
}
