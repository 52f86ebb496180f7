using Curbside.Engine.Animation;
using Curbside.Engine.Core;

namespace Curbside.Engine.Timeline;

/// <summary>
/// Plays a <see cref="TimelineAsset"/> on scene objects bound to its tracks by name. It advances during the
/// component update of each frame, on game time unless <see cref="timeUpdateMode"/> says otherwise. Poses
/// (activation, transforms) are applied first, then the signals passed since the last frame, each once.
/// Deactivating the object ends playback silently; with <see cref="playOnAwake"/> it restarts from 0 whenever the
/// object becomes active again.
/// </summary>
public sealed class PlayableDirector : Component
{
    private readonly Dictionary<string, SceneObject?> _bindings = new(StringComparer.Ordinal);
    private readonly Dictionary<ActivationTrack, (SceneObject Obj, bool Active)> _revert = [];
    private readonly List<(SignalMarker Marker, SignalTrack Track)> _due = [];
    private readonly HashSet<SignalMarker> _warned = [];
    private TimelineAsset? _asset;
    private TimelineAsset? _graphAsset;
    private double _time;
    private double _speed = 1;
    private double _cursor;
    private bool _cursorInclusive = true;
    private int _generation;

    /// <summary>Start playing from 0 each time the component becomes enabled (editor-set).</summary>
    public bool playOnAwake = true;

    /// <summary>What happens at the end of the timeline.</summary>
    public DirectorWrapMode wrapMode = DirectorWrapMode.None;

    /// <summary>Which clock advances playback.</summary>
    public DirectorUpdateMode timeUpdateMode = DirectorUpdateMode.GameTime;

    /// <summary>Raised when playback ends: the end is reached with <see cref="DirectorWrapMode.None"/>, or <see cref="Stop"/> ends a session.</summary>
    public event Action<PlayableDirector>? stopped;

    /// <summary>Raised when <see cref="Play()"/> starts or resumes playback.</summary>
    public event Action<PlayableDirector>? played;

    /// <summary>Raised when <see cref="Pause"/> holds playback.</summary>
    public event Action<PlayableDirector>? paused;

    /// <summary>
    /// The timeline to play. Assigning a different one ends the current session without raising
    /// <see cref="stopped"/> and rewinds to 0; the next <see cref="Play()"/> starts the new one.
    /// </summary>
    public TimelineAsset? playableAsset
    {
        get => _asset;
        set
        {
            if (ReferenceEquals(_asset, value)) return;
            _asset = value;
            if (IsGraphValid) TearDown();
            state = PlayState.Paused;
            Rewind(0);
        }
    }

    /// <summary>Current playback position in seconds. Setting it moves playback there without firing the signals skipped over.</summary>
    public double time
    {
        get => _time;
        set
        {
            if (!double.IsFinite(value))
            {
                Log.Warning($"PlayableDirector on '{SafeName}': ignored a time of {value}.");
                return;
            }
            Rewind(Math.Max(0, value));
        }
    }

    /// <summary>Length of the timeline in seconds (0 without one).</summary>
    public double duration => _asset?.EffectiveDuration ?? 0;

    public PlayState state { get; private set; } = PlayState.Paused;

    /// <summary>Whether a playback session exists (built by <see cref="Play()"/> or <see cref="RebuildGraph"/>, ended by <see cref="Stop"/>).</summary>
    public bool IsGraphValid => _graphAsset is not null;

    // ---- bindings -------------------------------------------------------------------------------------------

    /// <summary>Binds every track named <paramref name="trackName"/> to <paramref name="target"/>; takes effect at the next frame.</summary>
    public void SetBinding(string trackName, SceneObject? target) => _bindings[trackName] = target;

    public SceneObject? GetBinding(string trackName) => _bindings.GetValueOrDefault(trackName);

    public void ClearBindings() => _bindings.Clear();

    // ---- control --------------------------------------------------------------------------------------------

    /// <summary>Starts playback from the current time (or resumes it); does nothing when already playing.</summary>
    public void Play()
    {
        if (_asset is null)
        {
            Log.Warning($"PlayableDirector on '{SafeName}' has no timeline to play.");
            return;
        }
        if (!IsGraphValid) Build();
        if (state == PlayState.Playing) return;
        state = PlayState.Playing;
        var gen = _generation;
        ApplyPose(_time);
        if (gen == _generation) played?.Invoke(this);
    }

    /// <summary>Switches to <paramref name="asset"/> and plays it from 0.</summary>
    public void Play(TimelineAsset asset)
    {
        playableAsset = asset;
        Play();
    }

    /// <summary>Ends the session: rewinds to 0 and raises <see cref="stopped"/> if a session existed.</summary>
    public void Stop()
    {
        var had = IsGraphValid;
        if (had) TearDown();
        state = PlayState.Paused;
        Rewind(0);
        if (had) stopped?.Invoke(this);
    }

    /// <summary>Holds playback at the current time; the session stays.</summary>
    public void Pause()
    {
        if (state != PlayState.Playing) return;
        state = PlayState.Paused;
        paused?.Invoke(this);
    }

    /// <summary>Continues a paused session, or plays when there is none.</summary>
    public void Resume() => Play();

    /// <summary>
    /// Makes a fresh session for the current timeline, keeping time and play state; the speed returns to 1.
    /// Scene code calls it after changing the timeline's data.
    /// </summary>
    public void RebuildGraph()
    {
        if (_asset is null) return;
        if (IsGraphValid) TearDown(applyPostPlayback: false);
        Build();
    }

    /// <summary>Speed of the current session (1 is normal); negative values count as 0. A new session starts at 1.</summary>
    public void SetSpeed(double speed) => _speed = double.IsFinite(speed) ? Math.Max(0, speed) : 1;

    public double GetSpeed() => _speed;

    /// <summary>Applies the poses at the current time without advancing or firing signals.</summary>
    public void Evaluate()
    {
        if (_asset is null) return;
        if (!IsGraphValid) Build();
        ApplyPose(_time);
    }

    /// <summary>Moves playback on by <paramref name="seconds"/> as a frame would (for <see cref="DirectorUpdateMode.Manual"/>).</summary>
    public void Advance(double seconds)
    {
        if (state != PlayState.Playing || !IsGraphValid || !double.IsFinite(seconds) || seconds < 0) return;
        Step(seconds);
    }

    // ---- hooks ----------------------------------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        if (!playOnAwake || _asset is null) return;
        Rewind(0);
        Play();
    }

    protected internal override void OnDisable()
    {
        // Leaving the scene's active set ends the session quietly: it is not an end of the timeline.
        if (IsGraphValid) TearDown();
        state = PlayState.Paused;
        Rewind(0);
    }

    protected internal override void Update()
    {
        if (state != PlayState.Playing || !IsGraphValid || timeUpdateMode == DirectorUpdateMode.Manual) return;
        var dt = timeUpdateMode == DirectorUpdateMode.UnscaledGameTime ? Core.Time.UnscaledDeltaTime : Core.Time.DeltaTime;
        Step(dt * _speed);
    }

    // ---- playback -------------------------------------------------------------------------------------------

    private string SafeName => IsAttached ? Name : "(unattached)";

    private void Rewind(double to)
    {
        _time = to;
        _cursor = to;
        _cursorInclusive = true;
        _generation++;
    }

    private void Build()
    {
        _graphAsset = _asset;
        _speed = 1;
        _generation++;
        _revert.Clear();
        if (_asset is null) return;
        foreach (var track in _asset.Tracks)
        {
            if (track is ActivationTrack { PostPlayback: PostPlaybackState.Revert } a && Bound(a) is { } obj)
                _revert[a] = (obj, obj.ActiveSelf);
        }
    }

    private void TearDown(bool applyPostPlayback = true)
    {
        var asset = _graphAsset;
        _graphAsset = null;
        _generation++;
        if (!applyPostPlayback || asset is null) { _revert.Clear(); return; }
        foreach (var track in asset.Tracks)
        {
            if (track is not ActivationTrack a || a.Muted) continue;
            switch (a.PostPlayback)
            {
                case PostPlaybackState.Active: Bound(a)?.SetActive(true); break;
                case PostPlaybackState.Inactive: Bound(a)?.SetActive(false); break;
                case PostPlaybackState.Revert when _revert.TryGetValue(a, out var r) && r.Obj.IsAlive():
                    r.Obj.SetActive(r.Active);
                    break;
            }
        }
        _revert.Clear();
    }

    private SceneObject? Bound(TrackAsset track) =>
        _bindings.TryGetValue(track.Name, out var obj) && obj.IsAlive() ? obj : null;

    private void Step(double delta)
    {
        var asset = _graphAsset!;
        var dur = asset.EffectiveDuration;
        var gen = _generation;
        var to = _time + delta;

        if (wrapMode == DirectorWrapMode.Loop && dur > 0 && to >= dur)
        {
            // Finish this pass, then any whole passes a long frame skipped (bounded), then the start of the last.
            var passes = Math.Min((long)Math.Floor(to / dur), 100);
            FireSignals(asset, dur);
            for (var i = 1; i < passes && gen == _generation; i++)
            {
                _cursor = 0; _cursorInclusive = true;
                FireSignals(asset, dur);
            }
            if (gen != _generation) return;
            _time = to % dur;
            _cursor = 0; _cursorInclusive = true;
            ApplyPose(_time);
            if (gen == _generation) FireSignals(asset, _time);
            return;
        }

        var end = wrapMode == DirectorWrapMode.Loop ? to : Math.Min(to, dur);
        _time = end;
        ApplyPose(end);
        if (gen != _generation) return;
        FireSignals(asset, end);
        if (gen != _generation) return;
        if (wrapMode == DirectorWrapMode.None && to >= dur) Stop();
    }

    private void ApplyPose(double t)
    {
        var asset = _graphAsset;
        if (asset is null) return;
        var gen = _generation;
        var dur = asset.EffectiveDuration;
        foreach (var track in asset.Tracks)
        {
            if (track is null || track.Muted) continue;
            switch (track)
            {
                case ActivationTrack a when Bound(a) is { } obj:
                    obj.SetActive(a.IsActiveAt(t, dur));
                    // Switching an object may switch this director off (or restart it): stop here if so.
                    if (gen != _generation) return;
                    break;
                case TransformTrack tr when Bound(tr) is { } obj && tr.Sample(t, out var pos, out var rot):
                    if (tr.AnimatePosition) obj.Transform.LocalPosition = pos;
                    if (tr.AnimateRotation) obj.Transform.LocalRotation = rot;
                    break;
            }
        }
    }

    private void FireSignals(TimelineAsset asset, double upTo)
    {
        var from = _cursor;
        var inclusive = _cursorInclusive;
        _cursor = upTo;
        _cursorInclusive = false;
        if (upTo < from) return;

        _due.Clear();
        foreach (var track in asset.Tracks)
        {
            if (track is not SignalTrack s || s.Muted) continue;
            foreach (var m in s.Markers)
            {
                if (m is null) continue;
                if ((m.Time > from || (inclusive && m.Time >= from)) && m.Time <= upTo) _due.Add((m, s));
            }
        }
        if (_due.Count == 0) return;
        if (_due.Count > 1) _due.Sort(static (a, b) => a.Marker.Time.CompareTo(b.Marker.Time));
        var gen = _generation;
        foreach (var (marker, track) in _due.ToArray())
        {
            Send(marker, track);
            // A reaction that stops, rewinds or switches the timeline owns what happens next.
            if (gen != _generation) return;
        }
    }

    private void Send(SignalMarker marker, SignalTrack track)
    {
        var target = _bindings.TryGetValue(track.Name, out var bound) ? bound : SceneObject;
        if (target is null || !target.IsAlive()) return;
        try
        {
            var handled = false;
            foreach (var receiver in target.GetComponents<SignalReceiver>())
                handled |= receiver.Enabled && receiver.TryReact(marker.Method);
            if (!handled) handled = ComponentMessages.Send(target, marker.Method);
            if (!handled && _warned.Add(marker))
                Log.Warning($"Timeline '{_graphAsset}': nothing on '{target.Name}' answers signal '{marker.Method}' at {marker.Time:0.###} s.");
        }
        catch (Exception ex) when (!GameEngine.Current.RethrowExceptions)
        {
            Log.Error($"Timeline '{_graphAsset}': signal '{marker.Method}' on '{target.Name}' failed: {ex}");
        }
    }
}
