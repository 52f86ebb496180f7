using Curbside.Engine.Core;

namespace Curbside.Engine.Rendering;

/// <summary>
/// The graphics quality level the renderer honours: how far it draws, at what resolution, with
/// or without multisampling, and how much of the rain it shows. The
/// simulation never reads it, so a run plays the same at every level.
/// </summary>
public static class QualitySettings
{
    private const int DefaultLevel = 2;
    private static int _level = DefaultLevel;

    // Every host starts at the default level with no listeners: old ones belong to an engine that is gone.
    static QualitySettings() => StaticState.Register(nameof(QualitySettings), Reset);

    /// <summary>The level names, lowest first; a level is an index into this list.</summary>
    public static readonly string[] names = ["Low", "Medium", "High"];

    /// <summary>Raised after the level changes (not when it is set to the level it already has).</summary>
    public static event Action? Changed;

    public static int GetQualityLevel() => _level;

    /// <summary>Switches to <paramref name="level"/>, clamped to the known levels (a stored out-of-range value still gives a valid level).</summary>
    public static void SetQualityLevel(int level)
    {
        level = Math.Clamp(level, 0, names.Length - 1);
        if (level == _level) return;
        _level = level;
        Changed?.Invoke();
    }

    /// <summary>Share of the far clip distance that is drawn at the current level.</summary>
    public static float DrawDistanceScale => _level switch { 0 => 0.55f, 1 => 0.8f, _ => 1f };

    /// <summary>
    /// Share of the window's width and height the 3-D scene is drawn at before it is stretched over the window;
    /// the UI always draws at full resolution. Full at every level: on a software rasteriser, drawing the smaller
    /// picture into a texture and stretching it cost more than drawing the window straight (measured at Low and
    /// Medium against the same picture drawn directly), so the levels differ in multisampling, distance and rain.
    /// </summary>
    public static float RenderScale => 1f;

    /// <summary>
    /// Whether a window opened at the current level asks for 4x multisampling. The window takes it only when it is
    /// created, so a change shows from the next start.
    /// </summary>
    public static bool Multisampling => _level >= 2;

    /// <summary>
    /// Whether static geometry shows the pictures of its atlas (brick, windows, shop words) at the current level;
    /// Low draws the same batches in their plain colours, as a texture read per pixel cost the software renderer
    /// about a tenth of a frame.
    /// </summary>
    public static bool AtlasPictures => _level >= 1;

    /// <summary>Share of each emitter's particles that is drawn at the current level.</summary>
    public static float ParticleDensity => _level switch { 0 => 0.35f, 1 => 0.65f, _ => 1f };

    /// <summary>
    /// Whether the particle in <paramref name="slot"/> is drawn at the current level: an even spread of
    /// <see cref="ParticleDensity"/>, the same slots every frame so nothing flickers.
    /// </summary>
    public static bool DrawsParticle(int slot)
    {
        var density = ParticleDensity;
        return density >= 1f || (int)((slot + 1) * density) != (int)(slot * density);
    }

    /// <summary>Back to the default level with no subscribers (a fresh engine).</summary>
    public static void Reset()
    {
        _level = DefaultLevel;
        Changed = null;
    }
}
