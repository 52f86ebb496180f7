using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;

namespace Curbside.Game.Content;

/// <summary>
/// The edge of a level, all of it visible: a striped barrier across every road that ends, and a fence round the
/// playable area. Each solid part is exactly where it is drawn, so nothing the player cannot see stops the truck.
/// </summary>
public static class LevelBarriers
{
    /// <summary>Distance from the outermost road nodes to the fence, metres.</summary>
    public const float FenceMargin = 40f;
    public const float FenceHeight = 1.8f;
    public const float BarrierHeight = 1.3f;

    private static readonly Color Stripe = Color.FromBytes(0xd8, 0x2b, 0x22);
    private static readonly Color FenceColor = Color.FromBytes(0x6e, 0x5a, 0x43);

    public static void Build(Transform root, LevelData data, LevelLayout layout)
    {
        var parent = new SceneObject("Boundary", root).Transform;
        foreach (var node in data.Nodes)
        {
            var roads = layout.RoadsAt(node.Id);
            if (roads.Count != 1) continue;
            var road = data.Roads[roads[0]];
            var other = layout.NodePosition(road.From == node.Id ? road.To : road.From);
            var outward = node.Position - other;
            if (outward.LengthSquared() < 1e-4f) continue;
            DeadEnd(parent, node.Position, Vector2.Normalize(outward), road.Width + (road.Sidewalks ? 2f * LevelLayout.SidewalkWidth : 0f));
        }
        Fence(parent, data);
    }

    private static Vector3 At(Vector2 p, float y) => new(p.X, y, p.Y);

    /// <summary>Red and white boards on posts across the road end, with a solid part of the same size.</summary>
    private static void DeadEnd(Transform parent, Vector2 end, Vector2 outward, float width)
    {
        var barrier = new SceneObject("Barrier", parent) { Tag = "Road" };
        barrier.Transform.LocalPosition = At(end + outward * 0.6f, 0f);
        barrier.Transform.LocalRotation = MathUtil.Yaw(MathUtil.YawOf(At(outward, 0f)));
        var t = barrier.Transform;
        const float board = 1.2f;
        var boards = Math.Max(1, (int)MathF.Round(width / board));
        var step = width / boards;
        for (var i = 0; i < boards; i++)
        {
            var x = -width * 0.5f + step * (i + 0.5f);
            GameArt.Box(t, "Board", new Vector3(x, 0.95f, 0f), new Vector3(step, 0.45f, 0.12f), i % 2 == 0 ? Stripe : Color.White, true);
        }
        for (var x = -width * 0.5f; x <= width * 0.5f + 0.01f; x += step * 2f)
            GameArt.Box(t, "Post", new Vector3(x, 0.6f, 0.08f), new Vector3(0.14f, 1.2f, 0.14f), GameArt.Steel, true);
        GameArt.Box(t, "Lamp", new Vector3(-width * 0.5f, BarrierHeight + 0.05f, 0f), new Vector3(0.25f, 0.18f, 0.18f), GameArt.Glow, true, glow: true);
        GameArt.Box(t, "Lamp", new Vector3(width * 0.5f, BarrierHeight + 0.05f, 0f), new Vector3(0.25f, 0.18f, 0.18f), GameArt.Glow, true, glow: true);
        barrier.AddComponent(new BoxCollider { Size = new Vector3(width, BarrierHeight, 0.4f), Center = new Vector3(0f, BarrierHeight * 0.5f, 0f) });
    }

    /// <summary>The fence round the playable area: four drawn walls of planks, each solid as drawn.</summary>
    private static void Fence(Transform parent, LevelData data)
    {
        var minX = data.Nodes.Min(n => n.X) - FenceMargin;
        var maxX = data.Nodes.Max(n => n.X) + FenceMargin;
        var minZ = data.Nodes.Min(n => n.Z) - FenceMargin;
        var maxZ = data.Nodes.Max(n => n.Z) + FenceMargin;
        void Side(string name, Vector2 center, Vector2 size)
        {
            var wall = new SceneObject(name, parent) { Tag = "Road" };
            wall.Transform.LocalPosition = At(center, 0f);
            GameArt.Box(wall.Transform, "Planks", new Vector3(0f, FenceHeight * 0.5f, 0f), new Vector3(size.X, FenceHeight, size.Y), FenceColor, true);
            GameArt.Box(wall.Transform, "Rail", new Vector3(0f, FenceHeight + 0.06f, 0f), new Vector3(size.X + 0.1f, 0.12f, size.Y + 0.1f), GameArt.Steel, true);
            wall.AddComponent(new BoxCollider { Size = new Vector3(size.X, FenceHeight, size.Y), Center = new Vector3(0f, FenceHeight * 0.5f, 0f) });
        }
        var w = maxX - minX;
        var d = maxZ - minZ;
        Side("FenceNorth", new Vector2((minX + maxX) / 2f, minZ), new Vector2(w + 0.4f, 0.4f));
        Side("FenceSouth", new Vector2((minX + maxX) / 2f, maxZ), new Vector2(w + 0.4f, 0.4f));
        Side("FenceWest", new Vector2(minX, (minZ + maxZ) / 2f), new Vector2(0.4f, d));
        Side("FenceEast", new Vector2(maxX, (minZ + maxZ) / 2f), new Vector2(0.4f, d));
    }
}
