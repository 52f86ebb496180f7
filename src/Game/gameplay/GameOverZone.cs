/*
 * Ends the run once, when a collider tagged Player or one under a TruckManager enters; any vehicle
 * found above that collider is braked and its engine stopped before GameOver is called.
 */
using Curbside.Engine.Core;
using Curbside.Engine.Physics;

namespace Curbside.Game.Gameplay;

/// <summary>The scene's game-over trigger: the player's truck driving into it ends the run.</summary>
public sealed class GameOverZone : Component
{
    private bool _fired;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_fired || !other.SceneObject.CompareTag("Player") && other.GetComponentInParent<TruckManager>() is null) return;
        var gm = GameManager.instance;
        if (gm is null) return;
        // Set only once a manager is found, so an entry without one leaves the zone armed.
        _fired = true;
        if (other.GetComponentInParent<Curbside.Engine.Packages.Vehicles.VehicleController>() is { } vehicle)
        {
            vehicle.inputs.brakeInput = 1f;
            vehicle.inputs.throttleInput = 0f;
            vehicle.KillEngine();
        }
        gm.GameOver();
    }
}
