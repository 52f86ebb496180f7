using Curbside.Engine.Core;

namespace Curbside.Engine.Packages.Traffic;

/// <summary>
/// Cars or pedestrians in use and parked (inactive) for reuse, so spawning never creates objects once warmed up.
/// Objects destroyed from outside (the game's own clean-up) are dropped by <see cref="SweepDestroyed"/>.
/// </summary>
internal sealed class ActorPool<T> where T : Component
{
    private readonly List<T> _active = [];
    private readonly List<T> _free = [];

    public IReadOnlyList<T> Active => _active;
    public int FreeCount => _free.Count;

    /// <summary>Objects the pool holds, in use or parked.</summary>
    public int Count => _active.Count + _free.Count;

    /// <summary>A parked actor (still inactive), or null when none is left.</summary>
    public T? TakeFree()
    {
        while (_free.Count > 0)
        {
            var a = _free[^1];
            _free.RemoveAt(_free.Count - 1);
            if (a.IsAlive() && a.SceneObject.IsAlive()) return a;
        }
        return null;
    }

    public void MarkActive(T actor) => _active.Add(actor);

    /// <summary>Parks the active actor at <paramref name="index"/> (order of the rest may change).</summary>
    public void Release(int index)
    {
        var a = _active[index];
        _active[index] = _active[^1];
        _active.RemoveAt(_active.Count - 1);
        if (!a.IsAlive() || !a.SceneObject.IsAlive()) return;
        a.SceneObject.SetActive(false);
        _free.Add(a);
    }

    public void Park(T actor)
    {
        actor.SceneObject.SetActive(false);
        _free.Add(actor);
    }

    /// <summary>Forgets destroyed actors; returns how many of them were in use.</summary>
    public int SweepDestroyed()
    {
        var removed = 0;
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            var a = _active[i];
            if (a.IsAlive() && a.SceneObject.IsAlive()) continue;
            _active[i] = _active[^1];
            _active.RemoveAt(_active.Count - 1);
            removed++;
        }
        for (var i = _free.Count - 1; i >= 0; i--)
        {
            var a = _free[i];
            if (a.IsAlive() && a.SceneObject.IsAlive()) continue;
            _free[i] = _free[^1];
            _free.RemoveAt(_free.Count - 1);
        }
        return removed;
    }

    public int IndexOf(T actor) => _active.IndexOf(actor);
}
