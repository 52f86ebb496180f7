/*
 * Checks when the two update managers call their subscribers, by stepping a headless host a known
 * number of frames and recording each call. UpdateManager drives one class-wide list at a single
 * interval, while AdvanceUpdateManager sorts callbacks into groups by type and intervals. The
 * constructor builds a scene holding both, so a test only registers callbacks, steps and compares.
 */
using Curbside.Engine.Core;
using Zenfold;

namespace Curbside.Game.Tests.Framework;

public sealed class UpdateSchedulingTests : LibraryTestHost
{
    private UpdateManager _every = null!;
    private AdvanceUpdateManager _advance = null!;

    public UpdateSchedulingTests()
    {
        // The fields are filled when Start runs this callback, so Build has to be assigned first.
        Build = _ =>
        {
            var obj = new SceneObject("Updates");
            _every = obj.AddComponent<UpdateManager>();
            _advance = obj.AddComponent<AdvanceUpdateManager>();
        };
        Start();
    }

    [Theory]
    [InlineData(3, new[] { 3, 6, 9 })]
    [InlineData(0, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    [InlineData(4, new[] { 4, 8 })]
    public void Class_wide_list_runs_on_frames_that_are_multiples_of_the_interval(int interval, int[] frames)
    {
        // The frame number decides, not a count since subscribing: interval 4 gives frames 4 and 8
        // out of ten, and 0 means every frame.
        _every.Interval = interval;
        var ran = new List<int>();
        Action record = () => ran.Add(Time.FrameCount);
        UpdateManager.OnUpdate += record;

        Host.StepFrames(10);

        Assert.Equal(frames, ran);
    }

    [Theory]
    [InlineData(1, 10)]
    [InlineData(0, 10)]
    [InlineData(5, 2)]
    public void Frame_based_group_runs_every_n_frames(int frameInterval, int expectedRuns)
    {
        var runs = 0;
        Action callback = () => runs++;
        _advance.Register(callback, UpdateType.FrameBased, 0f, frameInterval);
        // Registering the same callback again adds nothing: interval 1 still gives 10 runs, not
        // 20, in a single group.
        _advance.Register(callback, UpdateType.FrameBased, 0f, frameInterval);

        Host.StepFrames(10);

        Assert.Equal(expectedRuns, runs);
        Assert.Single(_advance.Groups);
    }

    [Fact]
    public void Time_based_group_drops_the_time_past_its_interval()
    {
        var runFrames = new List<int>();
        _advance.Register(() => runFrames.Add(Time.FrameCount), UpdateType.TimeBased, 0.5f, 0);

        // 0.2 s frames: 0.6 s is reached on the third frame and the extra 0.1 s is lost each time.
        Host.FrameSeconds = 0.2f;
        // The timer restarts from zero after a run. Carrying the extra 0.1 s over would bring the
        // second run forward to about frame 5 instead of 6.
        Host.StepFrames(9);

        Assert.Equal([3, 6, 9], runFrames);
    }

    [Fact]
    public void Routine_group_first_calls_one_interval_after_registering_and_ends_with_its_last_subscriber()
    {
        var calls = new List<double>();
        Action callback = () => calls.Add(Math.Round(Time.TimeSinceStartPrecise, 2));
        Host.FrameSeconds = 0.25f;
        _advance.Register(callback, UpdateType.RoutineBased, 1f, 0);
        var first = _advance.Groups.Values.Single().Routine!;

        // Eight frames of 0.25 s make 2 s, enough for calls at 1 s and 2 s but none at
        // registration.
        Host.StepFrames(8);
        Assert.Equal([1.0, 2.0], calls);

        _advance.Unregister(callback);
        Assert.Empty(_advance.Groups);
        // Removing the last subscriber also stops the routine, so registering again must start a
        // new one.
        Assert.False(first.IsRunning);

        _advance.Register(callback, UpdateType.RoutineBased, 1f, 0);
        Assert.NotSame(first, _advance.Groups.Values.Single().Routine);
    }

    [Fact]
    public void Groups_are_keyed_by_every_interval_and_listed()
    {
        _advance.ListGroups();
        Assert.True(Log.Contains("AdvanceUpdateManager: No active subscriber groups."));

        _advance.Register(() => { }, UpdateType.FrameBased, 0f, 5);
        // The time interval is part of the key even for a frame-based group, so 0 and 0.5 give two
        // groups.
        _advance.Register(() => { }, UpdateType.FrameBased, 0.5f, 5);
        _advance.ListGroups();

        Assert.True(Log.Contains("Group: FrameBased_0_5 | Subscribers: 1"));
        Assert.True(Log.Contains("Group: FrameBased_0.5_5 | Subscribers: 1"));
    }

    [Fact]
    public void Callback_may_add_and_remove_whole_groups_during_the_walk()
    {
        var added = 0;
        var removedRuns = 0;
        Action removed = () => removedRuns++;
        Action adder = null!;
        adder = () =>
        {
            // The adder runs on frame 1, before the other group's first turn on frame 2, so that
            // callback never runs.
            _advance.Unregister(removed);
            _advance.Register(() => added++, UpdateType.FrameBased, 0f, 3);
            // Without removing itself the adder would register a fresh lambda on every frame, and
            // the count would pass 1.
            _advance.Unregister(adder);
        };
        _advance.Register(adder, UpdateType.FrameBased, 0f, 1);
        _advance.Register(removed, UpdateType.FrameBased, 0f, 2);

        Host.StepFrames(4);

        Assert.Equal(0, removedRuns);
        Assert.Equal(1, added);
    }
}
