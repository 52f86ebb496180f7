using Curbside.Engine.Core;

namespace Zenfold;

/// <summary>Holds the named notifications of an animated object; state behaviours fire them by name.</summary>
public class AnimationEventReceiver : Component
{
    public List<AnimationEvent> animationEvents = [];

    public void OnAnimationEventTriggered(string eventName)
    {
        foreach (var e in animationEvents)
        {
            if (e is null || e.eventName != eventName) continue;
            e.OnAnimationEvent.Invoke();
            return;
        }
    }
}
