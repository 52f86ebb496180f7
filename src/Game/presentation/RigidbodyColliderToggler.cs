using Curbside.Engine.Core;
using Curbside.Engine.Physics;

namespace Curbside.Game.Presentation;

/// <summary>Switches every body under an object between kinematic and simulated, and every collider on or off.</summary>
public sealed class RigidbodyColliderToggler : Component
{
    public bool kinematicState = true;
    public bool colliderState = true;

    public void ToggleRigidbodyKinematic()
    {
        kinematicState = !kinematicState;
        foreach (var body in SceneObject.GetComponentsInChildren<Rigidbody>(includeInactive: true)) body.IsKinematic = kinematicState;
    }

    public void ToggleColliders()
    {
        colliderState = !colliderState;
        foreach (var collider in SceneObject.GetComponentsInChildren<Collider>(includeInactive: true)) collider.Enabled = colliderState;
    }
}
