/*
 * Holds a long; assigning the number already stored queues no notification.
 */
namespace Zenfold;

/// <summary>An observable 64-bit integer.</summary>
public sealed class ObservableLong : ObservableProperty<long>
{
    public ObservableLong() { }
    public ObservableLong(long initialValue) : base(initialValue) { }
}
