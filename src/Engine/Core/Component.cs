using System.Collections;
using Curbside.Engine.Physics;

namespace Curbside.Engine.Core;

/// <summary>
/// Base of every behaviour on a scene object. Hooks run in the engine's fixed order: <see cref="Awake"/> (at once
/// when added to an active object, or when the object first becomes active), <see cref="OnEnable"/>,
/// <see cref="Start"/> (before the first update), <see cref="Update"/> every frame, <see cref="LateUpdate"/> (the
/// camera step, after all updates), <see cref="OnDisable"/>, <see cref="OnDestroy"/>. Per-frame hooks are opt-in:
/// only overridden ones are called.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledHooksCalled;
    // Enabled and started: the one flag the per-frame walks test.
    internal bool Ticking;
    internal bool StartQueued;
    internal bool AwakeQueued;
    internal ComponentHooks Hooks = null!;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether this component wants its hooks; the object must also be active for them to run.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_sceneObject is not null) _sceneObject.Engine.Lifecycle.Refresh(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy, with its enable hook run.</summary>
    public bool IsActiveAndEnabled => EnabledHooksCalled;

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    internal bool IsAttached => _sceneObject is not null;

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        Hooks = ComponentHooks.For(GetType());
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Removes this component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed || component._sceneObject is null) return;
        component._sceneObject.Engine.Lifecycle.QueueDestroy(component);
    }

    // ---- hooks -------------------------------------------------------------------------------------------

    /// <summary>Runs once, when the component is created on an active object (or the object first activates).</summary>
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    /// <summary>Runs once, before the first <see cref="Update"/> of this component.</summary>
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    /// <summary>Runs before each physics step.</summary>
    protected internal virtual void FixedUpdate() { }
    /// <summary>The camera step: after every update and routine of the frame.</summary>
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>True when the application is paused (minimised), false when it resumes.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    /// <summary>True when the window gains focus, false when it loses it.</summary>
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    // ---- timed routines ------------------------------------------------------------------------------------

    /// <summary>Starts a routine owned by this component; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => SceneObject.Engine.Routines.Start(this, routine);

    /// <summary>Stops one routine of this component; stopping twice or a finished routine is harmless.</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine of this component and drops its pending <see cref="Invoke"/> calls, as disabling it does.</summary>
    public void StopAllRoutines() => SceneObject.Engine.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after a delay (game time unless <paramref name="realtime"/>).</summary>
    public Routine Schedule(Action action, float delaySeconds, bool realtime = false) =>
        SceneObject.Engine.Routines.Start(this, Routines.DelayedCall(action, delaySeconds, realtime));

    /// <summary>
    /// Calls <paramref name="action"/> after a delay, in the routine step, like <see cref="Schedule"/> but with no
    /// handle: nothing is allocated when the action is a kept delegate. Dropped when this component is disabled.
    /// </summary>
    public void Invoke(Action action, float delaySeconds, bool realtime = false) =>
        SceneObject.Engine.Routines.Call(this, action, delaySeconds, realtime);

    /// <summary>Drops this component's pending <see cref="Invoke"/> calls to <paramref name="action"/>.</summary>
    public void CancelInvoke(Action action) => SceneObject.Engine.Routines.Cancel(this, action);

    /// <summary>True while an <see cref="Invoke"/> of this component to <paramref name="action"/> waits to run.</summary>
    public bool IsInvoking(Action action) => SceneObject.Engine.Routines.IsPending(this, action);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delaySeconds"/>, then every <paramref name="repeatSeconds"/>.</summary>
    public Routine ScheduleRepeating(Action action, float delaySeconds, float repeatSeconds) =>
        SceneObject.Engine.Routines.Start(this, Routines.RepeatingCall(action, delaySeconds, repeatSeconds));

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{GetType().Name} on '{_sceneObject.Name}'";
}
