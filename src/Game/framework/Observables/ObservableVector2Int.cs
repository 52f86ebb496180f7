namespace Zenfold;

/// <summary>An observable pair of whole numbers.</summary>
public sealed class ObservableVector2Int : ObservableProperty<Vector2Int>
{
    public ObservableVector2Int() { }
    public ObservableVector2Int(Vector2Int initialValue) : base(initialValue) { }
}
