namespace Curbside.Engine.Pooling;

/// <summary>
/// Reuses elements instead of making new ones. Taking an element reuses the most recently released one, or makes
/// a new one with the create function; releasing keeps it for later unless <see cref="MaxSize"/> inactive elements
/// are already held, in which case it is handed to the destroy callback instead. All callbacks run on the caller's
/// thread, inside <see cref="Get()"/>, <see cref="Release"/> and <see cref="Clear"/>.
/// </summary>
public class ObjectPool<T> : IDisposable where T : class
{
    private readonly Stack<T> _inactive;
    private readonly HashSet<T>? _inactiveSet;
    private readonly Func<T> _create;
    private readonly Action<T>? _onGet;
    private readonly Action<T>? _onRelease;
    private readonly Action<T>? _onDestroy;

    /// <param name="createFunc">Makes a new element when none is waiting.</param>
    /// <param name="actionOnGet">Runs on every element handed out (new or reused).</param>
    /// <param name="actionOnRelease">Runs on every element given back.</param>
    /// <param name="actionOnDestroy">Runs on an element the pool drops (pool full, or <see cref="Clear"/>).</param>
    /// <param name="collectionCheck">Refuse releasing an element that is already in the pool.</param>
    /// <param name="defaultCapacity">Room reserved up front.</param>
    /// <param name="maxSize">Most inactive elements kept; must be at least 1.</param>
    public ObjectPool(Func<T> createFunc, Action<T>? actionOnGet = null, Action<T>? actionOnRelease = null,
        Action<T>? actionOnDestroy = null, bool collectionCheck = true, int defaultCapacity = 10, int maxSize = 10_000)
    {
        ArgumentNullException.ThrowIfNull(createFunc);
        if (maxSize < 1) throw new ArgumentOutOfRangeException(nameof(maxSize), maxSize, "A pool must be able to keep at least one element.");
        if (defaultCapacity < 0) throw new ArgumentOutOfRangeException(nameof(defaultCapacity), defaultCapacity, "Capacity cannot be negative.");
        _create = createFunc;
        _onGet = actionOnGet;
        _onRelease = actionOnRelease;
        _onDestroy = actionOnDestroy;
        CollectionCheck = collectionCheck;
        MaxSize = maxSize;
        _inactive = new Stack<T>(Math.Min(defaultCapacity, maxSize));
        if (collectionCheck) _inactiveSet = new HashSet<T>(ReferenceEqualityComparer.Instance);
    }

    /// <summary>Whether releasing an element twice is refused.</summary>
    public bool CollectionCheck { get; }

    /// <summary>Most inactive elements kept; releases beyond it destroy the element.</summary>
    public int MaxSize { get; }

    /// <summary>
    /// Optional test of a waiting element before it is handed out again; elements that fail it (for example a
    /// scene object destroyed with its scene) are forgotten without the destroy callback.
    /// </summary>
    public Func<T, bool>? IsUsable { get; init; }

    /// <summary>Elements made by this pool that are neither destroyed nor forgotten.</summary>
    public int CountAll { get; private set; }

    /// <summary>Elements handed out and not yet given back.</summary>
    public int CountActive => CountAll - CountInactive;

    /// <summary>Elements waiting in the pool.</summary>
    public int CountInactive => _inactive.Count;

    /// <summary>Hands out a waiting element or a new one; the take callback runs on it.</summary>
    public T Get()
    {
        T element;
        while (true)
        {
            if (_inactive.Count == 0)
            {
                element = _create() ?? throw new InvalidOperationException("The pool's create function returned nothing.");
                CountAll++;
                break;
            }
            element = _inactive.Pop();
            _inactiveSet?.Remove(element);
            if (IsUsable is null || IsUsable(element)) break;
            CountAll--;
        }
        _onGet?.Invoke(element);
        return element;
    }

    /// <summary>Takes an element that goes back to the pool when the returned scope is disposed.</summary>
    public PooledObject<T> Get(out T element)
    {
        element = Get();
        return new PooledObject<T>(element, this);
    }

    /// <summary>
    /// Gives an element back. With the collection check on, an element already in the pool is refused with an
    /// <see cref="InvalidOperationException"/> and nothing changes.
    /// </summary>
    public void Release(T element)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (_inactiveSet is not null && _inactiveSet.Contains(element))
            throw new InvalidOperationException("Trying to release an object that has already been released to the pool.");
        _onRelease?.Invoke(element);
        if (_inactive.Count < MaxSize)
        {
            _inactive.Push(element);
            _inactiveSet?.Add(element);
        }
        else
        {
            CountAll--;
            _onDestroy?.Invoke(element);
        }
    }

    /// <summary>Destroys every waiting element. Elements still handed out stay counted as active.</summary>
    public void Clear()
    {
        while (_inactive.Count > 0)
        {
            var element = _inactive.Pop();
            _inactiveSet?.Remove(element);
            CountAll--;
            _onDestroy?.Invoke(element);
        }
    }

    public void Dispose()
    {
        Clear();
        GC.SuppressFinalize(this);
    }
}
