using System.Collections;

namespace Zenfold;

/// <summary>A timed bar while every scene loads in the background; the scenes activate together when the bar is full.</summary>
public sealed class HybridLoadingStrategy(float duration, StaticLoadingProgression progression) : ILoadingStrategy
{
    private readonly float duration = duration;
    private readonly StaticLoadingProgression progression = progression;

    public IEnumerator LoadScenes(int[]? sceneIndices, string[]? sceneNames, Loading loading)
    {
        ArgumentNullException.ThrowIfNull(loading);
        var operations = new LoadingSceneList(sceneIndices, sceneNames).LoadAllAsync(allowSceneActivation: false);
        yield return LoadingTimeline.Run(duration, progression, loading);
        loading.UpdateProgressUI(1f);
        // Held scenes activate within the frame they are let go, so the full bar gets one frame of its own first.
        yield return null;
        foreach (var operation in operations) operation.AllowSceneActivation = true;
        while (!operations.TrueForAll(o => o.IsDone)) yield return null;
    }
}
