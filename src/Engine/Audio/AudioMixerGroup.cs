namespace Curbside.Engine.Audio;

/// <summary>
/// A named volume stage sources can route through ("Music", "SFX" under "Master"). The effective volume multiplies
/// up the parent chain; a cycle is cut at the first repeat.
/// </summary>
public sealed class AudioMixerGroup
{
    private float _volume = 1f;

    public AudioMixerGroup(string name, AudioMixerGroup? parent = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Parent = parent;
    }

    public string Name { get; }

    /// <summary>The group this one feeds into, or null for a top group.</summary>
    public AudioMixerGroup? Parent { get; set; }

    /// <summary>This stage's own volume, clamped to 0..1; non-numbers count as 0.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Product of the volumes from this group up to its top group; read by the audio system each frame.</summary>
    public float EffectiveVolume
    {
        get
        {
            var v = 1f;
            var depth = 0;
            for (var g = this; g is not null && depth < 32; g = g.Parent, depth++) v *= g._volume;
            return v;
        }
    }

    public override string ToString() => Parent is null ? Name : $"{Parent}/{Name}";
}
