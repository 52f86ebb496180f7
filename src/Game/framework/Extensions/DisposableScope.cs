namespace Zenfold;

/// <summary>Base of the scope objects: the undo step runs once, on the first dispose.</summary>
public abstract class DisposableScope : IDisposable
{
    private bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        OnEnd();
    }

    protected abstract void OnEnd();
}
