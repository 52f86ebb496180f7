using System.Numerics;

namespace Curbside.Engine.Packages.Traffic;

/// <summary>
/// One driving lane as level data: a polyline of ground points (x, z) driven from first to last, the lanes a car
/// may continue on at its end, and the speed limit. <see cref="NextWeights"/>, when given, holds one relative weight
/// per entry of <see cref="Next"/>; otherwise every next lane is equally likely. A lane with no next lane is a dead
/// end: cars stop at its end and the spawner takes them back. Where a next lane starts away from this lane's end
/// (across a junction), cars drive straight across the gap.
/// </summary>
public sealed record LaneData(IReadOnlyList<Vector2> Points, IReadOnlyList<int> Next, float SpeedLimitKmh = 50f)
{
    public IReadOnlyList<float>? NextWeights { get; init; }
}
