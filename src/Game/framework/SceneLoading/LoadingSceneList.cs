using Curbside.Engine.Core;

namespace Zenfold;

/// <summary>
/// The scenes of one load in order: the first replaces everything open, every further one is added to it.
/// Scenes missing from the build are reported by the scene manager and skipped.
/// </summary>
internal readonly struct LoadingSceneList
{
    private readonly int[]? indices;
    private readonly string[]? names;

    public LoadingSceneList(int[]? sceneIndices, string[]? sceneNames)
    {
        if (sceneNames is { Length: > 0 }) names = sceneNames;
        else indices = sceneIndices ?? [];
        if (Count == 0) Log.Error("Loading: no scenes to load.");
    }

    public int Count => names?.Length ?? indices?.Length ?? 0;

    private static LoadSceneMode ModeAt(int i) => i == 0 ? LoadSceneMode.Single : LoadSceneMode.Additive;

    public void LoadAll()
    {
        var scenes = GameEngine.Current.Scenes;
        for (var i = 0; i < Count; i++)
        {
            if (names is not null) scenes.LoadScene(names[i] ?? "", ModeAt(i));
            else scenes.LoadScene(indices![i], ModeAt(i));
        }
    }

    public List<SceneLoadOperation> LoadAllAsync(bool allowSceneActivation)
    {
        var scenes = GameEngine.Current.Scenes;
        var operations = new List<SceneLoadOperation>(Count);
        for (var i = 0; i < Count; i++)
        {
            var operation = names is not null
                ? scenes.LoadSceneAsync(names[i] ?? "", ModeAt(i))
                : scenes.LoadSceneAsync(indices![i], ModeAt(i));
            if (operation is null) continue;
            operation.AllowSceneActivation = allowSceneActivation;
            operations.Add(operation);
        }
        return operations;
    }
}
