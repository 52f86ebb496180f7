/*
 * Checks observable properties and the queue that carries their changes to subscribers. Setting a
 * property calls no subscriber directly: it queues a notification, and CentralNotificationSystem
 * drains the queue on the main thread when a frame is stepped. Tests therefore set values, call
 * Host.StepFrame and then look at what was heard. The base class supplies a fresh engine and log;
 * the constructor then loads a scene, makes the queue and steps one frame before the test proper.
 */
using Curbside.Engine.Core;
using Zenfold;

namespace Curbside.Game.Tests.Framework;

public sealed class ObservableTests : LibraryTestHost
{
    private readonly CentralNotificationSystem _queue;

    public ObservableTests()
    {
        Start();
        _queue = CentralNotificationSystem.LazyInstance();
        Host.StepFrame();
    }

    [Fact]
    public void Queue_is_one_persistent_object_made_once()
    {
        Assert.Same(_queue, CentralNotificationSystem.LazyInstance());
        Assert.Equal("NotificationSystem", _queue.SceneObject.Name);
        Assert.Same(Engine.Scenes.PersistentScene, _queue.SceneObject.Scene);
    }

    [Fact]
    public void Changes_reach_subscribers_on_the_next_drain_in_order_and_equal_values_are_ignored()
    {
        var seen = new List<string>();
        var p = new ObservableInt();
        p.Subscribe(this, v => seen.Add("keyed " + v));
        p.Subscribe(v => seen.Add("listener " + v));

        // Only a change of value counts. The forced 1 equals the current value and is dropped too,
        // since forceUpdate does not bypass the comparison. Each notification carries the value
        // set at the time, so 1 is still reported although the property already holds 2.
        p.Value = 1;
        p.Value = 1;
        p.SetValue(1, forceUpdate: true);
        p.Value = 2;
        Assert.Equal(2, p.Value);
        Assert.Empty(seen);

        Host.StepFrame();

        Assert.Equal(["keyed 1", "listener 1", "keyed 2", "listener 2"], seen);
    }

    [Fact]
    public void Forced_notifications_run_after_ordinary_ones_already_queued()
    {
        var seen = new List<string>();
        var a = new ObservableString("");
        var b = new ObservableString("");
        a.Subscribe(v => seen.Add(v!));
        b.Subscribe(v => seen.Add(v!));

        // forceUpdate puts a notification behind the ordinary ones in the same drain, so b is
        // heard first although a was set first.
        a.SetValue("forced", forceUpdate: true);
        b.Value = "ordinary";
        Host.StepFrame();

        Assert.Equal(["ordinary", "forced"], seen);
    }

    [Fact]
    public void Throwing_subscriber_is_logged_and_dropped_while_the_rest_still_hear()
    {
        var good = 0;
        var bad = 0;
        var p = new ObservableBool();
        // The first throw removes this subscriber, so the second change reaches only the good one.
        p.Subscribe("bad", _ => { bad++; throw new InvalidOperationException("boom"); });
        p.Subscribe("good", _ => good++);

        p.Value = true;
        Host.StepFrame();
        p.Value = false;
        Host.StepFrame();

        Assert.Equal(1, bad);
        Assert.Equal(2, good);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Exception notifying subscriber: "));
    }

    [Fact]
    public void Subscription_mistakes_are_reported()
    {
        var p = new ObservableFloat(1f);
        Assert.Equal("observer", Assert.Throws<ArgumentNullException>(() => p.Subscribe(null!, _ => { })).ParamName);
        Assert.Equal("callback", Assert.Throws<ArgumentNullException>(() => p.Subscribe("x", null!)).ParamName);
        Assert.Equal("callback", Assert.Throws<ArgumentNullException>(() => p.Subscribe((Action<float>)null!)).ParamName);
        Assert.Equal("observer", Assert.Throws<ArgumentNullException>(() => p.Unsubscribe(null!)).ParamName);
        Assert.Equal("action", Assert.Throws<ArgumentNullException>(() => _queue.EnqueueMainThreadAction(null!, 0)).ParamName);

        // A repeated subscription and an unknown observer only log a warning, while the null
        // arguments above throw.
        p.Subscribe("me", _ => { });
        p.Subscribe("me", _ => { });
        p.Unsubscribe("nobody");

        Assert.True(Log.Contains("Observer already subscribed: me", LogLevel.Warning));
        Assert.True(Log.Contains("Observer not found: nobody", LogLevel.Warning));
    }

    [Fact]
    public void Properties_compare_by_value()
    {
        Assert.True(new ObservableInt(3) == new ObservableInt(3));
        Assert.False(new ObservableInt(3) == null);
        Assert.False(new ObservableInt(3).Equals("3"));
        Assert.Equal(0, new ObservableString().GetHashCode());
        Assert.Equal(new ObservableEnum<DayOfWeek>(DayOfWeek.Friday), new ObservableEnum<DayOfWeek>(DayOfWeek.Friday));
        // The runtime type counts as well as the value: a Score and an ObservableInt both holding
        // 3 are unequal from either side.
        var score = new Score(3);
        Assert.False(score.Equals(new ObservableInt(3)));
        Assert.False(new ObservableInt(3).Equals((object)score));
        Assert.False(new ObservableInt(3) == score);
        Assert.True(score == new Score(3));
    }

    private sealed class Score(int value) : ObservableProperty<int>(value);

    /// <summary>
    /// An ordinary drain runs at most 500 actions, so 600 take two frames. A backlog of 12000
    /// counts as a flood and is run whole in one frame; 10000 does not yet.
    /// </summary>
    [Theory]
    [InlineData(600, new[] { 500, 100 })]
    [InlineData(12000, new[] { 12000 })]
    [InlineData(10000, new[] { 500, 500 })]
    public void Queue_drains_in_bounded_batches_unless_it_is_flooded(int queued, int[] firstFrames)
    {
        var ran = 0;
        for (var i = 0; i < queued; i++) _queue.EnqueueMainThreadAction(() => ran++, 0);

        foreach (var expected in firstFrames)
        {
            var before = ran;
            Host.StepFrame();
            Assert.Equal(expected, ran - before);
        }
    }

    [Fact]
    public void Low_memory_halves_the_batch_until_the_next_drain_restores_the_floor()
    {
        Application.RaiseLowMemory();
        Assert.True(Log.Contains("Low memory detected. Cleaning up unused resources.", LogLevel.Warning));
        Assert.True(Log.Contains("Batch size reduced to 250 due to low memory.", LogLevel.Warning));

        // The batch size is 250 at this point, yet the next drain runs 500 of the 600, so the size
        // is raised again before the actions are taken.
        var ran = 0;
        for (var i = 0; i < 600; i++) _queue.EnqueueMainThreadAction(() => ran++, 0);
        Host.StepFrame();
        Assert.Equal(500, ran);
    }

    [Fact]
    public void Throwing_action_ends_the_frame_and_the_rest_run_later()
    {
        var ran = 0;
        // The first frame runs the first action and stops at the throw. The bad action is not
        // tried again, so the second frame goes on to the third.
        _queue.EnqueueMainThreadAction(() => ran++, 0);
        _queue.EnqueueMainThreadAction(() => throw new InvalidOperationException("bad action"), 0);
        _queue.EnqueueMainThreadAction(() => ran++, 0);

        Host.StepFrame();
        Assert.Equal(1, ran);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("bad action"));
        Host.StepFrame();
        Assert.Equal(2, ran);
    }

    [Fact]
    public void Changes_from_producer_threads_all_arrive_once_on_the_main_thread()
    {
        const int threads = 4, perThread = 5000;
        var mainThread = Environment.CurrentManagedThreadId;
        var props = Enumerable.Range(0, threads).Select(_ => new ObservableInt()).ToArray();
        var seen = new List<int>[threads];
        var offMain = 0;
        for (var t = 0; t < threads; t++)
        {
            // A new local on each pass, so every callback keeps its own list; capturing t would
            // leave them all with its final value. The lists have no lock and rely on callbacks
            // staying on the main thread, which offMain checks.
            var list = seen[t] = [];
            props[t].Subscribe(v => { if (Environment.CurrentManagedThreadId != mainThread) offMain++; list.Add(v); });
        }

        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            // Each property has one writing thread, so its values must arrive complete and in
            // order, 1 to 5000. Order between properties is not checked.
            for (var i = 1; i <= perThread; i++) props[t].Value = i;
        })).ToArray();
        foreach (var w in workers) w.Start();
        // Drain while the producers are still writing.
        while (workers.Any(w => w.IsAlive)) Host.StepFrame();
        foreach (var w in workers) w.Join();
        // The writers may leave a backlog when they end, so frames go on until the queue is empty.
        Host.RunUntil(() => _queue.QueuedCount == 0, 1000);

        Assert.Equal(0, offMain);
        foreach (var list in seen) Assert.Equal(Enumerable.Range(1, perThread), list);
    }

    [Fact]
    public void Destroyed_queue_is_forgotten_and_later_changes_are_dropped_with_one_warning()
    {
        var p = new ObservableInt();
        var heard = 0;
        p.Subscribe(_ => heard++);
        p.Value = 1;
        SceneObject.Destroy(_queue.SceneObject);
        Host.StepFrame();
        Assert.Null(CentralNotificationSystem.Instance);

        // Without a queue the value is still stored and only the notification is lost. Two changes
        // give one warning, not one each.
        p.Value = 2;
        p.Value = 3;
        Assert.Equal(3, p.Value);
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("notification queue"));
    }

    [Fact]
    public void Empty_priority_queue_refuses_to_dequeue()
    {
        // The smaller number comes out first: 1 before 5, although 5 was added first.
        var q = new CentralNotificationSystem.PriorityQueue<int, string>();
        q.Enqueue(5, "b");
        q.Enqueue(1, "a");
        Assert.Equal("a", q.Dequeue());
        Assert.Equal("b", q.Dequeue());
        Assert.True(q.IsEmpty);
        Assert.Equal("Queue is empty.", Assert.Throws<InvalidOperationException>(() => q.Dequeue()).Message);
    }
}
