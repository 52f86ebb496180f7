/*
 * Holds a bool, false by default; ObservableProperty stores it and notifies.
 */
namespace Zenfold;

/// <summary>An observable flag.</summary>
public sealed class ObservableBool : ObservableProperty<bool>
{
    public ObservableBool() { }
    public ObservableBool(bool initialValue) : base(initialValue) { }
}
