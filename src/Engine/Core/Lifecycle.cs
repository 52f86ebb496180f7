namespace Curbside.Engine.Core;

/// <summary>
/// Drives every component's hooks on state changes and keeps the per-frame lists. Lists are copied into reusable
/// buffers before iterating, so a hook may add or remove components: additions run from the next frame.
/// </summary>
internal sealed class Lifecycle
{
    private readonly GameEngine _engine;
    private readonly HookList _update = new();
    private readonly HookList _lateUpdate = new();
    private readonly HookList _fixedUpdate = new();
    private readonly List<Component> _startQueue = [];
    private readonly List<Component> _deferredAwake = [];
    // Sized ahead, so the first objects destroyed while driving (a gate passed) do not grow the queue.
    private readonly List<SceneObject> _destroyObjects = new(32);
    private readonly List<Component> _destroyComponents = [];
    private int _deferDepth;

    public Lifecycle(GameEngine engine) => _engine = engine;

    public int UpdateCount => _update.Count;

    /// <summary>While deferred (a scene or template being built), creation hooks wait so fields can be set first.</summary>
    public void BeginDefer() => _deferDepth++;

    public void EndDefer()
    {
        if (--_deferDepth > 0) return;
        // Creation order, as a scene file would run it.
        for (var i = 0; i < _deferredAwake.Count; i++)
        {
            var c = _deferredAwake[i];
            c.AwakeQueued = false;
            Refresh(c);
        }
        _deferredAwake.Clear();
    }

    public void OnComponentAdded(Component c) => Refresh(c);

    /// <summary>Brings a component's hooks in line with its object's state.</summary>
    public void Refresh(Component c)
    {
        if (c.IsDestroyed) return;
        var obj = c.SceneObject;
        var objectActive = obj.ActiveInHierarchy;
        if (objectActive && !c.Awoken)
        {
            if (_deferDepth > 0)
            {
                if (!c.AwakeQueued) { c.AwakeQueued = true; _deferredAwake.Add(c); }
                return;
            }
            c.Awoken = true;
            Invoke(c, static x => x.Awake());
            if (c.IsDestroyed || obj.IsDestroyed) return;
            objectActive = obj.ActiveInHierarchy;
        }
        if (c.AwakeQueued) return;
        var shouldRun = objectActive && c.Enabled && c.Awoken && !obj.DestroyQueued;
        if (shouldRun && !c.EnabledHooksCalled)
        {
            c.EnabledHooksCalled = true;
            c.Ticking = c.Started;
            if (c.Hooks.Update) _update.Add(c);
            if (c.Hooks.LateUpdate) _lateUpdate.Add(c);
            if (c.Hooks.FixedUpdate) _fixedUpdate.Add(c);
            Invoke(c, static x => x.OnEnable());
            if (!c.Started && !c.StartQueued && c.EnabledHooksCalled)
            {
                c.StartQueued = true;
                _startQueue.Add(c);
            }
        }
        else if (!shouldRun && c.EnabledHooksCalled)
        {
            Disable(c);
        }
    }

    private void Disable(Component c)
    {
        c.EnabledHooksCalled = false;
        c.Ticking = false;
        _update.Remove(c);
        _lateUpdate.Remove(c);
        _fixedUpdate.Remove(c);
        _engine.Routines.StopAll(c);
        Invoke(c, static x => x.OnDisable());
    }

    /// <summary>Runs pending first-frame hooks; ones queued meanwhile run in the same pass.</summary>
    public void RunStarts()
    {
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.StartQueued = false;
            if (c.Started || c.IsDestroyed || !c.EnabledHooksCalled) continue;
            c.Started = true;
            c.Ticking = true;
            Invoke(c, static x => x.Start());
        }
        _startQueue.Clear();
    }

    /// <summary>Stopwatch ticks per component type spent in updates while the engine measures phases.</summary>
    public Dictionary<Type, long> UpdateTicksByType { get; } = [];

    /// <summary>Bytes allocated per component type in updates while the engine measures phases.</summary>
    public Dictionary<Type, long> UpdateBytesByType { get; } = [];

    public void RunUpdate()
    {
        if (_engine.MeasurePhases)
        {
            RunUpdateMeasured();
            return;
        }
        var span = _update.Snapshot();
        // One protected region around the whole walk (not one per call): a throwing update is reported and the walk
        // goes on with the next component.
        var i = 0;
        while (i < span.Length)
        {
            try
            {
                for (; i < span.Length; i++)
                {
                    var c = span[i];
                    // Disabled or not-yet-started components wait for their own first frame.
                    if (!c.Ticking) continue;
                    c.Update();
                }
            }
            catch (Exception ex) when (!_engine.RethrowExceptions)
            {
                Report(span[i], ex);
                i++;
            }
        }
    }

    private void RunUpdateMeasured()
    {
        var span = _update.Snapshot();
        for (var i = 0; i < span.Length; i++)
        {
            var c = span[i];
            if (!c.Ticking) continue;
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            try { c.Update(); }
            catch (Exception ex) when (!_engine.RethrowExceptions) { Report(c, ex); }
            var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            var type = c.GetType();
            UpdateTicksByType[type] = UpdateTicksByType.GetValueOrDefault(type) + System.Diagnostics.Stopwatch.GetTimestamp() - start;
            if (allocated != 0) UpdateBytesByType[type] = UpdateBytesByType.GetValueOrDefault(type) + allocated;
        }
    }

    public void RunLateUpdate()
    {
        var span = _lateUpdate.Snapshot();
        for (var i = 0; i < span.Length; i++)
        {
            var c = span[i];
            if (!c.Ticking) continue;
            try { c.LateUpdate(); }
            catch (Exception ex) when (!_engine.RethrowExceptions) { Report(c, ex); }
        }
    }

    public void RunFixedUpdate()
    {
        var span = _fixedUpdate.Snapshot();
        for (var i = 0; i < span.Length; i++)
        {
            var c = span[i];
            if (!c.Ticking) continue;
            try { c.FixedUpdate(); }
            catch (Exception ex) when (!_engine.RethrowExceptions) { Report(c, ex); }
        }
    }

    private static void Report(Component c, Exception ex) =>
        Log.Error($"{c.GetType().Name} on '{c.SceneObject.Name}' threw: {ex}");

    public void Invoke(Component c, Action<Component> hook)
    {
        try { hook(c); }
        catch (Exception ex) when (!_engine.RethrowExceptions) { Report(c, ex); }
    }

    public void QueueDestroy(SceneObject obj)
    {
        if (obj.DestroyQueued) return;
        obj.DestroyQueued = true;
        _destroyObjects.Add(obj);
    }

    public void QueueDestroy(Component c)
    {
        if (_destroyComponents.Contains(c)) return;
        _destroyComponents.Add(c);
    }

    /// <summary>End of frame: carry out queued destroys (which may queue more, handled in the same pass).</summary>
    public void FlushDestroys()
    {
        for (var i = 0; i < _destroyComponents.Count; i++) DestroyNow(_destroyComponents[i]);
        _destroyComponents.Clear();
        for (var i = 0; i < _destroyObjects.Count; i++) DestroyNow(_destroyObjects[i]);
        _destroyObjects.Clear();
    }

    /// <summary>Destroys an object tree at once (scene unloads and end-of-frame destroys).</summary>
    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.DestroyQueued = true;
        // Disable hooks first for the whole tree, then destroy hooks, children before parents.
        DisableTree(obj);
        DestroyTree(obj);
        obj.Transform.DetachFromParent();
        obj.OwnScene?.RemoveRoot(obj);
    }

    private void DisableTree(SceneObject obj)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i].EnabledHooksCalled) Disable(comps[i]);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) DisableTree(children[i].SceneObject);
    }

    private void DestroyTree(SceneObject obj)
    {
        var children = obj.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--) DestroyTree(children[i].SceneObject);
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            _engine.Routines.StopAll(c);
            if (c.Awoken) Invoke(c, static x => x.OnDestroy());
            c.IsDestroyed = true;
        }
        obj.MarkDestroyed();
    }

    private void DestroyNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledHooksCalled) Disable(c);
        _engine.Routines.StopAll(c);
        if (c.Awoken) Invoke(c, static x => x.OnDestroy());
        c.IsDestroyed = true;
        c.SceneObject.RemoveComponentEntry(c);
    }

    /// <summary>A list with a reusable iteration buffer, rebuilt only after a change: no per-frame allocation.</summary>
    private sealed class HookList
    {
        private readonly List<Component> _items = [];
        private Component[] _buffer = new Component[16];
        private int _bufferCount;
        private bool _dirty;

        public int Count => _items.Count;

        public void Add(Component c) { _items.Add(c); _dirty = true; }

        public void Remove(Component c)
        {
            if (_items.Remove(c)) _dirty = true;
        }

        public ReadOnlySpan<Component> Snapshot()
        {
            if (_dirty)
            {
                if (_buffer.Length < _items.Count) _buffer = new Component[Math.Max(_items.Count, _buffer.Length * 2)];
                Array.Clear(_buffer, 0, _bufferCount);
                _items.CopyTo(_buffer);
                _bufferCount = _items.Count;
                _dirty = false;
            }
            return new ReadOnlySpan<Component>(_buffer, 0, _bufferCount);
        }
    }
}
