namespace Zenfold;

/// <summary>The scenes of one load, by build index or by name; names win when present and non-empty.</summary>
[Serializable]
public class SceneLoadCommand
{
    public int[]? sceneIndices;
    public string[]? sceneNames;

    public SceneLoadCommand(int[] sceneIndices)
    {
        this.sceneIndices = sceneIndices;
        sceneNames = null;
    }

    public SceneLoadCommand(string[] sceneNames)
    {
        this.sceneNames = sceneNames;
        sceneIndices = null;
    }

    public bool IsByName => sceneNames is { Length: > 0 };

    public string[]? GetSceneNames() => IsByName ? sceneNames : null;

    public int[]? GetSceneIndexes() => IsByName ? null : sceneIndices;
}
