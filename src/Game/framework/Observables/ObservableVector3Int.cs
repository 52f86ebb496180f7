namespace Zenfold;

/// <summary>An observable triple of whole numbers.</summary>
public sealed class ObservableVector3Int : ObservableProperty<Vector3Int>
{
    public ObservableVector3Int() { }
    public ObservableVector3Int(Vector3Int initialValue) : base(initialValue) { }
}
