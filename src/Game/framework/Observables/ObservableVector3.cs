/*
 * Binds the generic observable to System.Numerics.Vector3; constructors only chain to the base.
 */
using System.Numerics;

namespace Zenfold;

/// <summary>An observable 3D vector.</summary>
public sealed class ObservableVector3 : ObservableProperty<Vector3>
{
    public ObservableVector3() { }
    public ObservableVector3(Vector3 initialValue) : base(initialValue) { }
}
