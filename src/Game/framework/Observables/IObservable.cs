namespace Zenfold;

/// <summary>A value whose changes reach its subscribers on the main thread.</summary>
public interface IObservable<T>
{
    T Value { get; set; }
    void Subscribe(object observer, Action<T> callback);
    void Subscribe(Action<T> listener);
    void Unsubscribe(object observer);
    void SetValue(T newValue, bool forceUpdate);
}
