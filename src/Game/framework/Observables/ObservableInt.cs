/*
 * Holds an int, initially 0 by default; ObservableProperty handles change notifications.
 */
namespace Zenfold;

/// <summary>An observable 32-bit integer.</summary>
public sealed class ObservableInt : ObservableProperty<int>
{
    public ObservableInt() { }
    public ObservableInt(int initialValue) : base(initialValue) { }
}
