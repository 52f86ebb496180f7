using Curbside.Engine.Core;

namespace Curbside.Engine.Pooling;

/// <summary>
/// Pools of scene objects copied from a <see cref="Prefab"/>: new copies start inactive under an optional parent,
/// taking one activates it, releasing deactivates it, and a dropped copy is destroyed. Copies destroyed behind the
/// pool's back (a scene unload) are skipped when taking.
/// </summary>
public static class SceneObjectPool
{
    /// <summary>A pool of whole objects.</summary>
    public static ObjectPool<SceneObject> Create(Prefab prefab, Transform? parent = null, bool collectionCheck = true,
        int defaultCapacity = 10, int maxSize = 100)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        return new ObjectPool<SceneObject>(
            () =>
            {
                var obj = prefab.Instantiate(parent);
                obj.SetActive(false);
                return obj;
            },
            obj => obj.SetActive(true),
            obj => { if (obj.IsAlive()) obj.SetActive(false); },
            SceneObject.Destroy,
            collectionCheck, defaultCapacity, maxSize)
        {
            IsUsable = obj => obj.IsAlive(),
        };
    }

    /// <summary>A pool handing out a component of each copy (the copy's root must carry it).</summary>
    public static ObjectPool<T> Create<T>(Prefab prefab, Transform? parent = null, bool collectionCheck = true,
        int defaultCapacity = 10, int maxSize = 100) where T : Component
    {
        ArgumentNullException.ThrowIfNull(prefab);
        return new ObjectPool<T>(
            () =>
            {
                var obj = prefab.Instantiate(parent);
                var component = obj.GetComponent<T>();
                if (component is null)
                {
                    SceneObject.Destroy(obj);
                    throw new InvalidOperationException($"Prefab '{prefab.Name}' has no {typeof(T).Name} on its root.");
                }
                obj.SetActive(false);
                return component;
            },
            c => c.SceneObject.SetActive(true),
            c => { if (c.IsAlive()) c.SceneObject.SetActive(false); },
            c => SceneObject.Destroy(c.SceneObject),
            collectionCheck, defaultCapacity, maxSize)
        {
            IsUsable = c => c.IsAlive() && c.SceneObject.IsAlive(),
        };
    }
}
