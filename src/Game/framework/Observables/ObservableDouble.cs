/*
 * Holds a double; storing NaN over NaN counts as no change.
 */
namespace Zenfold;

/// <summary>An observable 64-bit float.</summary>
public sealed class ObservableDouble : ObservableProperty<double>
{
    public ObservableDouble() { }
    public ObservableDouble(double initialValue) : base(initialValue) { }
}
