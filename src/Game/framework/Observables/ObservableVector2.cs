/*
 * Binds the generic observable to System.Numerics.Vector2; constructors only chain to the base.
 */
using System.Numerics;

namespace Zenfold;

/// <summary>An observable 2D vector.</summary>
public sealed class ObservableVector2 : ObservableProperty<Vector2>
{
    public ObservableVector2() { }
    public ObservableVector2(Vector2 initialValue) : base(initialValue) { }
}
