using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object. Each frame, during the component update: the first
/// transition whose conditions hold switches state (exit hooks of the old state, then enter hooks of the new), the
/// state's time advances, its clip events and procedural motions run, then its behaviours' update hooks. Switching
/// the object off leaves the state; switching it on starts the default state again.
/// </summary>
public sealed partial class Animator : Component
{
    /// <summary>Name of the single layer; full-path hashes start with it.</summary>
    public const string BaseLayerName = "Base Layer";

    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedTriggers = new(StringComparer.Ordinal);
    private readonly Dictionary<AnimatorState, StateMachineBehaviour[]> _behaviours = [];
    private readonly Dictionary<Transform, (Vector3 Position, Quaternion Rotation)> _rest = [];
    private Rendering.RenderWorld? _world;
    private readonly Dictionary<ProceduralMotion, Transform?> _targets = [];
    private AnimatorController? _controller;
    private AnimatorState? _current;
    private AnimatorState? _pending;
    private float _pendingTime;
    private float _normalizedTime;
    private bool _eventsInclusive;

    /// <summary>Multiplier of playback speed (editor-set; 0 freezes the animator).</summary>
    public float speed = 1f;

    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    /// <summary>Whether the parts of an object no camera sees are posed (see <see cref="AnimatorCullingMode"/>).</summary>
    public AnimatorCullingMode cullingMode = AnimatorCullingMode.CullUpdateTransforms;

    /// <summary>
    /// Radius in metres around the object within which its drawn parts lie, for the view test; 0 measures it from
    /// the renderers below the object the first time it is needed.
    /// </summary>
    public float cullingRadius;

    private AnimatorPoses? _poses;

    /// <summary>The state machine to play; assigning one starts its default state (when active).</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            LeaveState();
            _controller = value;
            _behaviours.Clear();
            _targets.Clear();
            _triggers.Clear();
            _pending = null;
            if (IsAttached && IsActiveAndEnabled) EnterState(_controller?.GetDefaultState(), 0f);
        }
    }

    /// <summary>Name of the state playing, or null.</summary>
    public string? CurrentStateName => _current?.Name;

    /// <summary>Deterministic hash of a state or trigger name (the same in every run).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            var h = 2166136261u;
            foreach (var ch in name) { h ^= ch; h *= 16777619u; }
            return (int)h;
        }
    }

    // ---- control --------------------------------------------------------------------------------------------

    /// <summary>Switches to the named state at once, starting at <paramref name="normalizedTime"/>; an unknown name is logged and ignored.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var state = _controller?.FindState(stateName);
        if (state is null)
        {
            Log.Warning($"Animator on '{Name}': no state '{stateName}'.");
            return;
        }
        PlayState(state, normalizedTime);
    }

    /// <summary>Switches to the state with that short-name or full-path hash.</summary>
    public void Play(int stateHash, float normalizedTime = 0f)
    {
        var state = _controller?.FindState(stateHash);
        if (state is null)
        {
            Log.Warning($"Animator on '{Name}': no state with hash {stateHash}.");
            return;
        }
        PlayState(state, normalizedTime);
    }

    /// <summary>
    /// As <see cref="Play(int, float)"/> on a layer: −1 (the current one) and 0 play; the animator has no other
    /// layer, so any other index is logged and ignored.
    /// </summary>
    public void Play(int stateHash, int layer, float normalizedTime = 0f)
    {
        if (layer is not (-1 or 0))
        {
            Log.Warning($"Animator on '{Name}': no layer {layer}.");
            return;
        }
        Play(stateHash, normalizedTime);
    }

    /// <summary>Leaves the state playing (exit hooks, rest pose); nothing plays until the next Play or enabling.</summary>
    public void Stop()
    {
        _pending = null;
        LeaveState();
    }

    private void PlayState(AnimatorState state, float normalizedTime)
    {
        var t = float.IsFinite(normalizedTime) ? Math.Max(0f, normalizedTime) : 0f;
        if (!IsActiveAndEnabled)
        {
            // Enabling hooks of neighbours may ask before this animator is on: start there when it is.
            _pending = state;
            _pendingTime = t;
            return;
        }
        LeaveState();
        EnterState(state, t);
    }

    /// <summary>Sets a trigger; it stays set until a transition uses it or <see cref="ResetTrigger"/> clears it.</summary>
    public void SetTrigger(string name)
    {
        if (_controller is null || !_controller.UsesTrigger(name))
        {
            if (_warnedTriggers.Add(name)) Log.Warning($"Animator on '{Name}': no transition uses trigger '{name}'.");
            return;
        }
        _triggers.Add(name);
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>The state playing on layer 0, the only one; a default snapshot when nothing plays or for another layer.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex = 0) =>
        _current is null || layerIndex != 0 ? default : new AnimatorStateInfo(_current, _normalizedTime, _current.Speed * speed);

    /// <summary>Transitions switch at once, so never.</summary>
    public bool IsInTransition(int layerIndex = 0) => false;

    public bool HasState(int layerIndex, int stateHash) => _controller?.FindState(stateHash) is not null;

    /// <summary>This animator's copy of the first behaviour of type T on any state.</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        if (_controller is null) return null;
        foreach (var s in _controller.States)
            foreach (var b in BehavioursOf(s))
                if (b is T t) return t;
        return null;
    }

    public List<T> GetBehaviours<T>() where T : StateMachineBehaviour
    {
        var list = new List<T>();
        if (_controller is null) return list;
        foreach (var s in _controller.States)
            foreach (var b in BehavioursOf(s))
                if (b is T t) list.Add(t);
        return list;
    }

    // ---- hooks ----------------------------------------------------------------------------------------------

    // Tables a state fills on its first play are made now (building time), not when a pooled object first comes on.
    protected internal override void Awake()
    {
        if (_controller is null) return;
        var motions = 0;
        foreach (var state in _controller.States)
        {
            BehavioursOf(state);
            motions += state.Motions.Count;
        }
        _targets.EnsureCapacity(motions);
        _rest.EnsureCapacity(motions);
    }

    protected internal override void OnEnable()
    {
        var state = _pending ?? _controller?.GetDefaultState();
        var t = _pending is null ? 0f : _pendingTime;
        _pending = null;
        if (_current is null) EnterState(state, t);
    }

    protected internal override void OnDisable()
    {
        LeaveState();
        _triggers.Clear();
    }

    protected internal override void Update()
    {
        if (_controller is null || _current is null) return;
        var dt = updateMode == AnimatorUpdateMode.UnscaledTime ? Core.Time.UnscaledDeltaTime : Core.Time.DeltaTime;
        var next = FindTransition();
        if (next is not null)
        {
            var (target, trigger) = next.Value;
            if (trigger is not null) _triggers.Remove(trigger);
            LeaveState();
            EnterState(target, 0f);
            if (_current is null) return;
        }

        var state = _current;
        var before = _normalizedTime;
        _normalizedTime += dt * speed * state.Speed / state.Length;
        FireEvents(state, before, _normalizedTime);
        if (!ReferenceEquals(state, _current)) return;
        ApplyMotions(state);
        var info = GetCurrentAnimatorStateInfo();
        foreach (var b in BehavioursOf(state))
        {
            b.OnStateUpdate(this, info);
            if (!ReferenceEquals(state, _current)) return;
        }
    }

    // ---- state machine --------------------------------------------------------------------------------------

    private (AnimatorState Target, string? Trigger)? FindTransition()
    {
        var ctrl = _controller!;
        // Any-state transitions are checked first, then the current state's own, each in list order.
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var t in ctrl.Transitions)
            {
                if (t is null || t.IsFromAnyState != (pass == 0)) continue;
                if (pass == 1 && t.From != _current!.Name) continue;
                var hasTrigger = !string.IsNullOrEmpty(t.Trigger);
                if (!hasTrigger && t.ExitTime is null) continue;
                if (hasTrigger && !_triggers.Contains(t.Trigger!)) continue;
                if (t.ExitTime is { } exit && _normalizedTime < exit) continue;
                if (t.IsFromAnyState && !t.CanTransitionToSelf && t.To == _current!.Name) continue;
                var target = ctrl.FindState(t.To);
                if (target is null) continue;
                return (target, hasTrigger ? t.Trigger : null);
            }
        }
        return null;
    }

    private void EnterState(AnimatorState? state, float normalizedTime)
    {
        _current = state;
        _normalizedTime = normalizedTime;
        _eventsInclusive = true;
        if (state is null) return;
        ApplyMotions(state);
        var info = GetCurrentAnimatorStateInfo();
        foreach (var b in BehavioursOf(state))
        {
            b.OnStateEnter(this, info);
            if (!ReferenceEquals(state, _current)) return;
        }
    }

    private void LeaveState()
    {
        var state = _current;
        if (state is null) return;
        var info = GetCurrentAnimatorStateInfo();
        _current = null;
        foreach (var b in BehavioursOf(state)) b.OnStateExit(this, info);
        // The next state moves from the rest pose, not from wherever this one left its targets.
        foreach (var m in state.Motions)
        {
            if (Target(m) is { } tr && _rest.Remove(tr, out var rest) && tr.IsAlive())
            {
                tr.LocalPosition = rest.Position;
                tr.LocalRotation = rest.Rotation;
            }
        }
    }

    private StateMachineBehaviour[] BehavioursOf(AnimatorState state)
    {
        if (_behaviours.TryGetValue(state, out var list)) return list;
        list = state.Behaviours.Select(b => b.CloneForAnimator()).ToArray();
        _behaviours[state] = list;
        return list;
    }

    private Transform? Target(ProceduralMotion m)
    {
        if (_targets.TryGetValue(m, out var t) && t.IsAlive()) return t;
        t = string.IsNullOrEmpty(m.Target) ? Transform : FindDescendant(Transform, m.Target);
        if (t is null) Log.Warning($"Animator on '{Name}': no child '{m.Target}' to move.");
        _targets[m] = t;
        return t;
    }

    private static Transform? FindDescendant(Transform root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.SceneObject.Name == name) return child;
            var hit = FindDescendant(child, name);
            if (hit is not null) return hit;
        }
        return null;
    }

    private void ApplyMotions(AnimatorState state)
    {
        if (state.Motions.Count == 0) return;
        // Where nothing draws the world (a flat-out headless run), the parts that only a picture shows (limbs and
        // other children) keep still; the animated object itself still moves, as play may depend on it. Out of
        // every camera's view they wait too, unless the frame's camera move brings the object into view.
        var drawn = (_world ??= GameEngine.Current.GetSystem<Rendering.RenderWorld>()).Drawn;
        var parts = drawn;
        if (drawn && cullingMode == AnimatorCullingMode.CullUpdateTransforms && !ikPass)
        {
            _poses ??= GameEngine.Current.GetSystem<AnimatorPoses>();
            var (center, radius) = ViewSphere();
            if (!_poses.InView(center, radius))
            {
                parts = false;
                _poses.Defer(this);
            }
        }
        Pose(state, parts, self: true);
    }

    /// <summary>Poses the parts at the current time (the object was out of view at its update, in view now).</summary>
    internal void PoseParts()
    {
        if (_current is { } state && state.Motions.Count > 0) Pose(state, parts: true, self: false);
    }

    /// <summary>The sphere the object's drawn parts lie in, for the view test.</summary>
    internal (Vector3 Center, float Radius) ViewSphere()
    {
        if (cullingRadius <= 0f) cullingRadius = MeasureRadius();
        return (Transform.Position, cullingRadius);
    }

    // Around the renderers below the object as it stands now, with room for limbs swinging out.
    private float MeasureRadius()
    {
        var origin = Transform.Position;
        var radius = 0f;
        foreach (var r in SceneObject.GetComponentsInChildren<Rendering.MeshRenderer>(includeInactive: true))
        {
            var b = r.WorldBounds;
            radius = MathF.Max(radius, Vector3.Distance(b.Center, origin) + b.Extents.Length());
        }
        return MathF.Max(radius, 0.5f) + 1f;
    }

    private void Pose(AnimatorState state, bool parts, bool self)
    {
        var seconds = _normalizedTime * state.Length;
        var fraction = state.Loop ? _normalizedTime - MathF.Floor(_normalizedTime) : Math.Min(_normalizedTime, 1f);
        foreach (var m in state.Motions)
        {
            // A named target is always a part (a child): skipped parts cost no look-up.
            if (m is null || (string.IsNullOrEmpty(m.Target) ? !self : !parts) || Target(m) is not { } tr) continue;
            if (!_rest.TryGetValue(tr, out var rest))
            {
                rest = (tr.LocalPosition, tr.LocalRotation);
                _rest[tr] = rest;
            }
            var (pos, rot) = m.Evaluate(seconds, fraction, rest.Position, rest.Rotation);
            tr.LocalPosition = pos;
            tr.LocalRotation = rot;
        }
    }

    private void FireEvents(AnimatorState state, float from, float to)
    {
        if (state.Events.Count == 0) return;
        var inclusive = _eventsInclusive;
        _eventsInclusive = false;
        var firstCycle = (int)MathF.Floor(from);
        var lastCycle = state.Loop ? (int)MathF.Floor(to) : 0;
        // A frame longer than many cycles still fires a bounded number of events.
        if (lastCycle - firstCycle > 100) firstCycle = lastCycle - 100;
        for (var cycle = Math.Max(firstCycle, 0); cycle <= lastCycle; cycle++)
        {
            foreach (var e in state.Events)
            {
                if (e is null) continue;
                var at = cycle + e.NormalizedTime;
                if ((at > from || (inclusive && at >= from)) && at <= to)
                {
                    if (!ComponentMessages.Send(SceneObject, e.Function))
                        Log.Warning($"Animator on '{Name}': nothing answers animation event '{e.Function}'.");
                    if (!ReferenceEquals(state, _current)) return;
                }
            }
        }
    }
}
