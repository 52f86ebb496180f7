using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Content;

/// <summary>
/// Turn arrows painted in the guide line's blue on the route's lane before each turn of the route, so the turn reads
/// on the road itself well before the junction, in every camera view.
/// </summary>
public static class RoadArrows
{
    public static readonly Color Paint = new(0.35f, 0.85f, 1f);
    /// <summary>Metres before a turn's middle where arrows are painted.</summary>
    public static readonly float[] Before = [22f, 42f];
    private const float Scale = 1.8f;

    public static void Build(Transform root, IReadOnlyList<Vector2> route)
    {
        var line = RouteGuide.WithoutDoublingBack(route);
        var cumulative = new float[line.Length];
        for (var i = 1; i < line.Length; i++) cumulative[i] = cumulative[i - 1] + Vector2.Distance(line[i - 1], line[i]);
        var parent = new SceneObject("Turn arrows", root).Transform;
        var last = -1000f;
        foreach (var turn in RouteTurns.Find(line))
        {
            foreach (var before in Before)
            {
                var along = turn.Along - before;
                // Not behind the spawn, and not onto the turn before.
                if (along < 8f || along < last + 12f) continue;
                Arrow(parent, PointAt(line, cumulative, along), turn.InDirection, turn.Direction == TurnDirection.Right ? 1f : -1f);
            }
            last = turn.Along;
        }
    }

    private static void Arrow(Transform parent, Vector2 p, Vector2 f, float side)
    {
        var r = new Vector2(-f.Y, f.X) * side;
        var k = Scale;
        Stroke(parent, p - f * (0.5f * k), f, 2.6f * k);
        Stroke(parent, p + f * (0.6f * k) + r * (0.8f * k), r, 1.6f * k);
        var tip = p + f * (0.6f * k) + r * (2.0f * k);
        var back1 = Vector2.Normalize(-r + f);
        var back2 = Vector2.Normalize(-r - f);
        Stroke(parent, tip + back1 * (0.5f * k), back1, 1.1f * k);
        Stroke(parent, tip + back2 * (0.5f * k), back2, 1.1f * k);
    }

    private static void Stroke(Transform parent, Vector2 centre, Vector2 along, float length) =>
        GameArt.Box(parent, "Arrow", LevelBuilder.At(centre, 0.05f), new Vector3(0.45f * Scale, 0.01f, length), Paint, isStatic: true,
            yaw: MathUtil.YawOf(new Vector3(along.X, 0f, along.Y)), glow: true);

    private static Vector2 PointAt(Vector2[] line, float[] cumulative, float along)
    {
        for (var i = 1; i < line.Length; i++)
        {
            if (cumulative[i] < along) continue;
            var span = cumulative[i] - cumulative[i - 1];
            return span <= 1e-5f ? line[i] : Vector2.Lerp(line[i - 1], line[i], (along - cumulative[i - 1]) / span);
        }
        return line[^1];
    }
}
