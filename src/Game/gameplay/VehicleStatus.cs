using Curbside.Engine.Core;
using Curbside.Engine.Physics;

namespace Curbside.Game.Gameplay;

/// <summary>One garage truck's record: which it is, whether it is locked, and its price in coins.</summary>
public sealed class Vehicle
{
    public int id;
    public bool isLock;
    public int price;
}

/// <summary>The record a garage truck carries, and its dust that shows on any knock.</summary>
public sealed class VehicleStatus : Component
{
    public Vehicle status = new();
    public SceneObject? dustParticle;

    protected override void OnCollisionEnter(Collision collision) => dustParticle?.SetActive(true);
}
