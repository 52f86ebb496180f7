using Curbside.Engine.Animation;
using Curbside.Engine.Core;

namespace Curbside.Game.Gameplay.Ambient;

/// <summary>Starts its character in a chosen animation state whenever it is switched on (a passenger sits, a child waits).</summary>
public sealed class PassengerAnimationManager : Component
{
    /// <summary>The state to play (set by the scene).</summary>
    public string currentState = "";

    private Animator? _animator;

    protected override void OnEnable()
    {
        _animator ??= GetComponent<Animator>();
        if (_animator is not null && currentState.Length > 0) _animator.Play(currentState);
    }
}
