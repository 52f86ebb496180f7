namespace Curbside.Engine.Core;

/// <summary>One open scene: its roots, name and build index.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Index in the build list, or −1 for scenes made at run time (the keep-across-loads scene).</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }
    internal bool IsBuilding { get; set; }
    internal bool IsPersistentScene { get; init; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);
    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    public override string ToString() => $"{Name} (#{BuildIndex})";
}

/// <summary>An entry of the build list: a scene the game can load by name or index.</summary>
public sealed record SceneDefinition(int BuildIndex, string Name, Action<Scene> Build);

public enum LoadSceneMode { Single, Additive }
