using Curbside.Engine.Core;
using Curbside.Engine.Physics;

namespace Zenfold;

/// <summary>Turns the life of its object (created, on, first run, a delay, off, removed, trigger zone) into scene-wired notifications.</summary>
public class CustomEvents : Component
{
    public bool DisableOrNot;
    public float TimeToDisable = 5f;
    public float DelayEventTime = 5f;
    public string TriggerTagToDetect = "Player";
    public NotificationList OnCreateEvent = new();
    public NotificationList OnStartEvent = new();
    public NotificationList OnActivatedEvent = new();
    public NotificationList OnDeactivatedEvent = new();
    public NotificationList OnRemovedEvent = new();
    public NotificationList OnZoneEnterEvent = new();
    public NotificationList EventAfterTime = new();
    public NotificationList OnZoneExitEvent = new();

    protected override void Awake() => OnCreateEvent.Invoke();

    protected override void OnEnable() => OnActivatedEvent.Invoke();

    protected override void Start()
    {
        OnStartEvent.Invoke();
        // Both delays are routines of this component, so switching the object off cancels them.
        Schedule(EventAfterTime.Invoke, DelayEventTime);
        if (DisableOrNot) Schedule(() => SceneObject.SetActive(false), TimeToDisable);
    }

    protected override void OnDisable() => OnDeactivatedEvent.Invoke();

    protected override void OnDestroy() => OnRemovedEvent.Invoke();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.IsAlive() && other.CompareTag(TriggerTagToDetect)) OnZoneEnterEvent.Invoke();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.IsAlive() && other.CompareTag(TriggerTagToDetect)) OnZoneExitEvent.Invoke();
    }
}
