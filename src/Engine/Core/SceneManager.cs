/*
 * Keeps the list of loadable scenes, the scenes now open and a queue of pending loads. The public
 * load calls turn a name or index into a definition and queue an operation for it. ProcessLoads
 * counts the queued operations down and passes the ready ones to Activate, which for a Single load
 * destroys the open scenes, then runs the build callback and raises SceneLoaded. While a callback
 * runs, _building makes that scene the home of new root objects; at other times ActiveScene is.
 * Objects moved to the persistent scene survive because that scene is never in _open, yet the
 * searches visit it last.
 */
namespace Curbside.Engine.Core;

/// <summary>
/// The build list and the open scenes. Loads replace the open scenes (or add one) at the end of the frame in
/// which they are asked for; background loads report progress and can hold their activation back.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine _engine;
    private readonly List<SceneDefinition> _build = [];
    private readonly List<Scene> _open = [];
    private readonly List<SceneLoadOperation> _pending = [];
    private readonly Scene _persistent;
    /// <summary>
    /// Empty scene that gives ActiveScene a value when nothing else is open. Null from its
    /// destruction until NewFallback makes another.
    /// </summary>
    private Scene _fallback;
    /// <summary>
    /// Scene whose build callback is running, or null outside a build; it takes precedence over
    /// ActiveScene for new root objects.
    /// </summary>
    private Scene? _building;

    internal SceneManager(GameEngine engine)
    {
        _engine = engine;
        _persistent = new Scene("DontDestroyOnLoad", -1) { IsLoaded = true, IsPersistentScene = true };
        _fallback = new Scene("Untitled", -1) { IsLoaded = true };
        _open.Add(_fallback);
        ActiveScene = _fallback;
    }

    /// <summary>Frames a background load takes to reach 0.9 (tests raise it to watch the progress).</summary>
    public int BackgroundLoadFrames { get; set; } = 1;

    public Scene ActiveScene { get; private set; }

    /// <summary>Open scenes in load order (the keep-across-loads scene is not among them).</summary>
    public IReadOnlyList<Scene> OpenScenes => _open;

    public IReadOnlyList<SceneDefinition> BuildList => _build;

    /// <summary>Raised after a scene has been built and its creation hooks have run.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    internal Scene SceneForNewObjects => _building ?? ActiveScene;

    /// <summary>
    /// The index is the list position at the time of adding, which is what GetDefinition(int)
    /// relies on; entries must not be reordered or removed. Names are not checked for duplicates.
    /// </summary>
    public void AddToBuild(string name, Action<Scene> build) => _build.Add(new SceneDefinition(_build.Count, name, build));

    /// <summary>
    /// With duplicate names the entry added first wins; the later one can only be reached by its
    /// index.
    /// </summary>
    public SceneDefinition? GetDefinition(string name) => _build.FirstOrDefault(d => d.Name == name);
    public SceneDefinition? GetDefinition(int index) => index >= 0 && index < _build.Count ? _build[index] : null;

    /// <summary>Loads a scene at the end of this frame. An unknown name is logged and ignored.</summary>
    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Queue(Resolve(name), mode, 1);

    public void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Queue(Resolve(buildIndex), mode, 1);

    /// <summary>
    /// Returns null when the name is not in the build list, so callers must check before yielding
    /// or subscribing.
    /// </summary>
    public SceneLoadOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        Queue(Resolve(name), mode, BackgroundLoadFrames);

    public SceneLoadOperation? LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) =>
        Queue(Resolve(buildIndex), mode, BackgroundLoadFrames);

    public void SetActiveScene(Scene scene)
    {
        // Other scenes are ignored without a message. A scene still being built is refused too, as
        // IsLoaded turns true only after its callback ends.
        if (scene.IsLoaded && !scene.IsPersistentScene) ActiveScene = scene;
    }

    public Scene? GetSceneByName(string name) => _open.FirstOrDefault(s => s.Name == name);

    /// <summary>Removes one open scene at once, destroying its objects.</summary>
    public void UnloadScene(Scene scene)
    {
        // The persistent scene is not in _open, so a request to unload it ends here.
        if (!_open.Contains(scene)) return;
        DestroyScene(scene);
        // DestroyScene has already taken the scene out of _open, so the last entry is the most
        // recently opened survivor. With none left, a new fallback keeps ActiveScene from pointing
        // at a destroyed scene.
        if (ReferenceEquals(ActiveScene, scene)) ActiveScene = _open.Count > 0 ? _open[^1] : NewFallback();
    }

    internal void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.Transform.Parent is not null)
        {
            Log.Warning($"'{obj.Name}' is not a root object and cannot be kept across scene loads.");
            return;
        }
        // Without this exit a repeated call would take the object out of the root list and put it
        // back at the end, changing the search order.
        if (ReferenceEquals(obj.OwnScene, _persistent)) return;
        // Leaving the old root list is what saves the object, since DestroyScene walks that list.
        // Descendants need no change: they find their scene through their root.
        obj.OwnScene?.RemoveRoot(obj);
        obj.OwnScene = _persistent;
        _persistent.AddRoot(obj);
    }

    public Scene PersistentScene => _persistent;

    private SceneDefinition? Resolve(string name)
    {
        var def = GetDefinition(name);
        if (def is null) Log.Error($"Scene '{name}' couldn't be loaded because it is not in the build list.");
        return def;
    }

    private SceneDefinition? Resolve(int index)
    {
        var def = GetDefinition(index);
        if (def is null) Log.Error($"Scene with build index {index} couldn't be loaded because it is not in the build list.");
        return def;
    }

    private SceneLoadOperation? Queue(SceneDefinition? def, LoadSceneMode mode, int frames)
    {
        if (def is null) return null;
        var op = new SceneLoadOperation(def, mode, frames);
        _pending.Add(op);
        return op;
    }

    /// <summary>End of frame: advance background loads and activate those that may; true when one was activated.</summary>
    internal bool ProcessLoads()
    {
        var activated = false;
        // Count is read again on each pass, so a load queued by a build callback or a SceneLoaded
        // handler is reached in this same call, and a one-frame load is activated in it.
        for (var i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            if (op.FramesLeft > 0)
            {
                op.FramesLeft--;
                // With BackgroundLoadFrames at 3, the three calls give 0.3, 0.6 and 0.9. Max keeps
                // the divisor above zero.
                op.Progress = op.FramesLeft == 0 ? 0.9f : 0.9f * (1f - (float)op.FramesLeft / Math.Max(1, BackgroundLoadFrames));
                if (op.FramesLeft > 0) continue;
            }
            // A held operation stays queued with FramesLeft at 0, so later calls skip the
            // countdown and only test this flag again.
            if (!op.AllowSceneActivation) continue;
            // Removed before activation, so the operation is off the queue while scene code runs.
            // Stepping i back makes the loop visit the entry that moved into this slot.
            _pending.RemoveAt(i--);
            Activate(op);
            activated = true;
        }
        return activated;
    }

    /// <summary>Builds a scene at once (the host's first scene, and activations).</summary>
    internal Scene Activate(SceneDefinition def, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            // Iterates over a copy because DestroyScene removes from _open.
            foreach (var s in _open.ToArray()) DestroyScene(s);
            // Pending loads of the replaced scenes stay queued: a load asked for by an old scene still happens.
        }
        var scene = new Scene(def.Name, def.BuildIndex) { IsBuilding = true };
        _open.Add(scene);
        // An additive load normally leaves the active scene alone, but it takes over from the
        // fallback, which stays open.
        if (mode == LoadSceneMode.Single || ReferenceEquals(ActiveScene, _fallback)) ActiveScene = scene;
        // Restored afterwards instead of set to null, so that an activation nested in another
        // build hands new objects back to the outer scene.
        var previousBuilding = _building;
        _building = scene;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        _engine.Lifecycle.BeginDefer();
        try
        {
            def.Build(scene);
        }
        catch (Exception ex) when (!_engine.RethrowExceptions)
        {
            // The scene stays open with whatever was built before the exception, counts as loaded
            // and is still announced through SceneLoaded. With RethrowExceptions set, the finally
            // block runs but the exception leaves the method before that event.
            Log.Error($"Building scene '{def.Name}' failed: {ex}");
        }
        finally
        {
            // Set before EndDefer, so code run by that call sees a loaded scene, and root objects
            // it creates go to ActiveScene or to an outer scene still being built.
            _building = previousBuilding;
            scene.IsBuilding = false;
            scene.IsLoaded = true;
            _engine.Lifecycle.EndDefer();
        }
        var ms = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Log.Info($"Loaded scene '{def.Name}' (build index {def.BuildIndex}) in {ms:0} ms");
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    private void Activate(SceneLoadOperation op)
    {
        Activate(op.Definition, op.Mode);
        // Comes after the build and SceneLoaded, so Completed handlers run last and find the scene
        // open.
        op.Finish();
    }

    private void DestroyScene(Scene scene)
    {
        // Copied first, because destroying a root may change the list being walked.
        foreach (var root in scene.Roots.ToArray()) _engine.Lifecycle.DestroyNow(root);
        scene.IsLoaded = false;
        _open.Remove(scene);
        // Clears the reference so that Activate no longer mistakes a destroyed fallback for the
        // active one.
        if (ReferenceEquals(scene, _fallback)) _fallback = null!;
    }

    private Scene NewFallback()
    {
        _fallback = new Scene("Untitled", -1) { IsLoaded = true };
        _open.Add(_fallback);
        return _fallback;
    }

    // ---- searches over every loaded scene (the keep-across-loads scene included) ------------------------------

    private IEnumerable<Scene> SearchOrder()
    {
        // Scenes being built are included, so a build callback can find objects it has already
        // created.
        foreach (var s in _open) if (s.IsLoaded || s.IsBuilding) yield return s;
        yield return _persistent;
    }

    /// <summary>
    /// The predicate runs while the live lists are being walked, so it must not create, destroy or
    /// re-parent objects.
    /// </summary>
    internal SceneObject? FindObject(Func<SceneObject, bool> match)
    {
        foreach (var s in SearchOrder())
            foreach (var root in s.Roots)
            {
                var hit = FindIn(root, match);
                if (hit is not null) return hit;
            }
        return null;
    }

    internal List<SceneObject> FindObjects(Func<SceneObject, bool> match)
    {
        var list = new List<SceneObject>();
        foreach (var s in SearchOrder())
            foreach (var root in s.Roots) CollectObjects(root, match, list);
        return list;
    }

    private static SceneObject? FindIn(SceneObject obj, Func<SceneObject, bool> match)
    {
        // An inactive object makes its whole subtree inactive, so the descent can stop here.
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return null;
        if (match(obj)) return obj;
        // By index: a foreach over the read-only view would box its enumerator at every node.
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var hit = FindIn(children[i].SceneObject, match);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static void CollectObjects(SceneObject obj, Func<SceneObject, bool> match, List<SceneObject> list)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        if (match(obj)) list.Add(obj);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) CollectObjects(children[i].SceneObject, match, list);
    }

    /// <summary>
    /// Open scenes come before the persistent one, so a component in an open scene hides a match
    /// among the kept objects.
    /// </summary>
    internal T? FindFirstComponent<T>(bool includeInactive) where T : class
    {
        foreach (var s in SearchOrder())
            foreach (var root in s.Roots)
            {
                var hit = root.GetComponentInChildren<T>(includeInactive);
                if (hit is not null) return hit;
            }
        return null;
    }

    internal List<T> FindComponents<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var s in SearchOrder())
            foreach (var root in s.Roots) list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    /// <summary>Every component of every loaded scene, for application-wide hooks.</summary>
    internal void ForEachComponent(Action<Component> action)
    {
        // The action is free to open scenes or to add and destroy objects, so scenes, roots,
        // components and children are each copied before being walked.
        foreach (var s in SearchOrder().ToArray())
            foreach (var root in s.Roots.ToArray()) Visit(root, action);
    }

    private static void Visit(SceneObject obj, Action<Component> action)
    {
        // Tested just before each call, since an earlier action may have destroyed a component in
        // the copy. Inactive objects are visited too.
        foreach (var c in obj.Components.ToArray()) if (!c.IsDestroyed) action(c);
        foreach (var child in obj.Transform.Children.ToArray()) Visit(child.SceneObject, action);
    }
}
