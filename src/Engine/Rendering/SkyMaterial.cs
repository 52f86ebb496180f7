/*
 * Holds three sky colours as an init-only record with ready-made presets, each built once and
 * shared, so a variant comes from a with-expression, which copies and leaves the preset unchanged.
 */
using Curbside.Engine.Core;

namespace Curbside.Engine.Rendering;

/// <summary>A gradient sky: zenith, horizon and below-horizon colours. Levels switch skies by swapping these.</summary>
public sealed record SkyMaterial(string Name, Color Top, Color Horizon, Color Ground)
{
    public static SkyMaterial Day { get; } = new("Day", new Color(0.30f, 0.53f, 0.86f), new Color(0.80f, 0.88f, 0.96f), new Color(0.42f, 0.45f, 0.40f));
    public static SkyMaterial Night { get; } = new("Night", new Color(0.02f, 0.03f, 0.10f), new Color(0.12f, 0.15f, 0.28f), new Color(0.05f, 0.05f, 0.07f));
    /// <summary>
    /// Red climbs from 0.22 at the zenith to 0.98 at the horizon while blue drops from 0.52 to
    /// 0.40, giving a warm band.
    /// </summary>
    public static SkyMaterial Dusk { get; } = new("Dusk", new Color(0.22f, 0.25f, 0.52f), new Color(0.98f, 0.62f, 0.40f), new Color(0.25f, 0.20f, 0.22f));
    public static SkyMaterial Overcast { get; } = new("Overcast", new Color(0.45f, 0.49f, 0.55f), new Color(0.68f, 0.71f, 0.74f), new Color(0.35f, 0.36f, 0.36f));
}
