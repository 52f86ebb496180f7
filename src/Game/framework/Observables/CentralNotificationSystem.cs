using Curbside.Engine.Core;

namespace Zenfold;

/// <summary>
/// The process's one queue of change notifications. Any thread may queue; the queue drains on the main thread
/// once per frame after the frame's updates, lowest priority number first, in bounded batches.
/// </summary>
public sealed partial class CentralNotificationSystem : Component
{
    /// <summary>Above this many queued actions one frame drains the whole queue.</summary>
    public const int MaxJobHandles = 10000;

    /// <summary>Floor of the per-frame batch.</summary>
    public const int InitialBatchSize = 500;

    private const int BatchStep = 50;
    private const int LowMemoryFloor = 50;

    private static volatile CentralNotificationSystem? instance;
    private static int missingQueueReported;

    // Producers on other threads and the main-thread drain meet here; the queue itself carries no lock.
    private readonly object queueGate = new();
    private readonly PriorityQueue<int, Action> actionQueue = new();
    private int currentBatchSize = InitialBatchSize;

    static CentralNotificationSystem() => StaticState.Register(nameof(CentralNotificationSystem), static () =>
    {
        instance = null;
        missingQueueReported = 0;
    });

    /// <summary>The registered queue, or null before <see cref="LazyInstance"/> and after its object is destroyed.</summary>
    public static CentralNotificationSystem? Instance => instance;

    /// <summary>Most actions run in one frame.</summary>
    public int CurrentBatchSize => currentBatchSize;

    /// <summary>Actions waiting to run.</summary>
    public int QueuedCount
    {
        get { lock (queueGate) return actionQueue.Count; }
    }

    /// <summary>
    /// Start-up, main thread, before the first change: creates the persistent "NotificationSystem" object and
    /// registers its queue, unless one is registered already.
    /// </summary>
    public static CentralNotificationSystem LazyInstance()
    {
        var current = instance;
        if (current.IsAlive()) return current;
        var obj = new SceneObject("NotificationSystem");
        obj.DontDestroyOnLoad();
        current = obj.AddComponent<CentralNotificationSystem>();
        instance = current;
        return current;
    }

    /// <summary>Queues an action to run on the main thread; lower priorities run first. Any thread.</summary>
    public void EnqueueMainThreadAction(Action action, int priority)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (queueGate) actionQueue.Enqueue(priority, action);
    }

    // Changes made with no queue lose their notification; say so once rather than per change.
    internal static void ReportMissingQueue()
    {
        if (Interlocked.Exchange(ref missingQueueReported, 1) == 0)
            Log.Warning("No notification queue is running; change notifications are dropped.");
    }

    protected override void Awake() => Application.LowMemory += OnLowMemory;

    protected override void OnDestroy()
    {
        Application.LowMemory -= OnLowMemory;
        lock (queueGate) actionQueue.Clear();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // After every update of the frame.
    protected override void LateUpdate() => Drain();

    internal void Drain()
    {
        int queued;
        lock (queueGate) queued = actionQueue.Count;
        if (queued == 0) return;

        currentBatchSize = queued > MaxJobHandles ? queued : Math.Max(currentBatchSize - BatchStep, InitialBatchSize);

        for (var ran = 0; ran < currentBatchSize; ran++)
        {
            Action action;
            lock (queueGate)
            {
                if (actionQueue.IsEmpty) break;
                action = actionQueue.Dequeue();
            }
            try { action(); }
            catch (Exception ex)
            {
                Log.Error($"{ex} ({this})");
                break;
            }
        }
    }

    private void OnLowMemory()
    {
        Log.Warning("Low memory detected. Cleaning up unused resources.");
        GC.Collect();
        GC.WaitForPendingFinalizers();
        currentBatchSize = Math.Max(currentBatchSize / 2, LowMemoryFloor);
        Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Batch size reduced to {0} due to low memory.", currentBatchSize));
    }
}
