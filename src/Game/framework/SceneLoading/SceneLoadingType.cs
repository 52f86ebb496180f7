namespace Zenfold;

/// <summary>How the loading screen loads: timed bar then a plain load, real progress, or timed bar over a background load.</summary>
public enum SceneLoadingType
{
    Static = 0,
    Dynamic = 1,
    Hybrid = 2,
}
