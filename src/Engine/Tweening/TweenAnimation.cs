using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Engine.Tweening;

/// <summary>
/// A tween set up on an object as scene content: a punch of its scale (a little bounce). <see cref="Restart"/>
/// plays it again from the object's resting scale, so repeated restarts never make the object drift.
/// </summary>
public sealed class TweenAnimation : Component
{
    public Vector3 punch = new(0.06f, 0.12f, 0.06f);
    public float duration = 0.6f;
    public int vibrato = 6;
    public float elasticity = 0.5f;

    private Vector3? _rest;
    private Tween? _running;

    public void Restart()
    {
        _rest ??= Transform.LocalScale;
        _running?.Kill();
        Transform.LocalScale = _rest.Value;
        _running = Transform.TweenPunchScale(punch, duration, vibrato, elasticity);
    }
}
