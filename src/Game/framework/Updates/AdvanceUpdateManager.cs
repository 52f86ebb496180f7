using System.Collections;
using System.Globalization;
using Curbside.Engine.Core;

namespace Zenfold;

/// <summary>
/// Runs groups of callbacks that share a schedule: every N frames, every T seconds of game time, or from a timed
/// routine every T seconds. Equal schedules share one group. Main thread only.
/// </summary>
public sealed class AdvanceUpdateManager : Component
{
    /// <summary>Callbacks sharing one schedule.</summary>
    public sealed class SubscriberGroup
    {
        public UpdateType Type;
        public float TimeInterval;
        public int FrameInterval;
        public List<Action> Subscribers = [];
        public float Timer;
        public int LastFrame;
        public Routine? Routine;
        internal bool Removed;

        internal void Run()
        {
            // By position, so a callback that unregisters itself cannot break the walk.
            for (var i = 0; i < Subscribers.Count; i++) Subscribers[i]?.Invoke();
        }
    }

    private readonly Dictionary<string, SubscriberGroup> groups = [];
    private readonly List<SubscriberGroup> walk = [];

    internal IReadOnlyDictionary<string, SubscriberGroup> Groups => groups;

    /// <summary>The group key: type, time interval and frame interval, e.g. "FrameBased_0_5".</summary>
    public static string GroupKey(UpdateType type, float timeInterval, int frameInterval) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", type, timeInterval, frameInterval);

    public void Register(Action? callback, UpdateType type, float timeInterval, int frameInterval)
    {
        if (callback is null) return;
        var key = GroupKey(type, timeInterval, frameInterval);
        if (!groups.TryGetValue(key, out var group))
        {
            group = new SubscriberGroup
            {
                Type = type,
                TimeInterval = timeInterval,
                FrameInterval = frameInterval,
                LastFrame = Time.FrameCount,
                Timer = 0f,
            };
            groups[key] = group;
            if (type == UpdateType.RoutineBased) group.Routine = StartRoutine(RunEvery(group));
        }
        if (!group.Subscribers.Contains(callback)) group.Subscribers.Add(callback);
    }

    /// <summary>Removes the callback from the first group holding it; an emptied group ends.</summary>
    public void Unregister(Action? callback)
    {
        if (callback is null) return;
        foreach (var key in groups.Keys.ToArray())
        {
            var group = groups[key];
            if (!group.Subscribers.Remove(callback)) continue;
            if (group.Subscribers.Count == 0)
            {
                if (group.Type == UpdateType.RoutineBased) StopRoutine(group.Routine);
                group.Removed = true;
                groups.Remove(key);
            }
            return;
        }
    }

    public void ListGroups()
    {
        if (groups.Count == 0)
        {
            Log.Info("AdvanceUpdateManager: No active subscriber groups.");
            return;
        }
        foreach (var (key, group) in groups)
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Group: {0} | Subscribers: {1}", key, group.Subscribers.Count));
    }

    protected override void Update()
    {
        // A callback may add or remove whole groups: walk a copy, skip groups removed meanwhile,
        // and leave groups added meanwhile for the next frame.
        walk.Clear();
        walk.AddRange(groups.Values);
        var frame = Time.FrameCount;
        foreach (var group in walk)
        {
            if (group.Removed) continue;
            switch (group.Type)
            {
                case UpdateType.FrameBased:
                    if (frame - group.LastFrame < group.FrameInterval) continue;
                    group.LastFrame = frame;
                    group.Run();
                    break;
                case UpdateType.TimeBased:
                    group.Timer += Time.DeltaTime;
                    if (group.Timer < group.TimeInterval) continue;
                    group.Timer = 0f;
                    group.Run();
                    break;
            }
        }
        walk.Clear();
    }

    private static IEnumerator RunEvery(SubscriberGroup group)
    {
        var wait = new WaitForSeconds(group.TimeInterval);
        while (true)
        {
            group.Run();
            yield return wait;
        }
    }
}
