/*
 * Binds the generic observable to nullable strings, so null is accepted.
 */
namespace Zenfold;

/// <summary>An observable text.</summary>
public sealed class ObservableString : ObservableProperty<string?>
{
    public ObservableString() { }
    public ObservableString(string? initialValue) : base(initialValue) { }
}
