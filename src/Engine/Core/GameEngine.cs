using Curbside.Engine.Platform;

namespace Curbside.Engine.Core;

/// <summary>
/// One running game: clock, scenes, lifecycle, routines and subsystems, stepped one frame at a time by a host.
/// Frame order: input → main-thread work (<see cref="Dispatcher"/>) → first-frame hooks → fixed steps (fixed
/// hooks, physics) → update → routines → camera step → end-of-frame routines → late systems → deferred destroys
/// and scene loads. The host renders after.
/// One engine is current at a time; component code reaches it through the static faces (<see cref="Time"/>, …).
/// </summary>
public sealed class GameEngine : IDisposable
{
    private static GameEngine? _current;
    private readonly Dictionary<Type, IEngineSystem> _systems = [];
    private readonly List<IEarlyUpdateSystem> _early = [];
    private readonly List<IFixedStepSystem> _fixed = [];
    private readonly List<IPostFixedStepSystem> _postFixed = [];
    private readonly List<ILateFrameSystem> _late = [];
    private double _fixedAccumulator;
    private bool _disposed;

    public GameEngine()
    {
        Time = new EngineTime();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Input = new InputState();
        _current = this;
        Dispatcher = new MainThreadDispatcher();
        AddSystem(Dispatcher);
    }

    /// <summary>The engine component code runs in.</summary>
    public static GameEngine Current => _current ?? throw new InvalidOperationException("No engine is running.");

    public static bool HasCurrent => _current is not null;

    public EngineTime Time { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public InputState Input { get; }

    /// <summary>Outside services' callbacks and await continuations run here, first thing after input.</summary>
    public MainThreadDispatcher Dispatcher { get; }

    internal Lifecycle Lifecycle { get; }

    /// <summary>Tests set this so a throwing hook fails the test instead of being logged.</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>Whether the frame loop should stop (set by <see cref="Application.Quit"/>).</summary>
    public bool QuitRequested { get; private set; }
    public bool IsQuitting { get; private set; }
    public int ExitCode { get; set; }

    /// <summary>Most physics steps one frame may run; the rest of the backlog is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Fixed steps the last frame ran (more than one: it caught up on a slow frame before it).</summary>
    public int FixedStepsLastFrame { get; private set; }

    /// <summary>Reads the input device at the start of each frame; null keeps whatever tests put in <see cref="Input"/>.</summary>
    public IInputDevice? InputDevice { get; set; }

    /// <summary>Makes this engine the one static faces refer to (tests with several engines in turn).</summary>
    public void MakeCurrent() => _current = this;

    public T GetSystem<T>() where T : class, IEngineSystem, new()
    {
        if (_systems.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T();
        AddSystem(sys);
        return sys;
    }

    public T? FindSystem<T>() where T : class, IEngineSystem =>
        _systems.TryGetValue(typeof(T), out var s) ? (T)s : _systems.Values.OfType<T>().FirstOrDefault();

    /// <summary>Registers a system under its own type (replacing an earlier one of that type).</summary>
    public void AddSystem<T>(T system) where T : class, IEngineSystem
    {
        if (_systems.Remove(system.GetType(), out var old)) Detach(old);
        _systems[system.GetType()] = system;
        if (system is IEarlyUpdateSystem e) _early.Add(e);
        if (system is IFixedStepSystem f) _fixed.Add(f);
        if (system is IPostFixedStepSystem p) _postFixed.Add(p);
        if (system is ILateFrameSystem l) _late.Add(l);
        system.Attach(this);
    }

    private void Detach(IEngineSystem s)
    {
        if (s is IEarlyUpdateSystem e) _early.Remove(e);
        if (s is IFixedStepSystem f) _fixed.Remove(f);
        if (s is IPostFixedStepSystem p) _postFixed.Remove(p);
        if (s is ILateFrameSystem l) _late.Remove(l);
    }

    /// <summary>
    /// Runs object-building code with creation hooks held back until it returns, as a scene load does, so the
    /// code can set fields after adding components.
    /// </summary>
    public void BuildDeferred(Action build)
    {
        Lifecycle.BeginDefer();
        try { build(); }
        finally { Lifecycle.EndDefer(); }
    }

    /// <summary>Loads the first scene of the build list (or the given one) at once.</summary>
    public Scene LoadFirstScene(int buildIndex = 0)
    {
        MakeCurrent();
        var def = Scenes.GetDefinition(buildIndex) ?? throw new InvalidOperationException($"No scene with build index {buildIndex}.");
        return Scenes.Activate(def, LoadSceneMode.Single);
    }

    /// <summary>Phases of a frame, for <see cref="PhaseTicks"/>.</summary>
    public enum FramePhase { Input, Starts, FixedSteps, Update, Routines, LateUpdate, EndOfFrame, LateSystems, DestroysAndLoads, Count }

    /// <summary>When set, each frame adds the time of its phases to <see cref="PhaseTicks"/> (benchmarks).</summary>
    public bool MeasurePhases { get; set; }

    /// <summary>Stopwatch ticks spent per phase since measuring began.</summary>
    public long[] PhaseTicks { get; } = new long[(int)FramePhase.Count];

    /// <summary>Bytes allocated on the main thread per phase since measuring began.</summary>
    public long[] PhaseBytes { get; } = new long[(int)FramePhase.Count];

    private long _phaseStart;
    private long _phaseStartBytes;

    private void Mark(FramePhase phase)
    {
        if (!MeasurePhases) return;
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        PhaseTicks[(int)phase] += now - _phaseStart;
        PhaseBytes[(int)phase] += bytes - _phaseStartBytes;
        _phaseStart = now;
        _phaseStartBytes = bytes;
    }

    /// <summary>Runs one frame that lasted <paramref name="realSeconds"/> of real time.</summary>
    public void Step(double realSeconds)
    {
        MakeCurrent();
        if (MeasurePhases)
        {
            _phaseStart = System.Diagnostics.Stopwatch.GetTimestamp();
            _phaseStartBytes = GC.GetAllocatedBytesForCurrentThread();
        }
        Time.BeginFrame(realSeconds);
        InputDevice?.Poll(Input);
        for (var i = 0; i < _early.Count; i++) _early[i].EarlyUpdate();
        Mark(FramePhase.Input);
        Lifecycle.RunStarts();
        Mark(FramePhase.Starts);

        _fixedAccumulator += Time.DeltaTime;
        var steps = 0;
        var fixedDt = Time.FixedDeltaTime;
        while (_fixedAccumulator >= fixedDt - 1e-9 && fixedDt > 0)
        {
            _fixedAccumulator -= fixedDt;
            if (++steps > MaxFixedStepsPerFrame) { _fixedAccumulator = 0; break; }
            Time.InFixedStep = true;
            Lifecycle.RunFixedUpdate();
            for (var i = 0; i < _fixed.Count; i++) _fixed[i].FixedStep(fixedDt);
            Time.InFixedStep = false;
        }
        FixedStepsLastFrame = Math.Min(steps, MaxFixedStepsPerFrame);
        for (var i = 0; i < _postFixed.Count; i++) _postFixed[i].AfterFixedSteps();
        Mark(FramePhase.FixedSteps);

        Lifecycle.RunUpdate();
        Mark(FramePhase.Update);
        Routines.Tick(endOfFrame: false);
        Mark(FramePhase.Routines);
        Lifecycle.RunLateUpdate();
        Mark(FramePhase.LateUpdate);
        Routines.Tick(endOfFrame: true);
        Mark(FramePhase.EndOfFrame);
        for (var i = 0; i < _late.Count; i++) _late[i].LateFrame();
        Mark(FramePhase.LateSystems);
        Lifecycle.FlushDestroys();
        var activated = Scenes.ProcessLoads();
        Lifecycle.FlushDestroys();
        // A scene loaded in the background starts within its loading frame, so the first frame that shows it
        // does not also carry every Start of the level.
        if (activated) Lifecycle.RunStarts();
        // Edges, typed characters and the wheel live for exactly one frame; clearing them after the frame (not
        // before the next) keeps what a test scripts between frames for the frame that follows.
        Input.BeginFrame();
        Mark(FramePhase.DestroysAndLoads);
    }

    /// <summary>Fraction of a physics step the clock is past the last step, for interpolating drawn poses.</summary>
    public float FixedStepAlpha => Time.FixedDeltaTime > 0 ? (float)(_fixedAccumulator / Time.FixedDeltaTime) : 0f;

    /// <summary>Asks the host to stop after this frame.</summary>
    public void RequestQuit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode = exitCode;
    }

    /// <summary>Window focus changed: components hear <c>OnApplicationFocus</c>.</summary>
    public void NotifyFocus(bool focused)
    {
        MakeCurrent();
        foreach (var s in _systems.Values.OfType<IApplicationEventsSystem>().ToArray()) s.FocusChanged(focused);
        Application.RaiseFocus(focused);
        Scenes.ForEachComponent(c => { if (c.Hooks.Focus && c.Awoken) Lifecycle.Invoke(c, x => x.OnApplicationFocus(focused)); });
    }

    /// <summary>The application was minimised (true) or restored (false).</summary>
    public void NotifyPause(bool paused)
    {
        MakeCurrent();
        foreach (var s in _systems.Values.OfType<IApplicationEventsSystem>().ToArray()) s.PauseChanged(paused);
        Application.RaisePause(paused);
        Scenes.ForEachComponent(c => { if (c.Hooks.Pause && c.Awoken) Lifecycle.Invoke(c, x => x.OnApplicationPause(paused)); });
    }

    /// <summary>The application is closing: quit hooks run once, then systems shut down.</summary>
    public void NotifyQuit()
    {
        if (IsQuitting) return;
        MakeCurrent();
        IsQuitting = true;
        Scenes.ForEachComponent(c => { if (c.Hooks.Quit && c.Awoken) Lifecycle.Invoke(c, x => x.OnApplicationQuit()); });
        foreach (var s in _systems.Values.OfType<IApplicationEventsSystem>().ToArray())
        {
            try { s.Quitting(); }
            catch (Exception ex) { Log.Error($"Quitting {s.GetType().Name} failed: {ex.Message}"); }
        }
        Application.RaiseQuitting();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        NotifyQuit();
        foreach (var s in _systems.Values.ToArray())
        {
            try { s.Shutdown(); }
            catch (Exception ex) { Log.Error($"Shutting down {s.GetType().Name} failed: {ex.Message}"); }
        }
        if (ReferenceEquals(_current, this)) _current = null;
    }
}
