using System.Collections.Concurrent;
using Curbside.Engine.Core;

namespace Zenfold;

/// <summary>
/// A value holder that tells its subscribers about changes. The value may be set from any thread; it is stored at
/// once and the notification goes through <see cref="CentralNotificationSystem"/>, so subscribers run on the main
/// thread, in the order the changes were made.
/// </summary>
public class ObservableProperty<T> : IObservable<T>, IDisposable, IEquatable<ObservableProperty<T>>
{
    private const int OrdinaryPriority = 0;
    private const int ForcedPriority = 100;

    private T value;
    private readonly ConcurrentDictionary<object, Action<T>> subscribers = new(ReferenceEqualityComparer.Instance);

    /// <summary>Anonymous listeners, called after the keyed subscribers.</summary>
    public event Action<T>? OnValueChanged;

    public ObservableProperty() : this(default!) { }

    public ObservableProperty(T initialValue) => value = initialValue;

    public T Value
    {
        get => value;
        set => SetValue(value, false);
    }

    /// <summary>
    /// Stores a different value and queues its notification. Forced notifications queue behind the ordinary
    /// ones; an equal value is ignored either way. Any thread.
    /// </summary>
    public void SetValue(T newValue, bool forceUpdate)
    {
        if (EqualityComparer<T>.Default.Equals(newValue, value)) return;
        value = newValue;
        var queue = CentralNotificationSystem.Instance;
        if (queue is null)
        {
            CentralNotificationSystem.ReportMissingQueue();
            return;
        }
        queue.EnqueueMainThreadAction(() => NotifySubscribers(newValue), forceUpdate ? ForcedPriority : OrdinaryPriority);
    }

    public void Subscribe(object observer, Action<T> callback)
    {
        ArgumentNullException.ThrowIfNull(observer);
        ArgumentNullException.ThrowIfNull(callback);
        if (!subscribers.TryAdd(observer, callback)) Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Observer already subscribed: {0}", observer));
    }

    public void Subscribe(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener, "callback");
        OnValueChanged += listener;
    }

    public void Unsubscribe(object observer)
    {
        ArgumentNullException.ThrowIfNull(observer);
        if (!subscribers.TryRemove(observer, out _)) Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Observer not found: {0}", observer));
    }

    /// <summary>Main thread: keyed subscribers first (a throwing one is logged and dropped), then the listeners.</summary>
    internal void NotifySubscribers(T newValue)
    {
        List<object>? failed = null;
        foreach (var (observer, callback) in subscribers)
        {
            try { callback(newValue); }
            catch (Exception ex)
            {
                Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Exception notifying subscriber: {0}", ex));
                (failed ??= []).Add(observer);
            }
        }
        if (failed is not null)
            foreach (var observer in failed) subscribers.TryRemove(observer, out _);
        OnValueChanged?.Invoke(newValue);
    }

    public void Dispose()
    {
        subscribers.Clear();
        OnValueChanged = null;
        GC.SuppressFinalize(this);
    }

    // A property of another class is another kind of value, even when both hold the same T.
    public bool Equals(ObservableProperty<T>? other) =>
        ReferenceEquals(this, other) ||
        (other is not null && other.GetType() == GetType() && EqualityComparer<T>.Default.Equals(value, other.value));

    public override bool Equals(object? obj) => obj is ObservableProperty<T> other && Equals(other);

    public override int GetHashCode() => value is null ? 0 : value.GetHashCode();

    public static bool operator ==(ObservableProperty<T>? left, ObservableProperty<T>? right) =>
        ReferenceEquals(left, right) || (left is not null && left.Equals(right));

    public static bool operator !=(ObservableProperty<T>? left, ObservableProperty<T>? right) => !(left == right);

    public override string ToString() => value?.ToString() ?? "";
}
