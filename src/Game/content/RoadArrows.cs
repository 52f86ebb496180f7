using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Content;

/// <summary>
/// Turn arrows painted in the guide line's blue on the route's lane before each turn of the route, and a tall
/// sign with the turn's arrow on the kerb just before the junction: the arrows read on the road well ahead, and
/// the sign stands high enough to be seen beside the truck from every camera view.
/// </summary>
public static class RoadArrows
{
    public static readonly Color Paint = new(0.35f, 0.85f, 1f);
    /// <summary>Metres before a turn's middle where arrows are painted.</summary>
    public static readonly float[] Before = [26f, 55f];
    /// <summary>Metres before a turn's middle where the sign stands.</summary>
    public const float SignBefore = 18f;
    private const float Scale = 1.8f;
    private static readonly Color Board = new(0.06f, 0.32f, 0.55f);
    private static readonly Color Post = new(0.55f, 0.57f, 0.6f);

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
            if (turn.Along - SignBefore > 8f) Sign(parent, PointAt(line, cumulative, turn.Along - SignBefore), turn.InDirection, turn.Direction == TurnDirection.Right ? 1f : -1f);
            last = turn.Along;
        }
    }

    // A post on the right-hand kerb with a blue board facing the driver, a white bent arrow on it. It stands beside
    // the lane rather than over it, so the chase camera never looks at the truck through it.
    private static void Sign(Transform parent, Vector2 p, Vector2 f, float side)
    {
        var right = new Vector2(-f.Y, f.X);
        var yaw = MathUtil.YawOf(new Vector3(f.X, 0f, f.Y));
        GameArt.Cylinder(parent, "Sign post", LevelBuilder.At(p + right * 4.2f, 2.6f), 0.13f, 5.2f, Post, isStatic: true);
        const float height = 4.4f;
        p += right * 4.2f;
        GameArt.Box(parent, "Sign board", LevelBuilder.At(p, height), new Vector3(3f, 2f, 0.12f), Board, isStatic: true, yaw: yaw);
        // On the face toward the driver, in board units: u across (toward the turn), v up.
        var u = new Vector3(right.X, 0f, right.Y) * side;
        var face = LevelBuilder.At(p - f * 0.09f, height);
        void Piece(float cu, float cv, float w, float h, float roll)
        {
            var o = GameArt.Box(parent, "Sign arrow", face + u * cu + Vector3.UnitY * cv, new Vector3(w, h, 0.04f), Color.White, isStatic: true, glow: true);
            o.Transform.LocalRotation = MathUtil.Yaw(yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll);
        }
        Piece(-0.55f, -0.3f, 0.28f, 0.95f, 0f);
        Piece(-0.1f, 0.12f, 1.1f, 0.28f, 0f);
        // The arrowhead's two strokes run back from the tip at 45 degrees.
        var tipU = 0.85f;
        foreach (var up in new[] { 1f, -1f })
            Piece(tipU - 0.25f, 0.12f + up * 0.25f, 0.75f, 0.26f, MathF.Atan2(up, -side));
    }

    private static void Arrow(Transform parent, Vector2 p, Vector2 f, float side)
    {
        var r = new Vector2(-f.Y, f.X) * side;
        var k = Scale;
        Stroke(parent, p - f * (0.5f * k), f, 2.6f * k);
        Stroke(parent, p + f * (0.6f * k) + r * (1.7f * k), r, 3.4f * k);
        var tip = p + f * (0.6f * k) + r * (3.6f * k);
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
