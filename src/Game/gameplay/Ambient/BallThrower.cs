using Curbside.Engine.Animation;
using Curbside.Engine.Core;

namespace Curbside.Game.Gameplay.Ambient;

/// <summary>
/// One child of a ball game. <see cref="ThrowBall"/> starts the throw animation, whose release event
/// (<see cref="ReleaseBall"/>) sends the ball to <see cref="partner"/>. The child holding the ball at the start throws
/// on its first frame.
/// </summary>
public sealed class BallThrower : Component
{
    public const string ThrowTrigger = "Throw";

    public bool isThrowBall;
    /// <summary>The ball of this game and where the other child catches it.</summary>
    public BallFlight? ball;
    public Engine.Core.Transform? partner;

    private Animator? animator;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        if (isThrowBall) ThrowBall();
    }

    public void ThrowBall() => animator?.SetTrigger(ThrowTrigger);

    /// <summary>Animation event of the throw: the ball leaves this child's hands.</summary>
    public void ReleaseBall()
    {
        if (ball is not null && partner is not null && ball.IsHeldBy(Transform)) ball.Launch(partner);
    }
}
