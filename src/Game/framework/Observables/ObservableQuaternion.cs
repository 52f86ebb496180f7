/*
 * Binds the generic observable to System.Numerics.Quaternion; both constructors only chain to the
 * base.
 */
using System.Numerics;

namespace Zenfold;

/// <summary>An observable rotation.</summary>
public sealed class ObservableQuaternion : ObservableProperty<Quaternion>
{
    public ObservableQuaternion() { }
    public ObservableQuaternion(Quaternion initialValue) : base(initialValue) { }
}
