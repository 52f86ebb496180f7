namespace Curbside.Engine.Audio;

/// <summary>One playing instance of a clip on a source: the main clip or a one-shot. Owned by the audio system.</summary>
internal sealed class AudioVoice
{
    public required int Id;
    public required AudioSource Source;
    public required AudioClip Clip;
    public required bool OneShot;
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
}
