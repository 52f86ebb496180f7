using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Game.Content;

namespace Curbside.Game.Tests.Content;

/// <summary>One-way roads and water crossings, from a level file through the real layout and builder.</summary>
public sealed class RoadFeatureTests
{
    private static LevelData Level(string roads, string water = "[]") => LevelLoader.Parse($$"""
        {
          "name": "Test", "objective": "x",
          "nodes": [{"id":"a","x":0,"z":0},{"id":"b","x":0,"z":-100},{"id":"c","x":100,"z":-100},{"id":"d","x":100,"z":0}],
          "roads": {{roads}},
          "water": {{water}},
          "route": ["a","b","c"],
          "gates": [{"x":0,"z":-20}],
          "spawn": {"x":2.5,"z":-5}, "finish": {"x":90,"z":-97.5}
        }
        """, "test.json");

    [Fact]
    public void A_one_way_loop_has_one_lane_per_road_and_traffic_only_follows_the_arrows()
    {
        var layout = new LevelLayout(Level("""
            [{"from":"a","to":"b","oneWay":true},{"from":"b","to":"c","oneWay":true},{"from":"c","to":"d","oneWay":true},{"from":"d","to":"a","oneWay":true}]
            """));
        Assert.Equal(4, layout.Lanes.Count);
        foreach (var lane in layout.Lanes)
        {
            var next = Assert.Single(lane.Next);
            Assert.Equal(lane.ToNode, layout.Lanes[next].FromNode);
            Assert.NotEqual(lane.FromNode, layout.Lanes[next].ToNode);
        }
        // Each lane keeps to the right half, leaving the left half to pass a stopped car.
        var first = layout.Lanes.Single(l => l.FromNode == "a");
        Assert.Equal(LevelLayout.LaneOffset(10f), first.Points[0].X, 3);
    }

    [Fact]
    public void A_dead_end_of_a_two_way_road_still_turns_traffic_round()
    {
        var layout = new LevelLayout(Level("""[{"from":"a","to":"b"},{"from":"b","to":"c","oneWay":true},{"from":"c","to":"d"}]"""));
        var intoDeadEnd = layout.Lanes.Single(l => l.ToNode == "a");
        Assert.Equal("a", layout.Lanes[Assert.Single(intoDeadEnd.Next)].FromNode);
        Assert.DoesNotContain(layout.Lanes, l => l.FromNode == "c" && l.ToNode == "b");
    }

    [Fact]
    public void A_road_across_water_is_a_bridge_and_the_quay_is_solid_everywhere_else()
    {
        // A river 30 m wide across the first road; the other roads stay dry.
        var data = Level("""[{"from":"a","to":"b"},{"from":"b","to":"c"}]""", """[{"x":0,"z":-50,"width":60,"depth":30}]""");
        using var host = new HeadlessHost { Engine = { RethrowExceptions = true } };
        SceneObject? root = null;
        host.Engine.Scenes.AddToBuild("Level", _ => root = LevelBuilder.Build(data, "Level", null));
        host.Engine.LoadFirstScene();
        var water = root!.Transform.Find("Water")!;
        var quay = water.Children.Where(c => c.SceneObject.Name == "Quay").Select(c => c.SceneObject).ToList();
        var parapets = water.Children.Where(c => c.SceneObject.Name == "Parapet").Select(c => c.SceneObject).ToList();

        // Both banks are cut once, where the road and its pavements cross; the other two sides are whole.
        Assert.Equal(6, quay.Count);
        var corridor = 5f + LevelLayout.SidewalkWidth;
        var crossed = quay.Where(q => MathF.Abs(MathF.Abs(q.Transform.Position.Z + 50f) - 15f) < 0.01f).ToList();
        Assert.Equal(4, crossed.Count);
        Assert.All(crossed, q => Assert.True(MathF.Abs(q.Transform.Position.X) - Length(q) / 2f >= corridor - 0.01f));
        Assert.Equal(2f * (60f - 2f * corridor), crossed.Sum(Length), 2);
        // The deck is lined on both sides from bank to bank, just outside the pavements.
        Assert.Equal(2, parapets.Count);
        Assert.All(parapets, p => Assert.Equal(corridor + Waterways.WallThickness / 2f, MathF.Abs(p.Transform.Position.X), 2));
        Assert.All(parapets, p => Assert.True(Length(p) >= 30f));
        Assert.All(quay.Concat(parapets), w => Assert.NotNull(w.GetComponent<Curbside.Engine.Physics.BoxCollider>()));
    }

    [Fact]
    public void Traffic_and_the_route_go_round_a_roundabout_anticlockwise_and_never_over_its_island()
    {
        // A roundabout at b joining roads from the south (a) and the east (c) and a spur to the west.
        var data = LevelLoader.Parse("""
            {
              "name": "Test", "objective": "x",
              "nodes": [{"id":"a","x":0,"z":0},{"id":"b","x":0,"z":-100,"roundabout":8},{"id":"c","x":100,"z":-100},{"id":"w","x":-80,"z":-100}],
              "roads": [{"from":"a","to":"b"},{"from":"b","to":"c"},{"from":"b","to":"w"}],
              "route": ["a","b","c"],
              "gates": [{"x":0,"z":-20}],
              "spawn": {"x":2.5,"z":-5}, "finish": {"x":90,"z":-97.5}
            }
            """, "test.json");
        var layout = new LevelLayout(data);
        var centre = new Vector2(0f, -100f);
        // Roads stop at the ring's outer edge: island plus the road's width.
        Assert.Equal(18f, layout.JunctionRadius["b"]);
        var ring = layout.Lanes.Where(l => l.FromNode == "b" && l.ToNode == "b").ToList();
        Assert.Equal(3, ring.Count);
        foreach (var lane in ring)
        {
            Assert.All(lane.Points, p => Assert.InRange(Vector2.Distance(p, centre), 8.5f, 18f));
            // Anticlockwise on the map (north up, so z is flipped): the cross product of radius and travel is positive.
            var r = lane.Points[0] - centre;
            var v = lane.Points[1] - lane.Points[0];
            Assert.True(r.X * -v.Y - -r.Y * v.X > 0f);
            Assert.Contains(lane.Next, n => ring.Contains(layout.Lanes[n]));
        }
        // Every road lane arriving joins the ring; every road lane leaving is reached from it.
        Assert.All(layout.Lanes.Where(l => l.ToNode == "b" && l.FromNode != "b"), l => Assert.Contains(layout.Lanes[Assert.Single(l.Next)], ring));
        Assert.All(layout.Lanes.Select((l, i) => (l, i)).Where(x => x.l.FromNode == "b" && x.l.ToNode != "b"), x => Assert.Contains(ring, rl => rl.Next.Contains(x.i)));

        // From the south arm to the east arm the route turns right: a quarter of the way round, clear of the island.
        var round = layout.Route.Where(p => Vector2.Distance(p, centre) < 18f).ToList();
        Assert.NotEmpty(round);
        Assert.All(round, p => Assert.True(Vector2.Distance(p, centre) > 8.5f));
        Assert.All(round, p => Assert.True(p.X >= 0f && p.Y >= -100f - 1f, $"{p} is not on the south-east quarter"));
    }

    private static float Length(SceneObject wall) => wall.GetComponent<Curbside.Engine.Physics.BoxCollider>()!.Size.Z;
}
