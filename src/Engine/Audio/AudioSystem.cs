using Curbside.Engine.Core;
using Curbside.Engine.Platform;

namespace Curbside.Engine.Audio;

/// <summary>
/// Runs every source's voices on the real clock and mirrors them onto an <see cref="IAudioDevice"/>. Hosts add one
/// with their device before the first scene loads (<c>engine.AddSystem(new AudioSystem(device))</c>); otherwise the
/// first source creates a silent one. Late in each frame (after the camera step) it advances voices by the unscaled
/// frame time, ends non-looping ones at their length and pushes volume, pitch, loop and pause changes.
/// A device that cannot open costs exactly one warning; the game then runs silently with the same timing.
/// </summary>
public sealed class AudioSystem : ILateFrameSystem
{
    private readonly List<AudioVoice> _voices = [];
    private readonly Stack<AudioVoice> _free = new();
    private readonly List<AudioListener> _listeners = [];
    private IAudioDevice _output;
    private GameEngine? _engine;
    private int _nextVoiceId = 1;

    /// <summary>A silent system (headless runs, tests that do not listen).</summary>
    public AudioSystem() : this(new NullAudioDevice()) { }

    public AudioSystem(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        Device = device;
        _output = device;
        // Enough voices for a level's usual sounds at once, made before play so the first sounds allocate nothing.
        for (var i = 0; i < 16; i++) _free.Push(new AudioVoice());
    }

    /// <summary>The device this system was made with (also when it failed to open).</summary>
    public IAudioDevice Device { get; }

    /// <summary>True when the device could not open and sound goes nowhere.</summary>
    public bool IsSilent { get; private set; }

    /// <summary>Voices started and not yet ended, delayed ones included.</summary>
    public int ActiveVoiceCount => _voices.Count;

    void IEngineSystem.Attach(GameEngine engine)
    {
        _engine = engine;
        bool opened;
        string reason;
        try
        {
            opened = Device.Open(out reason);
        }
        catch (Exception ex)
        {
            opened = false;
            reason = ex.Message;
        }
        if (opened) return;
        IsSilent = true;
        _output = new NullAudioDevice();
        Log.Warning($"No sound device ({(string.IsNullOrWhiteSpace(reason) ? "unknown reason" : reason)}); the game runs silently.");
    }

    void IEngineSystem.Shutdown()
    {
        foreach (var v in _voices.ToArray()) StopVoice(v);
        try { Device.Dispose(); }
        catch (Exception ex) { Log.Error($"Closing the sound device failed: {ex.Message}"); }
    }

    /// <summary>Ends every voice of every source.</summary>
    public void StopAll()
    {
        foreach (var v in _voices.ToArray()) StopVoice(v);
    }

    internal void AddListener(AudioListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    /// <summary>False while listeners exist and none of them is enabled on an active object.</summary>
    public bool ListenerHears
    {
        get
        {
            if (_listeners.Count == 0) return true;
            foreach (var l in _listeners)
                if (l.IsActiveAndEnabled) return true;
            return false;
        }
    }

    internal AudioVoice StartVoice(AudioSource source, AudioClip clip, bool oneShot, float volumeScale, float delaySeconds)
    {
        // Ended voices are kept and used again, so a sound played while driving allocates nothing. No reference to
        // an ended voice outlives its end (the lists and the source's main voice let go of it there).
        var voice = _free.Count > 0 ? _free.Pop() : new AudioVoice();
        voice.Begin(_nextVoiceId++, source, clip, oneShot);
        voice.VolumeScale = volumeScale;
        voice.Delay = delaySeconds;
        voice.Loop = !oneShot && source.loop;
        voice.StartFrame = _engine?.Time.FrameCount ?? 0;
        _voices.Add(voice);
        source.Voices.Add(voice);
        if (delaySeconds <= 0f) SendStart(voice, 0f);
        return voice;
    }

    internal void StopVoice(AudioVoice voice) => EndVoice(voice, finished: false);

    internal void Seek(AudioVoice voice, float seconds)
    {
        voice.Time = seconds;
        if (!voice.OnDevice) return;
        try { _output.Stop(voice.Id); }
        catch (Exception ex) { Fail(ex); }
        voice.OnDevice = false;
        SendStart(voice, seconds);
    }

    /// <summary>Advances and mirrors every voice; runs late in each frame.</summary>
    public void LateFrame()
    {
        if (_engine is null) return;
        var dt = _engine.Time.UnscaledDeltaTime;
        var frame = _engine.Time.FrameCount;
        var master = ListenerHears ? AudioListener.volume : 0f;
        try
        {
            Advance(dt, frame, master);
            _output.Update();
        }
        catch (Exception ex) { Fail(ex); }
    }

    private void Advance(float dt, int frame, float master)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            if (i >= _voices.Count) continue;
            var v = _voices[i];
            var src = v.Source;
            if (src.IsDestroyed || !src.IsActiveAndEnabled) { EndVoice(v, finished: false); continue; }
            if (!v.OneShot && !ReferenceEquals(src.clip, v.Clip)) { EndVoice(v, finished: false); continue; }

            var held = v.Paused || (AudioListener.pause && !src.ignoreListenerPause);
            var pitch = ClampPitch(src.pitch);

            // A voice begun this frame starts its clock next frame: this frame's time passed before it existed.
            if (!held && v.StartFrame != frame)
            {
                if (!v.OnDevice)
                {
                    v.Delay -= dt;
                    if (v.Delay <= 1e-6) SendStart(v, 0f);
                }
                else
                {
                    v.Time += dt * pitch;
                    var length = v.Clip.Length;
                    if (v.Time >= length)
                    {
                        if (v.Loop && length > 0f) v.Time %= length;
                        else { EndVoice(v, finished: true); continue; }
                    }
                }
            }

            if (!v.OnDevice) continue;
            if (held != v.DevicePaused)
            {
                v.DevicePaused = held;
                if (held) _output.Pause(v.Id);
                else _output.Resume(v.Id);
            }
            var loop = !v.OneShot && src.loop;
            if (loop != v.Loop)
            {
                // Backends pick their way of playing by the loop flag, so the voice starts again where it is.
                v.Loop = loop;
                Seek(v, (float)v.Time);
            }
            var volume = HeardVolume(v, master);
            if (volume != v.SentVolume)
            {
                v.SentVolume = volume;
                _output.SetVolume(v.Id, volume);
            }
            if (pitch != v.SentPitch)
            {
                v.SentPitch = pitch;
                _output.SetPitch(v.Id, pitch);
            }
        }
    }

    private void SendStart(AudioVoice v, float startSeconds)
    {
        try { TrySendStart(v, startSeconds); }
        catch (Exception ex) { Fail(ex); }
    }

    private void TrySendStart(AudioVoice v, float startSeconds)
    {
        var master = ListenerHears ? AudioListener.volume : 0f;
        v.SentVolume = HeardVolume(v, master);
        v.SentPitch = ClampPitch(v.Source.pitch);
        v.OnDevice = true;
        v.DevicePaused = false;
        _output.Play(v.Id, v.Clip, v.SentVolume, v.SentPitch, v.Loop, startSeconds);
        if (v.Paused || (AudioListener.pause && !v.Source.ignoreListenerPause))
        {
            v.DevicePaused = true;
            _output.Pause(v.Id);
        }
    }

    private void EndVoice(AudioVoice v, bool finished)
    {
        if (!_voices.Remove(v)) return;
        v.Source.Voices.Remove(v);
        if (ReferenceEquals(v.Source.MainVoice, v)) v.Source.MainVoice = null;
        if (v.OnDevice)
        {
            v.OnDevice = false;
            try
            {
                if (finished) _output.Finish(v.Id);
                else _output.Stop(v.Id);
            }
            catch (Exception ex) { Fail(ex); }
        }
        v.Release();
        _free.Push(v);
    }

    private static float HeardVolume(AudioVoice v, float master)
    {
        var src = v.Source;
        if (src.mute) return 0f;
        var own = float.IsFinite(src.volume) ? Math.Clamp(src.volume, 0f, 1f) : 0f;
        var group = src.outputAudioMixerGroup?.EffectiveVolume ?? 1f;
        return Math.Clamp(own * v.VolumeScale * group * master, 0f, 1f);
    }

    private static float ClampPitch(float pitch) => float.IsFinite(pitch) ? Math.Clamp(pitch, 0.01f, 3f) : 1f;

    // A misbehaving backend must not take the frame down; it is reported once and then sound goes nowhere.
    private void Fail(Exception ex)
    {
        if (IsSilent) return;
        IsSilent = true;
        _output = new NullAudioDevice();
        Log.Warning($"The sound device failed ({ex.Message}); the game runs silently.");
    }
}
