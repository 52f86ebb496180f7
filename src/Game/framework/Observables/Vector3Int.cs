namespace Zenfold;

/// <summary>Three whole numbers (grid cells).</summary>
public readonly record struct Vector3Int(int x, int y, int z);
