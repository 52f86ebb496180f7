namespace Curbside.Engine.Audio;

/// <summary>
/// Attack, decay and release in seconds and the sustain level 0..1. The release ends the sound, so the sustain
/// lasts whatever the sound's length leaves.
/// </summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A quick blip: no click at either end.</summary>
    public static Adsr Pluck => new(0.003f, 0.08f, 0.3f, 0.08f);

    /// <summary>Gain at <paramref name="t"/> seconds into a sound <paramref name="length"/> seconds long.</summary>
    public float GainAt(float t, float length)
    {
        if (t < 0f || t >= length) return 0f;
        float level;
        if (Attack > 0f && t < Attack) level = t / Attack;
        else if (Decay > 0f && t < Attack + Decay) level = 1f - (1f - Sustain) * ((t - Attack) / Decay);
        else level = Sustain;
        var toEnd = length - t;
        if (Release > 0f && toEnd < Release) level *= toEnd / Release;
        return level;
    }
}
