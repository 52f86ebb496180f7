using Curbside.Engine.Core;

namespace Zenfold;

/// <summary>A named notification an animation state can fire through an <see cref="AnimationEventReceiver"/>.</summary>
public class AnimationEvent
{
    public string eventName = "";
    public NotificationList OnAnimationEvent = new();
}
