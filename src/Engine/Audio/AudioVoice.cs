namespace Curbside.Engine.Audio;

/// <summary>One playing instance of a clip on a source: the main clip or a one-shot. Owned by the audio system.</summary>
internal sealed class AudioVoice
{
    public int Id;
    public AudioSource Source = null!;
    public AudioClip Clip = null!;
    public bool OneShot;
    public float VolumeScale = 1f;

    /// <summary>Seconds into the clip.</summary>
    public double Time;

    /// <summary>Real seconds left before a delayed start reaches the device.</summary>
    public double Delay;

    public bool OnDevice;
    public bool Paused;
    public bool DevicePaused;
    public bool Loop;
    public int StartFrame;
    public float SentVolume = -1f;
    public float SentPitch = -1f;

    /// <summary>Makes a kept voice new again: every field as a freshly made voice has it.</summary>
    public void Begin(int id, AudioSource source, AudioClip clip, bool oneShot)
    {
        Id = id;
        Source = source;
        Clip = clip;
        OneShot = oneShot;
        VolumeScale = 1f;
        Time = 0;
        Delay = 0;
        OnDevice = Paused = DevicePaused = Loop = false;
        StartFrame = 0;
        SentVolume = SentPitch = -1f;
    }

    /// <summary>Lets go of the source and clip while the voice waits to be used again.</summary>
    public void Release()
    {
        Source = null!;
        Clip = null!;
    }
}
