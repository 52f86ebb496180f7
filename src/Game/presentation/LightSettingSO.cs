using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Presentation;

/// <summary>The lighting sets of a scene's weather variants, one record per variant, in the variants' order.</summary>
public sealed class LightSettingSO
{
    public List<LightSettings> lightSettings = [];

    /// <summary>One variant's look: ambient colours, fog, sky and the sun's colour.</summary>
    public sealed class LightSettings
    {
        public string name = "";
        public bool gradientColor;
        public Color skyColor = Color.White;
        public Color equatorColor = Color.White;
        public Color groundColor = Color.White;
        public float colorIntensity = 1f;
        public FogMode fogMode = FogMode.Linear;
        public bool fog;
        public Color fogColor = Color.White;
        public float fogDensity = 0.01f;
        public Vector2 fogStartEnd = new(80f, 300f);
        public SkyMaterial? skyBox;
        public bool changeColor;
        public Light? directionalLight;
        public Color directionalLightColor = Color.White;

        /// <summary>The sun's strength with this set (the night's moon is weak); not changed when negative.</summary>
        public float directionalLightIntensity = -1f;

        /// <summary>How much snow lies on up-facing surfaces, 0 to 1.</summary>
        public float snowCover;
    }

    /// <summary>Applies one lighting record to the scene.</summary>
    public static void SceneLightSetup(LightSettings l)
    {
        var rs = RenderSettings.Current;
        rs.AmbientSkyColor = l.skyColor;
        if (l.gradientColor)
        {
            rs.AmbientEquatorColor = l.equatorColor;
            rs.AmbientGroundColor = l.groundColor;
        }
        rs.AmbientMode = l.gradientColor ? AmbientMode.Gradient : AmbientMode.Flat;
        rs.AmbientIntensity = l.colorIntensity;
        if (l.skyBox is not null) rs.Sky = l.skyBox;
        rs.FogEnabled = l.fog;
        if (l.fog)
        {
            rs.FogColor = l.fogColor;
            rs.FogDensity = l.fogDensity;
            rs.FogMode = l.fogMode;
            rs.FogStartDistance = l.fogStartEnd.X;
            rs.FogEndDistance = l.fogStartEnd.Y;
        }
        if (l.changeColor && l.directionalLight is { } sun)
        {
            sun.Color = l.directionalLightColor;
            if (l.directionalLightIntensity >= 0f) sun.Intensity = l.directionalLightIntensity;
        }
        rs.SnowCover = l.snowCover;
    }
}
