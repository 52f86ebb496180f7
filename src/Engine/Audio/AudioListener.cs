using Curbside.Engine.Core;

namespace Curbside.Engine.Audio;

/// <summary>
/// The ears of the scene: a marker component for the listening object plus the global master controls.
/// <see cref="volume"/> scales every source; <see cref="pause"/> holds every source (except those that ignore it).
/// While listeners exist but none is enabled, the game is silent (sources keep their time); with no listener at all
/// sounds are heard, so small scenes and tests need none.
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>Registers with the audio system when created.</summary>
    protected internal override void Awake() => SceneObject.Engine.GetSystem<AudioSystem>().AddListener(this);

    /// <summary>Leaves the audio system when destroyed.</summary>
    protected internal override void OnDestroy() => SceneObject.Engine.GetSystem<AudioSystem>().RemoveListener(this);

    private static float _volume = 1f;

    static AudioListener() => StaticState.Register(nameof(AudioListener), ResetGlobals);

    /// <summary>Master volume 0..1 applied to every source; read by the audio system each frame.</summary>
#pragma warning disable IDE1006 // the engine's established lower-case names
    public static float volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>True holds every source where it is (time stands still); false lets them go on.</summary>
    public static bool pause { get; set; }
#pragma warning restore IDE1006

    /// <summary>Puts the master controls back to their start values (a fresh game in tests).</summary>
    public static void ResetGlobals()
    {
        _volume = 1f;
        pause = false;
    }
}
