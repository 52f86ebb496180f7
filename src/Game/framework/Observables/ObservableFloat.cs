/*
 * Holds a float; changes are compared exactly, without any rounding tolerance.
 */
namespace Zenfold;

/// <summary>An observable 32-bit float.</summary>
public sealed class ObservableFloat : ObservableProperty<float>
{
    public ObservableFloat() { }
    public ObservableFloat(float initialValue) : base(initialValue) { }
}
