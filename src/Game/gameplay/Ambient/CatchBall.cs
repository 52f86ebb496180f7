using Curbside.Engine.Animation;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;

namespace Curbside.Game.Gameplay.Ambient;

/// <summary>
/// A child's catch trigger: the ball coming into it is caught, the child throws it back, and the other child's
/// catch trigger is armed, so the two throw the ball back and forth.
/// </summary>
public sealed class CatchBall : Component
{
    public const string BallTag = "Ball";

    public Animator? animator;
    /// <summary>The other child's catch trigger.</summary>
    public SceneObject? throwerCollider;

    /// <summary>Balls caught here.</summary>
    public int Catches { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(BallTag)) return;
        Catches++;
        other.GetComponent<BallFlight>()?.Catch(animator is null ? Transform : animator.Transform);
        animator?.SetTrigger(BallThrower.ThrowTrigger);
        SceneObject.SetActive(false);
        throwerCollider?.SetActive(true);
    }
}
