using System.Collections;
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Engine.Rendering;
using Curbside.Game.Content;
using Curbside.Game.Presentation;

namespace Curbside.Game.Gameplay;

/// <summary>
/// The gameplay scene's weather presets: clear, overcast, rain, snow, dusk and night, each a variant of the
/// <see cref="Weather"/> switch with its lighting set. A preset the player chose is stored and comes back in every
/// level; without one (AUTO) each level shows its own sky and rain.
/// </summary>
public sealed class LevelWeather : Component
{
    public const string PrefsKey = "CurrentWeather";
    public const int Clear = 0, Overcast = 1, Rain = 2, Snow = 3, Dusk = 4, Night = 5;
    public static readonly string[] Names = ["CLEAR", "OVERCAST", "RAIN", "SNOW", "DUSK", "NIGHT"];

    public Weather? weather;

    /// <summary>The preset on show (also under AUTO, where it follows the level).</summary>
    public int Current { get; private set; } = -1;

    /// <summary>True while no preset is stored and the level chooses.</summary>
    public bool IsAuto => !PreferenceStore.HasKey(PrefsKey);

    public event Action? Changed;

    protected override void Start()
    {
        // The switch buttons call the switch directly; the preset on show follows them.
        weather?.OnWeatherChangedEvent.AddListener(() =>
        {
            Current = weather.index;
            Changed?.Invoke();
        });
        StartRoutine(ApplyAfterStart());
    }

    // After every component's first frame: the level controller sets the level's sky on its own.
    private IEnumerator ApplyAfterStart()
    {
        yield return null;
        if (IsAuto) Auto(click: false);
        else Choose(Math.Clamp(PreferenceStore.GetInt(PrefsKey, Clear), 0, Names.Length - 1), click: false);
    }

    /// <summary>Shows preset <paramref name="index"/> and keeps it for the next levels.</summary>
    public void Choose(int index) => Choose(index, click: true);

    private void Choose(int index, bool click)
    {
        if (weather is null || index < 0 || index >= Names.Length) return;
        if (click) GameManager.instance?.PlayClickSound();
        weather.OnWeatherSwitch(index);
    }

    /// <summary>Forgets the stored preset: the level's own sky and rain come back.</summary>
    public void Auto() => Auto(click: true);

    private void Auto(bool click)
    {
        if (weather is null) return;
        if (click) GameManager.instance?.PlayClickSound();
        var level = GameManager.instance?.CurrentLevelRecord;
        var sky = level?.skyboxMaterial;
        var index = ReferenceEquals(sky, SkyMaterial.Night) ? Night
            : ReferenceEquals(sky, SkyMaterial.Dusk) ? Dusk
            : level is { isSnow: true } ? Snow
            : level is { isRain: true } ? Rain : Clear;
        weather.OnWeatherSwitch(index);
        PreferenceStore.DeleteKey(PrefsKey);
        Current = index;
        // Dusk in the rain: the level's rain joins the dusk preset once the truck is out.
        if (level is { isRain: true } && index != Rain && GameManager.instance?.mainVehicle is not null)
            GameManager.instance.SetWeatherEffects(true, false);
        Changed?.Invoke();
    }

    /// <summary>The six lighting sets, in preset order; <paramref name="sun"/> is the scene's sun.</summary>
    public static LightSettingSO LightingSets(Light? sun)
    {
        LightSettingSO.LightSettings Set(string name, SkyMaterial sky, float ambient, Color fog, Vector2 fogRange, Color sunColor, float sunIntensity, float snow = 0f)
        {
            var probe = new RenderSettings();
            probe.SetSky(sky);
            return new LightSettingSO.LightSettings
            {
                name = name, gradientColor = true, skyBox = sky,
                skyColor = probe.AmbientSkyColor, equatorColor = probe.AmbientEquatorColor, groundColor = probe.AmbientGroundColor,
                colorIntensity = ambient, fog = true, fogMode = FogMode.Linear, fogColor = fog, fogStartEnd = fogRange,
                changeColor = true, directionalLight = sun, directionalLightColor = sunColor, directionalLightIntensity = sunIntensity,
                snowCover = snow,
            };
        }
        return new LightSettingSO
        {
            lightSettings =
            [
                Set("Clear", SkyMaterial.Day, 1f, SkyMaterial.Day.Horizon, new(90f, 320f), new Color(1f, 0.96f, 0.88f), 1f),
                Set("Overcast", SkyMaterial.Overcast, 1.15f, SkyMaterial.Overcast.Horizon, new(50f, 240f), new Color(0.85f, 0.87f, 0.9f), 0.5f),
                Set("Rain", SkyMaterial.Overcast, 0.95f, new Color(0.55f, 0.59f, 0.64f), new(30f, 190f), new Color(0.75f, 0.8f, 0.88f), 0.35f),
                Set("Snow", SkyMaterial.Overcast, 1.2f, new Color(0.82f, 0.85f, 0.9f), new(35f, 210f), new Color(0.9f, 0.93f, 1f), 0.55f, snow: 1f),
                Set("Dusk", SkyMaterial.Dusk, 0.8f, new Color(0.75f, 0.55f, 0.48f), new(70f, 300f), new Color(1f, 0.62f, 0.38f), 0.75f),
                Set("Night", SkyMaterial.Night, 0.8f, new Color(0.06f, 0.08f, 0.14f), new(50f, 260f), new Color(0.5f, 0.58f, 0.8f), 0.3f),
            ],
        };
    }
}

/// <summary>
/// What one weather preset changes in the level beyond the lighting: rain or snow falling, the wet road, street
/// lights and the truck's head-lights. Shown and hidden by the <see cref="Weather"/> switch.
/// </summary>
public sealed class WeatherVariant : Component
{
    public bool rain, snow, streetLights, headlights;

    protected override void OnEnable()
    {
        var gm = GameManager.instance;
        if (gm is null) return;
        gm.SetWeatherEffects(rain, snow);
        var level = gm.CurrentLevelRecord;
        level?.rainRoad?.SetActive(rain);
        level?.simpleRoad?.SetActive(!rain);
        NightLights.Show(gm, streetLights, headlights);
        TextureArt.SignSwap.SwapTexture(streetLights);
    }
}
