using Curbside.Engine.Core;
using Curbside.Engine.Packages.Traffic;

namespace Curbside.Game.Gameplay.Ambient;

/// <summary>
/// A child as the street sees it: a pedestrian body that traffic brakes for, and that the truck's
/// <see cref="ChildBrake"/> looks for ahead. Counts any touch by the truck, which a level must never allow.
/// </summary>
public sealed class ChildBody : Component
{
    public float radius = 0.3f;

    private TrafficSensing? _sensing;

    public SensedBody Body { get; private set; } = null!;

    /// <summary>Times the player's truck has touched this child.</summary>
    public int TruckContacts { get; private set; }

    protected override void Awake() => Body ??= new SensedBody(Transform, SensedKind.Pedestrian, radius, 0f, this);

    protected override void OnEnable()
    {
        _sensing ??= GameEngine.Current.GetSystem<TrafficSensing>();
        _sensing.Register(Body);
    }

    protected override void OnDisable() => _sensing?.Unregister(Body);

    protected override void OnCollisionEnter(Engine.Physics.Collision collision)
    {
        if (!collision.SceneObject.CompareTag("Player")) return;
        TruckContacts++;
        Log.Error($"The truck touched the child '{Name}'.");
    }
}
