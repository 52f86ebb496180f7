namespace Zenfold;

/// <summary>Marker of every event type carried by <see cref="EventBus{T}"/>.</summary>
public interface IEvent;
