/*
 * Checks the data under traffic: lane networks, the random choice of the next lane, and polylines
 * sampled by distance. Lane data is validated when a network is created, either by TryCreate,
 * which returns false with a message, or by Create, which throws with that message. Choosing a
 * lane draws from a Random the caller supplies, so a seed fixes the route.
 */
using System.Numerics;
using Curbside.Engine.Packages.Traffic;

namespace Curbside.Engine.Tests.Traffic;

public sealed class LaneNetworkTests
{
    /// <summary>
    /// A valid line shared by the cases below, so that only the field under test is wrong.
    /// </summary>
    private static readonly Vector2[] Line = [new(0, 0), new(0, -10)];

    /// <summary>
    /// Each entry breaks one rule and lists text the message must contain. Next holds lane indices,
    /// so with two lanes 2 is out of range. Weights must match Next in number, must not be negative
    /// and must not all be zero.
    /// </summary>
    public static TheoryData<LaneData[], string> BadLanes => new()
    {
        { [new LaneData([new Vector2(1, 1)], [])], "Lane 0: Points" },
        { [new LaneData([new Vector2(1, 1), new Vector2(1, 1)], [])], "two distinct points" },
        { [new LaneData([new Vector2(0, 0), new Vector2(float.NaN, 3)], [])], "point 1 is not a finite number" },
        { [new LaneData(Line, [0]), new LaneData(Line, [2])], "Lane 1: Next entry 0 names lane 2" },
        { [new LaneData(Line, [], 0f)], "SpeedLimitKmh" },
        { [new LaneData(Line, [0]) { NextWeights = [1f, 2f] }], "NextWeights has 2 entries" },
        { [new LaneData(Line, [0]) { NextWeights = [-1f] }], "NextWeights entry 0" },
        { [new LaneData(Line, [0, 0]) { NextWeights = [0f, 0f] }], "all zero" },
    };

    [Theory]
    [MemberData(nameof(BadLanes))]
    public void Bad_lane_data_is_refused_naming_lane_and_field(LaneData[] lanes, string expected)
    {
        Assert.False(LaneNetwork.TryCreate(lanes, out var network, out var error));
        Assert.Null(network);
        Assert.Contains(expected, error);
        var thrown = Assert.Throws<ArgumentException>(() => LaneNetwork.Create(lanes));
        Assert.Contains(expected, thrown.Message);
    }

    [Fact]
    public void Junction_choice_follows_weights_and_repeats_with_the_seed()
    {
        var lanes = new[]
        {
            new LaneData(Line, [1, 2, 3]) { NextWeights = [3f, 1f, 0f] },
            new LaneData(Line, []), new LaneData(Line, []), new LaneData(Line, []),
        };
        var network = LaneNetwork.Create(lanes);
        var counts = new int[4];
        var random = new Random(7);
        var first = new int[50];
        for (var i = 0; i < 4000; i++)
        {
            var pick = network.ChooseNext(0, random);
            counts[pick]++;
            if (i < first.Length) first[i] = pick;
        }
        Assert.Equal(0, counts[3]);
        // Weights of 3 and 1 give about 3000 and 1000 of the 4000 picks, a ratio near 3; the range
        // leaves room for chance. A weight of zero is never picked.
        Assert.InRange(counts[1] / (double)counts[2], 2.6, 3.4);
        var again = new Random(7);
        // A new Random with the same seed must give the first 50 picks again in the same order.
        Assert.All(first, (pick, i) => Assert.Equal(pick, network.ChooseNext(0, again)));
        // Lane 1 leads nowhere, and −1 says so.
        Assert.Equal(-1, network.ChooseNext(1, random));
    }

    [Fact]
    public void Polyline_samples_by_distance_and_drops_repeated_points()
    {
        Assert.True(Polyline.TryCreate([new(0, 0), new(0, 0), new(3, 0), new(3, 4)], false, out var line, out _));
        // The doubled first point is dropped, leaving sides of 3 and 4. Distance 5 is then 2 up
        // the second side, at (3, 2), and a distance past the end gives the last point.
        Assert.Equal(3, line!.PointCount);
        Assert.Equal(7f, line.Length, 4);
        Assert.Equal(new Vector2(3, 2), line.PointAt(5f));
        Assert.Equal(new Vector2(0, 1), line.DirectionAt(5f));
        Assert.Equal(new Vector2(3, 4), line.PointAt(99f));
        Assert.True(Polyline.TryCreate([new(0, 0), new(4, 0), new(4, 3)], true, out var loop, out _));
        // A closed line counts the side back to its start: 4 + 3 + 5 = 12.
        Assert.Equal(12f, loop!.Length, 4);
    }
}
