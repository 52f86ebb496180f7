using System.Collections;
using Curbside.Engine.Core;

namespace Zenfold;

/// <summary>The engine's own background-load progress, each scene activating as soon as it is ready.</summary>
public sealed class DynamicLoadingStrategy : ILoadingStrategy
{
    public IEnumerator LoadScenes(int[]? sceneIndices, string[]? sceneNames, Loading loading)
    {
        ArgumentNullException.ThrowIfNull(loading);
        var operations = new LoadingSceneList(sceneIndices, sceneNames).LoadAllAsync(allowSceneActivation: true);
        while (true)
        {
            loading.UpdateProgressUI(CombinedProgress(operations.Select(o => o.Progress)));
            if (operations.TrueForAll(o => o.IsDone))
            {
                loading.UpdateProgressUI(1f);
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>
    /// Average over the scenes of their progress ÷ 0.9, clamped to 0..1: a background load stops at 0.9 until it
    /// activates, which counts as complete. Nothing to load counts as complete.
    /// </summary>
    internal static float CombinedProgress(IEnumerable<float> progress)
    {
        var sum = 0f;
        var count = 0;
        foreach (var p in progress)
        {
            sum += Math.Clamp(p / 0.9f, 0f, 1f);
            count++;
        }
        return count == 0 ? 1f : sum / count;
    }
}
