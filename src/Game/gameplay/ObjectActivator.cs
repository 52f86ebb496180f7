using Curbside.Engine.Core;

namespace Curbside.Game.Gameplay;

/// <summary>Marks a pickup point or the finish: its index and the objects to hide when work starts and show after.</summary>
public sealed class ObjectActivator : Component
{
    public List<SceneObject> objectsActivate = [];
    public List<SceneObject> objectDisabled = [];
    public int collectorID;

    public void objectActivated()
    {
        foreach (var o in objectsActivate) o?.SetActive(true);
    }

    public void objectDeactivated()
    {
        foreach (var o in objectDisabled) o?.SetActive(false);
    }
}
