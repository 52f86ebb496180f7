using System.Numerics;

namespace Curbside.Engine.Packages.Traffic;

/// <summary>
/// One sidewalk path as level data: ground points (x, z). A looping path is walked round and round (the last point
/// joins the first); otherwise pedestrians walk it back and forth.
/// </summary>
public sealed record PathData(IReadOnlyList<Vector2> Points, bool Loop = false);
