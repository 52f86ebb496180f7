using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Engine.Rendering;

/// <summary>
/// A polyline drawn as a camera-facing ribbon of <see cref="Width"/> (a path line, a smell wave). Points are in
/// world space, or in the object's space when <see cref="UseWorldSpace"/> is false. The texture of its material,
/// if any, runs along the line (u = distance / width, shifted by the material's texture offset).
/// </summary>
public sealed class LineRenderer : RenderWorldMember
{
    private Vector3[] _points = new Vector3[8];

    public Color Color { get; set; } = Color.White;
    public float Width { get; set; } = 0.1f;

    /// <summary>Optional look (texture, transparency); null draws plain <see cref="Color"/>.</summary>
    public Material? Material { get; set; }
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    public int PositionCount
    {
        get => field;
        set
        {
            var n = Math.Max(0, value);
            if (n > _points.Length) Array.Resize(ref _points, Math.Max(n, _points.Length * 2));
            field = n;
        }
    }

    /// <summary>The points as given (see <see cref="UseWorldSpace"/>).</summary>
    public ReadOnlySpan<Vector3> Positions => new(_points, 0, PositionCount);

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)PositionCount) throw new ArgumentOutOfRangeException(nameof(index), $"Line has {PositionCount} points.");
        _points[index] = position;
    }

    public Vector3 GetPosition(int index) =>
        (uint)index < (uint)PositionCount ? _points[index] : throw new ArgumentOutOfRangeException(nameof(index), $"Line has {PositionCount} points.");

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_points);
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index) => UseWorldSpace ? GetPosition(index) : Transform.TransformPoint(GetPosition(index));

    private protected override void Join(RenderWorld world) => world.Add(this);

    private protected override void Leave(RenderWorld world) => world.Remove(this);
}
