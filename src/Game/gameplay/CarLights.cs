using Curbside.Engine.Core;
using Curbside.Engine.Packages.Traffic;

namespace Curbside.Game.Gameplay;

/// <summary>Shows a traffic car's dipped lights while it flashes at the truck.</summary>
public sealed class CarLights : Component
{
    public SceneObject? lights;
    private TrafficCar? _car;

    protected override void Start() => _car = GetComponentInParent<TrafficCar>();

    protected override void Update()
    {
        _car ??= GetComponentInParent<TrafficCar>();
        if (_car is not null && lights is not null && lights.ActiveSelf != _car.HeadlightsOn) lights.SetActive(_car.HeadlightsOn);
    }
}
