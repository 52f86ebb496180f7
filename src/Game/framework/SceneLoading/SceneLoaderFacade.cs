namespace Zenfold;

/// <summary>Hands a command's scenes and the chosen strategy to a loading screen.</summary>
public sealed class SceneLoaderFacade
{
    private readonly Loading loader;
    private readonly LoadingStrategyFactory strategyFactory;

    public SceneLoaderFacade(Loading loader, float duration, StaticLoadingProgression progression)
    {
        ArgumentNullException.ThrowIfNull(loader);
        this.loader = loader;
        strategyFactory = new LoadingStrategyFactory(duration, progression);
    }

    /// <summary>Throws <see cref="ArgumentOutOfRangeException"/> for an unknown loading type, before anything starts.</summary>
    public void LoadScenes(SceneLoadCommand command, SceneLoadingType type)
    {
        ArgumentNullException.ThrowIfNull(command);
        var strategy = strategyFactory.CreateStrategy(type);
        if (command.IsByName) loader.SetSceneNames(command.GetSceneNames());
        else loader.SetSceneIndices(command.GetSceneIndexes());
        loader.StartLoadingWithStrategy(strategy);
    }
}
