using Curbside.Engine.Core;
using Curbside.Engine.Packages.Traffic;

namespace Curbside.Game.Gameplay.Ambient;

/// <summary>
/// Removes a pedestrian or a car once it is farther than <see cref="clearDistance"/> from the player; a removed
/// pedestrian lowers the traffic controller's count of live pedestrians at once.
/// </summary>
public sealed class DestroyObjectByDistance : Component
{
    public float clearDistance = 150f;
    public bool human;

    protected override void Update()
    {
        var controller = AIController.Instance;
        if (controller?.player is not { } player || !player.IsAlive()) return;
        if (System.Numerics.Vector3.DistanceSquared(Transform.Position, player.Position) <= clearDistance * clearDistance) return;
        SceneObject.Destroy(SceneObject);
        if (human) controller.NotePedestrianRemoved();
        Enabled = false;
    }
}
