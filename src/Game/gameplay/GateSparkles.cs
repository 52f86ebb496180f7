using Curbside.Engine.Core;
using Curbside.Engine.Pooling;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Gameplay;

/// <summary>
/// The burst a gate gives when the truck passes it: a few copies of the level's sparkle, made when the level starts
/// (behind the loading screen) and kept in a pool, each shown for a few seconds and then put back for the next gate,
/// so driving through gates builds nothing.
/// </summary>
public sealed class GateSparkles : Component
{
    private const float ShowSeconds = 3f;
    private const int Kept = 2;

    private sealed class Sparkle(SceneObject fx, List<ParticleEmitter> emitters)
    {
        public readonly SceneObject Fx = fx;
        public readonly List<ParticleEmitter> Emitters = emitters;
        public float Until;
    }

    private ObjectPool<Sparkle>? _pool;
    private Prefab? _of;
    private readonly List<Sparkle> _showing = new(Kept * 2);

    /// <summary>Makes the kept copies of <paramref name="effect"/> now (a second call for the same effect does nothing).</summary>
    public void Prepare(Prefab effect)
    {
        if (ReferenceEquals(effect, _of) && _pool is not null) return;
        Forget();
        _of = effect;
        _pool = new ObjectPool<Sparkle>(() => Make(effect), actionOnRelease: static s => { if (s.Fx.IsAlive()) s.Fx.SetActive(false); },
            actionOnDestroy: static s => SceneObject.Destroy(s.Fx), collectionCheck: false, defaultCapacity: Kept, maxSize: Kept * 4)
        {
            IsUsable = static s => s.Fx.IsAlive(),
        };
        var made = new Sparkle[Kept];
        for (var i = 0; i < Kept; i++) made[i] = _pool.Get();
        foreach (var s in made) _pool.Release(s);
    }

    /// <summary>Plays the burst where <paramref name="at"/> stands.</summary>
    public void Play(Prefab effect, Transform at)
    {
        if (!ReferenceEquals(effect, _of) || _pool is null) Prepare(effect);
        var s = _pool!.Get();
        foreach (var e in s.Emitters) e.Clear();
        s.Fx.Transform.Position = at.Position;
        s.Fx.Transform.Rotation = at.Rotation;
        // Enabling fires each emitter's burst where the gate stood.
        s.Fx.SetActive(true);
        s.Until = Time.TimeSinceStart + ShowSeconds;
        _showing.Add(s);
    }

    protected override void Update()
    {
        for (var i = _showing.Count - 1; i >= 0; i--)
        {
            var s = _showing[i];
            if (Time.TimeSinceStart < s.Until && s.Fx.IsAlive()) continue;
            _showing.RemoveAt(i);
            _pool?.Release(s);
        }
    }

    protected override void OnDestroy() => Forget();

    private void Forget()
    {
        foreach (var s in _showing) SceneObject.Destroy(s.Fx);
        _showing.Clear();
        _pool?.Clear();
        _pool = null;
        _of = null;
    }

    private static Sparkle Make(Prefab effect)
    {
        var fx = effect.Instantiate(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        var emitters = fx.GetComponentsInChildren<ParticleEmitter>(includeInactive: true);
        fx.SetActive(false);
        // Its burst on creation was never seen; it must not show when the sparkle first plays.
        foreach (var e in emitters) e.Clear();
        return new Sparkle(fx, emitters);
    }
}
