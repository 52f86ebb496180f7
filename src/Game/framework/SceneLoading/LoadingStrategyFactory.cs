/*
 * Maps a loading type to a new strategy object, which lets SceneLoaderFacade reject a bad type
 * before it hands any scenes to the loading screen.
 */
namespace Zenfold;

/// <summary>Builds the strategy of a loading type with this factory's timing.</summary>
public sealed class LoadingStrategyFactory(float duration, StaticLoadingProgression progression)
{
    private readonly float duration = duration;
    private readonly StaticLoadingProgression progression = progression;

    /// <summary>
    /// Dynamic ignores the timing; an undefined value such as 3 throws.
    /// </summary>
    public ILoadingStrategy CreateStrategy(SceneLoadingType type) => type switch
    {
        SceneLoadingType.Static => new StaticLoadingStrategy(duration, progression),
        SceneLoadingType.Dynamic => new DynamicLoadingStrategy(),
        SceneLoadingType.Hybrid => new HybridLoadingStrategy(duration, progression),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };
}
