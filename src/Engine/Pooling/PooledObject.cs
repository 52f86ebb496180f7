namespace Curbside.Engine.Pooling;

/// <summary>Scope of one pooled element: disposing it gives the element back.</summary>
public readonly struct PooledObject<T> : IDisposable where T : class
{
    private readonly T _element;
    private readonly ObjectPool<T> _pool;

    internal PooledObject(T element, ObjectPool<T> pool)
    {
        _element = element;
        _pool = pool;
    }

    public void Dispose() => _pool?.Release(_element);
}
