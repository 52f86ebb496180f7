using System.Collections;

namespace Zenfold;

/// <summary>
/// One way of loading scenes behind the loading screen: a routine the screen runs, reporting progress through
/// <see cref="Loading.UpdateProgressUI"/>. The names are used when present and non-empty, else the indices.
/// </summary>
public interface ILoadingStrategy
{
    IEnumerator LoadScenes(int[]? sceneIndices, string[]? sceneNames, Loading loading);
}
