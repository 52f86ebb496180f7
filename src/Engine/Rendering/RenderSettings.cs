using Curbside.Engine.Core;

namespace Curbside.Engine.Rendering;

public enum FogMode { Linear, Exponential, ExponentialSquared }

public enum AmbientMode { Flat, Gradient }

/// <summary>
/// The scene-wide look: sky, ambient light and fog. One per engine (<c>GetSystem&lt;RenderSettings&gt;()</c> or
/// <see cref="Current"/>); the renderer reads it every frame, so changes show on the next drawn frame.
/// </summary>
public sealed class RenderSettings : IEngineSystem
{
    private SkyMaterial _sky = SkyMaterial.Day;

    /// <summary>The settings of the running engine.</summary>
    public static RenderSettings Current => GameEngine.Current.GetSystem<RenderSettings>();

    /// <summary>The sky drawn behind cameras that clear to the skybox; null draws the fog colour.</summary>
    public SkyMaterial? Sky
    {
        get => _sky;
        set => _sky = value ?? new SkyMaterial("None", FogColor, FogColor, FogColor);
    }

    public AmbientMode AmbientMode { get; set; } = AmbientMode.Gradient;

    /// <summary>Ambient light from above (and the flat ambient colour).</summary>
    public Color AmbientSkyColor { get; set; } = new(0.50f, 0.54f, 0.62f);
    public Color AmbientEquatorColor { get; set; } = new(0.47f, 0.48f, 0.50f);
    public Color AmbientGroundColor { get; set; } = new(0.30f, 0.28f, 0.25f);
    public float AmbientIntensity { get; set; } = 1f;

    public bool FogEnabled { get; set; } = true;
    public FogMode FogMode { get; set; } = FogMode.Linear;
    public Color FogColor { get; set; } = new(0.80f, 0.88f, 0.96f);
    public float FogDensity { get; set; } = 0.01f;
    public float FogStartDistance { get; set; } = 80f;
    public float FogEndDistance { get; set; } = 300f;

    /// <summary>
    /// How much snow lies on up-facing surfaces, 0 (none) to 1 (white over): lit faces turn toward
    /// <see cref="SnowColor"/> by how much they face up, except materials that keep clear of snow (roads).
    /// </summary>
    public float SnowCover { get; set; }
    public Color SnowColor { get; set; } = new(0.92f, 0.94f, 0.97f);

    /// <summary>A light to use as the sun instead of the first enabled directional light.</summary>
    public Light? Sun { get; set; }

    /// <summary>Sets the sky and derives the ambient colours from it (a gradient sky lights the scene).</summary>
    public void SetSky(SkyMaterial sky, bool updateAmbient = true)
    {
        Sky = sky;
        if (updateAmbient) UpdateAmbientFromSky();
    }

    /// <summary>Derives the ambient colours from the sky's, softened toward grey so faces keep their colour.</summary>
    public void UpdateAmbientFromSky()
    {
        var grey = new Color(0.5f, 0.5f, 0.5f);
        AmbientSkyColor = (Color.Lerp(_sky.Top, grey, 0.4f) * 1.05f) with { A = 1f };
        AmbientEquatorColor = (Color.Lerp(_sky.Horizon, grey, 0.45f) * 0.85f) with { A = 1f };
        AmbientGroundColor = (Color.Lerp(_sky.Ground, grey, 0.3f) * 0.7f) with { A = 1f };
    }

    /// <summary>How much fog covers a point at this distance from the camera, 0 (clear) to 1.</summary>
    public float FogFactor(float distance)
    {
        if (!FogEnabled) return 0f;
        return FogMode switch
        {
            FogMode.Linear => FogEndDistance <= FogStartDistance ? (distance >= FogEndDistance ? 1f : 0f)
                : Math.Clamp((distance - FogStartDistance) / (FogEndDistance - FogStartDistance), 0f, 1f),
            FogMode.Exponential => 1f - MathF.Exp(-FogDensity * distance),
            _ => 1f - MathF.Exp(-(FogDensity * distance) * (FogDensity * distance)),
        };
    }

    /// <summary>The sun: <see cref="Sun"/> when set and enabled, else the first enabled directional light.</summary>
    public Light? ResolveSun(RenderWorld world) => Sun is { IsActiveAndEnabled: true } s ? s : world.Sun;
}
