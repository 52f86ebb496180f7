/*
 * Checks the order in which the engine calls component hooks when objects are activated, disabled,
 * extended or destroyed. Probe components write each hook call to the shared _log, and a test
 * compares that list after a direct call or a stepped frame. Awake, OnEnable and OnDisable can run
 * inside the call that causes them, while Start, Update and LateUpdate need a frame.
 */
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;

namespace Curbside.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly List<string> _log = [];

    public LifecycleTests()
    {
        _host = new HeadlessHost { Engine = { RethrowExceptions = true } };
        _host.Engine.Scenes.AddToBuild("Test", _ => { });
        _host.Engine.LoadFirstScene();
    }

    public void Dispose() => _host.Dispose();

    private sealed class Probe : Component
    {
        public List<string> Log = null!;
        public string Id = "";
        /// <summary>
        /// Lets a test act in the middle of a frame. It runs after the Update entry is logged, so
        /// the effects of the action come later in the list.
        /// </summary>
        public Action? OnUpdate;
        protected internal override void Awake() => Log.Add(Id + ".Awake");
        protected internal override void OnEnable() => Log.Add(Id + ".OnEnable");
        protected internal override void Start() => Log.Add(Id + ".Start");
        protected internal override void Update() { Log.Add(Id + ".Update"); OnUpdate?.Invoke(); }
        protected internal override void LateUpdate() => Log.Add(Id + ".LateUpdate");
        protected internal override void OnDisable() => Log.Add(Id + ".OnDisable");
        protected internal override void OnDestroy() => Log.Add(Id + ".OnDestroy");
    }

    private Probe AddProbe(SceneObject obj, string id)
    {
        // Log and Id are set in the initialiser because Awake and OnEnable may run inside
        // AddComponent and already write to the list.
        return obj.AddComponent(new Probe { Log = _log, Id = id });
    }

    [Fact]
    public void Small_tree_runs_hooks_in_order_and_subtree_activation_follows_parent()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.Transform);
        AddProbe(root, "r");
        // Inactive before its probe is added, so that even Awake is held back until the first
        // activation.
        child.SetActive(false);
        AddProbe(child, "c");
        Assert.Equal(["r.Awake", "r.OnEnable"], _log);

        _host.StepFrame();
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate"], _log);

        _log.Clear();
        child.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], _log);
        _log.Clear();
        // The child is disabled with its parent but keeps its own flag, ActiveSelf, which is why
        // reactivating the root brings it back.
        root.SetActive(false);
        Assert.Equal(["r.OnDisable", "c.OnDisable"], _log);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        _log.Clear();
        root.SetActive(true);
        _host.StepFrame();
        // Awake does not repeat, and only the child still needs Start. Each phase then finishes
        // for both objects before the next begins.
        Assert.Equal(["r.OnEnable", "c.OnEnable", "c.Start", "r.Update", "c.Update", "r.LateUpdate", "c.LateUpdate"], _log);
    }

    [Fact]
    public void Destroy_is_deferred_to_end_of_frame_and_then_counts_as_absent()
    {
        var obj = new SceneObject("victim");
        var probe = AddProbe(obj, "v");
        // Destroyed during its own Update, the object still gets LateUpdate in that frame before
        // OnDisable and OnDestroy.
        probe.OnUpdate = () => SceneObject.Destroy(obj);
        _host.StepFrame();
        Assert.Equal(["v.Awake", "v.OnEnable", "v.Start", "v.Update", "v.LateUpdate", "v.OnDisable", "v.OnDestroy"], _log);
        Assert.False(obj.IsAlive());
        Assert.False(probe.IsAlive());
        Assert.Null(SceneObject.Find("victim"));
        _log.Clear();
        _host.StepFrames(2);
        Assert.Empty(_log);
    }

    [Fact]
    public void Component_added_during_update_starts_next_frame()
    {
        var obj = new SceneObject("host");
        var first = AddProbe(obj, "a");
        first.OnUpdate = () =>
        {
            // The count check limits this to one addition, since a's Update runs again in the
            // second frame.
            if (obj.GetComponents<Probe>().Count == 1) AddProbe(obj, "b");
        };
        _host.StepFrame();
        _log.Clear();
        _host.StepFrame();
        // The new component's Start comes before a's Update, although a was added first.
        Assert.Equal(["b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"], _log);
    }

    [Fact]
    public void Disabled_before_start_gets_start_when_enabled()
    {
        var obj = new SceneObject("host");
        var p = AddProbe(obj, "p");
        // Disabling before the first frame leaves Start pending. Awake is already done, so
        // enabling later repeats OnEnable only.
        p.Enabled = false;
        _host.StepFrames(2);
        Assert.Equal(["p.Awake", "p.OnEnable", "p.OnDisable"], _log);
        _log.Clear();
        p.Enabled = true;
        _host.StepFrame();
        Assert.Equal(["p.OnEnable", "p.Start", "p.Update", "p.LateUpdate"], _log);
    }
}
