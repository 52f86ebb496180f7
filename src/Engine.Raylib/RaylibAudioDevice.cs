using System.Runtime.InteropServices;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Raylib_cs;
using Curbside.Engine.Platform;

namespace Curbside.Engine.Raylib;

/// <summary>
/// Sound through raylib (miniaudio). Each clip is uploaded once as a .wav built in memory; one-shot voices play
/// aliases of it so the same clip can sound many times at once, looping voices stream it as music (which loops
/// without a gap). All calls come from the main thread. When the machine has no playback device, opening fails
/// and the audio system runs silently.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, (nint Data, int Length)> _wavData = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<int> _done = [];
    private bool _open;

    private sealed class Voice
    {
        public required AudioClip Clip;
        public Sound Sound;
        public Music Music;
        public bool IsMusic;
        public bool OwnsSound; // a cut copy for a start past the beginning, not an alias
        public bool Paused;
        public bool Finishing;
    }

    public bool Open(out string failureReason)
    {
        failureReason = "";
        try
        {
            Raylib_cs.Raylib.InitAudioDevice();
            _open = Raylib_cs.Raylib.IsAudioDeviceReady();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            failureReason = ex.Message;
            return false;
        }
        if (!_open) failureReason = "Failed to initialize playback device";
        return _open;
    }

    /// <summary>True once the device opened; false on a machine without sound.</summary>
    public bool IsOpen => _open;

    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop, float startSeconds)
    {
        if (!_open) return;
        Stop(voice);
        var v = new Voice { Clip = clip };
        if (loop)
        {
            var (data, length) = WavData(clip);
            v.Music = Raylib_cs.Raylib.LoadMusicStreamFromMemory((sbyte*)Ext, (byte*)data, length);
            if (!Raylib_cs.Raylib.IsMusicValid(v.Music)) return;
            v.IsMusic = true;
            v.Music.Looping = true;
            Raylib_cs.Raylib.SetMusicVolume(v.Music, volume);
            Raylib_cs.Raylib.SetMusicPitch(v.Music, pitch);
            Raylib_cs.Raylib.PlayMusicStream(v.Music);
            if (startSeconds > 0.001f) Raylib_cs.Raylib.SeekMusicStream(v.Music, startSeconds);
        }
        else
        {
            var startFrame = (int)(startSeconds * clip.SampleRate);
            if (startFrame > 0)
            {
                if (startFrame >= clip.FrameCount) return;
                v.Sound = LoadSound(clip, startFrame);
                v.OwnsSound = true;
            }
            else
            {
                var baseSound = BaseSound(clip);
                if (!Raylib_cs.Raylib.IsSoundValid(baseSound)) return;
                v.Sound = Raylib_cs.Raylib.LoadSoundAlias(baseSound);
            }
            if (!Raylib_cs.Raylib.IsSoundValid(v.Sound)) return;
            Raylib_cs.Raylib.SetSoundVolume(v.Sound, volume);
            Raylib_cs.Raylib.SetSoundPitch(v.Sound, pitch);
            Raylib_cs.Raylib.PlaySound(v.Sound);
        }
        _voices[voice] = v;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v)) Free(v);
    }

    public void Finish(int voice)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Finishing = true;
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Paused = true;
        if (v.IsMusic) Raylib_cs.Raylib.PauseMusicStream(v.Music);
        else Raylib_cs.Raylib.PauseSound(v.Sound);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Paused = false;
        if (v.IsMusic) Raylib_cs.Raylib.ResumeMusicStream(v.Music);
        else Raylib_cs.Raylib.ResumeSound(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.IsMusic) Raylib_cs.Raylib.SetMusicVolume(v.Music, volume);
        else Raylib_cs.Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.IsMusic) Raylib_cs.Raylib.SetMusicPitch(v.Music, pitch);
        else Raylib_cs.Raylib.SetSoundPitch(v.Sound, pitch);
    }

    /// <summary>Feeds music streams and frees voices that have played out; once per frame.</summary>
    public void Update()
    {
        if (!_open) return;
        _done.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.IsMusic)
            {
                Raylib_cs.Raylib.UpdateMusicStream(v.Music);
                if (v.Finishing && !v.Paused && !Raylib_cs.Raylib.IsMusicStreamPlaying(v.Music)) _done.Add(id);
            }
            else if (!v.Paused && !Raylib_cs.Raylib.IsSoundPlaying(v.Sound))
            {
                if (v.Finishing) _done.Add(id);
            }
        }
        foreach (var id in _done) Stop(id);
    }

    /// <summary>True while the voice is audible on the device (the smoke test polls this).</summary>
    public bool IsVoicePlaying(int voice) =>
        _voices.TryGetValue(voice, out var v) && (v.IsMusic ? Raylib_cs.Raylib.IsMusicStreamPlaying(v.Music) : Raylib_cs.Raylib.IsSoundPlaying(v.Sound));

    public void Dispose()
    {
        if (!_open) return;
        foreach (var v in _voices.Values) Free(v);
        _voices.Clear();
        foreach (var s in _sounds.Values) Raylib_cs.Raylib.UnloadSound(s);
        _sounds.Clear();
        foreach (var (data, _) in _wavData.Values) NativeMemory.Free((void*)data);
        _wavData.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
        _open = false;
    }

    private static readonly nint Ext = (nint)NativeMemory.Alloc(5);

    static RaylibAudioDevice()
    {
        var p = (byte*)Ext;
        p[0] = (byte)'.'; p[1] = (byte)'w'; p[2] = (byte)'a'; p[3] = (byte)'v'; p[4] = 0;
    }

    private Sound BaseSound(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var s)) return s;
        s = LoadSound(clip, 0);
        if (!Raylib_cs.Raylib.IsSoundValid(s)) Log.Warning($"Could not load the sound '{clip.Name}'.");
        _sounds[clip] = s;
        return s;
    }

    private static Sound LoadSound(AudioClip clip, int startFrame)
    {
        var wave = Raylib_cs.Raylib.LoadWaveFromMemory(".wav", WaveFile.Encode(clip, startFrame));
        var sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
        Raylib_cs.Raylib.UnloadWave(wave);
        return sound;
    }

    // The music decoder reads the file from memory for as long as it plays, so the bytes live in native memory
    // (the garbage collector must not move them) until the device closes.
    private (nint Data, int Length) WavData(AudioClip clip)
    {
        if (_wavData.TryGetValue(clip, out var d)) return d;
        var bytes = WaveFile.Encode(clip);
        var data = (nint)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>((void*)data, bytes.Length));
        d = (data, bytes.Length);
        _wavData[clip] = d;
        return d;
    }

    private static void Free(Voice v)
    {
        if (v.IsMusic)
        {
            Raylib_cs.Raylib.StopMusicStream(v.Music);
            Raylib_cs.Raylib.UnloadMusicStream(v.Music);
        }
        else
        {
            Raylib_cs.Raylib.StopSound(v.Sound);
            if (v.OwnsSound) Raylib_cs.Raylib.UnloadSound(v.Sound);
            else Raylib_cs.Raylib.UnloadSoundAlias(v.Sound);
        }
    }
}
