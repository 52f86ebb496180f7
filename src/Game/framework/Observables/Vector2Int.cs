namespace Zenfold;

/// <summary>A pair of whole numbers (grid positions, sizes).</summary>
public readonly record struct Vector2Int(int x, int y);
