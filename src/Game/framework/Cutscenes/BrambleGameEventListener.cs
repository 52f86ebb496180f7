using Curbside.Engine.Core;

namespace Zenfold;

/// <summary>Listens to a <see cref="BrambleGameEventSO"/> while enabled and answers with its scene-wired response.</summary>
public class BrambleGameEventListener : Component
{
    public BrambleGameEventSO? _event;
    public NotificationList _response = new();

    protected override void OnEnable() => _event?.RegisterListener(this);

    protected override void OnDisable() => _event?.UnRegisterListener(this);

    public void OnEventRaised() => _response.Invoke();
}
