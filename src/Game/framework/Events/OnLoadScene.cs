namespace Zenfold;

/// <summary>Asks the loading screen to load the command's scenes; a loading time of 0 keeps its own duration.</summary>
public struct OnLoadScene : IEvent
{
    public SceneLoadCommand? command;
    public float loadingTime;
}
