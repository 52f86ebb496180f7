/*
 * Checks the toolbox's shuffles, name lists, angle and vector helpers, index wrapping and
 * disposable scopes, without an engine. Helpers that draw at random read the static RandomSource,
 * so tests assign a seeded or scripted Random to it first, and Dispose puts Random.Shared back for
 * whichever test runs next. SequenceSwitch keeps its position in static fields too, which its test
 * zeroes before use.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Zenfold;
using static Zenfold.ZenfoldExtensions;

namespace Curbside.Game.Tests.Framework.Extensions;

public sealed class RandomAndCollectionTests : IDisposable
{
    public void Dispose() => RandomSource = Random.Shared;

    [Fact]
    public void Shuffle_is_a_repeatable_permutation_and_leaves_pairs_alone()
    {
        // Reseeds before each shuffle, so the result depends on the seed alone and two calls can
        // be compared.
        int[] Shuffled(int seed)
        {
            RandomSource = new Random(seed);
            var list = Enumerable.Range(0, 10).ToList();
            list.Shuffle();
            return [.. list];
        }
        Assert.Equal(Shuffled(7), Shuffled(7));
        Assert.Equal(Enumerable.Range(0, 10), Shuffled(7).Order());
        Assert.NotEqual(Enumerable.Range(0, 10), Shuffled(7));

        RandomSource = new Random(3);
        var pair = new List<int> { 1, 2 };
        for (var i = 0; i < 20; i++) pair.Shuffle();
        Assert.Equal([1, 2], pair);
    }

    [Fact]
    public void ShuffleArray_only_swaps_through_the_first_slot()
    {
        // The script makes the two draws 3 and then 1, which decides both swaps.
        RandomSource = new ScriptedRandom(3, 1);
        var arr = new[] { 0, 1, 2, 3, 4 };
        ShuffleArray(arr, 2);
        // Swap 0<->3 gives 3,1,2,0,4; then 0<->1 gives 1,3,2,0,4.
        Assert.Equal([1, 3, 2, 0, 4], arr);
    }

    [Fact]
    public void Names_ids_and_chances_draw_from_their_fixed_lists()
    {
        Assert.Equal(77, RandomNames.Count);
        Assert.Equal(("Gabe", "Jason"), (RandomNames[0], RandomNames[^1]));
        Assert.Equal(126, RandomCityNames.Count);
        Assert.Equal(("Alabama", "New Clayton"), (RandomCityNames[0], RandomCityNames[^1]));

        RandomSource = new Random(5);
        Assert.Matches("^[0-9a-z]{8}$", GetIdString());
        Assert.Matches("^[0-9a-zA-Z]{12}$", GetIdStringLong(12));
        Assert.Matches("^[A-Za-z]+ [A-Z]\\.$", GetRandomName(withSurname: true));
        Assert.Contains(GetRandomCityName(), RandomCityNames);
        Assert.False(TestChance(0, 100));
        Assert.True(TestChance(100, 100));
        Assert.Equal(1f, GetRandomDirXZ().Length(), 4);
    }

    /// <summary>
    /// The angle runs counter-clockwise from +X, from 0 to 360. Just below the negative X axis the
    /// raw angle is about -179.994; adding 360 gives 180.006, so the result never turns negative
    /// there.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0)]
    [InlineData(0f, -1f, 270f, 270)]
    [InlineData(-1f, -0.0001f, 180f, 180)]
    public void Angles_from_directions(float x, float y, float degrees, int rounded)
    {
        Assert.Equal(degrees, GetAngleFromVectorFloat(new Vector3(x, y, 0)), 1);
        Assert.Equal(rounded, GetAngleFromVector(new Vector3(x, y, 0)));
    }

    /// <summary>
    /// The range runs from above -180 up to and including 180. For (-1, -0.005) the raw angle is
    /// about -179.71, which rounds to -180 and must be reported as 180; for (-1, -0.01) it is about
    /// -179.43, which rounds to -179 and stays.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0)]
    [InlineData(0f, 1f, 90)]
    [InlineData(0f, -1f, -90)]
    [InlineData(-1f, -0f, 180)]
    [InlineData(-1f, -0.005f, 180)]
    [InlineData(-1f, -0.01f, -179)]
    public void Signed_angle_lies_in_the_half_open_range(float x, float y, int expected) =>
        Assert.Equal(expected, GetAngleFromVector180(new Vector3(x, y, 0)));

    /// <summary>
    /// 180 itself stays positive, while 190 becomes 190 - 360 = -170 and 725 loses two full turns
    /// to give 5.
    /// </summary>
    [Theory]
    [InlineData(190f, -170f)]
    [InlineData(180f, 180f)]
    [InlineData(-30f, -30f)]
    [InlineData(725f, 5f)]
    public void WrapAngle_gives_the_signed_form(float a, float expected) => Assert.Equal(expected, WrapAngle(a));

    [Fact]
    public void Vector_helpers()
    {
        Assert.Equal(330f, UnwrapAngle(-30f));
        Assert.Equal(270f, GetAngleFromVector180(new Vector3(0, -1, 0)) + 360f);
        // The step is 2 x 0.5 = 1 unit. A target only 0.5 away is reached exactly, not overshot.
        Assert.Equal(new Vector3(1, 0, 0), IncrementVectorTowardTargetVector(Vector3.Zero, 2, 0.5f, new Vector3(3, 0, 0)));
        Assert.Equal(new Vector3(0.5f, 0, 0), IncrementVectorTowardTargetVector(Vector3.Zero, 2, 0.5f, new Vector3(0.5f, 0, 0)));
        // (1, 1) and (-1, -1) are equally near to zero; the earlier entry wins.
        Assert.Equal(new Vector2(1, 1), GetClosestVector2From(Vector2.Zero, [new(3, 3), new(1, 1), new(-1, -1)]));
        Assert.Equal("The list of other vectors is empty (Parameter 'others')",
            Assert.Throws<ArgumentException>(() => GetClosestVector3From(Vector3.Zero, [])).Message);
    }

    [Fact]
    public void Sequences_and_indices_wrap()
    {
        int[] items = [10, 20, 30];
        var i = 0;
        Assert.Equal([10, 20, 30, 10], new[] { GetNextInSequence(items, ref i), GetNextInSequence(items, ref i), GetNextInSequence(items, ref i), GetNextInSequence(items, ref i) });
        Assert.Throws<ArgumentException>(() => GetNextInSequence(Array.Empty<int>(), ref i));

        // Both fields are static and carry over between calls, so the expected pattern, true on
        // the first and fourth call, holds only when counting starts from zero.
        index = 0;
        switchIndex = 0;
        Assert.Equal([true, false, false, true, false], Enumerable.Range(0, 5).Select(_ => SequenceSwitch(items)).ToArray());

        Assert.Equal(2, GetIndexWithDirectionWrap(-1, 0, 3));
        // -4 from 0 wraps more than once: -4 + 3 + 3 = 2. A length of 0, below, gives index 0 and
        // does not throw.
        Assert.Equal(2, GetIndexWithDirectionWrap(-4, 0, 3));
        Assert.Equal(0, GetIndexWithDirectionWrap(1, 5, 0));
        Assert.True(new List<int> { 1, 2 }.IsValidIndex(1));
        Assert.False(new List<int> { 1, 2 }.IsValidIndex(1, selectionIndex: 1));
        Assert.True(new List<int> { 1, 2 }.IsValidIndexWithWrap(-1, selectionIndex: 0));

        var pairs = new List<string>();
        // Source 1 is skipped, so b takes 2; the sources then run out and c starts again from 0.
        AssignWithSkip(["a", "b", "c"], [0, 1, 2], (t, s) => pairs.Add(t + s), skipIndex: 1);
        Assert.Equal(["a0", "b2", "c0"], pairs);
    }

    [Fact]
    public void SwitchCase_runs_the_first_match_or_the_fallback()
    {
        var ran = new List<string>();
        // Two cases match 2, but only the first runs, and the fallback stays silent once a case
        // has matched.
        SwitchCase<int>.Switch(2).Case(1, () => ran.Add("one")).Case(2, () => ran.Add("two")).Case(2, () => ran.Add("again"))
            .Default(() => ran.Add("default")).Execute();
        SwitchCase<string>.Switch("x").Case("y", () => ran.Add("y")).Default(() => ran.Add("default")).Execute();
        Assert.Equal(["two", "default"], ran);
    }

    [Fact]
    public void Scopes_undo_once_on_disposal()
    {
        var log = new List<string>();
        using (new DisposableGeneric(() => log.Add("start"), () => log.Add("end"))) log.Add("body");
        var flag = new DisposableSetBoolean(v => log.Add("flag " + v), startingValue: true);
        flag.Dispose();
        // The second Dispose must do nothing: the expected log holds a single "flag False".
        flag.Dispose();
        var source = new ListenerList();
        using (new DisposableAddListener(source, () => log.Add("click"))) source.Raise();
        source.Raise();
        Assert.Equal(["start", "body", "end", "flag True", "flag False", "click"], log);
    }

    /// <summary>Hands out the given indices in turn, so a shuffle's swaps are known.</summary>
    private sealed class ScriptedRandom(params int[] picks) : Random
    {
        private int _next;
        /// <summary>
        /// Only this overload is scripted. A draw beyond the given picks throws
        /// IndexOutOfRangeException, so a shuffle that draws more often than expected fails the
        /// test.
        /// </summary>
        public override int Next(int maxValue) => picks[_next++] % maxValue;
    }

    private sealed class ListenerList : IListenerSource
    {
        private Action? _listeners;
        public void AddListener(Action listener) => _listeners += listener;
        public void RemoveListener(Action listener) => _listeners -= listener;
        public void Raise() => _listeners?.Invoke();
    }
}
