using Curbside.Engine.Core;

namespace Zenfold;

/// <summary>Builds load commands and answers which scenes are open now, in the engine's scene order.</summary>
public static class SceneLoadCommandHelper
{
    public static SceneLoadCommand FromIndices(int[]? indices) => new(indices ?? []);

    public static SceneLoadCommand FromNames(string[]? names) => new(names ?? []);

    /// <summary>The first loaded open scene called <paramref name="name"/>, or null.</summary>
    public static Scene? GetAdditiveSceneByName(string name) =>
        GameEngine.Current.Scenes.OpenScenes.FirstOrDefault(s => s.Name == name && s.IsLoaded);

    /// <summary>The first loaded open scene with build index <paramref name="index"/>, or null.</summary>
    public static Scene? GetAdditiveSceneByBuildIndex(int index) =>
        GameEngine.Current.Scenes.OpenScenes.FirstOrDefault(s => s.BuildIndex == index && s.IsLoaded);

    public static Scene[] GetAllLoadedScenes() => [.. GameEngine.Current.Scenes.OpenScenes];

    public static int[] GetAllLoadedSceneIndices() => [.. GameEngine.Current.Scenes.OpenScenes.Select(s => s.BuildIndex)];

    public static string[] GetAllLoadedSceneNames() => [.. GameEngine.Current.Scenes.OpenScenes.Select(s => s.Name)];
}
