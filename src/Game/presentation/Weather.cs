using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Engine.UI;

namespace Curbside.Game.Presentation;

/// <summary>
/// Switches between prepared weather variants (scene objects), applying each one's lighting set, and stores the
/// choice so the next scene shows it again. Each switch button shows its own variant.
/// </summary>
public sealed class Weather : Component
{
    /// <summary>Raised with the stored index after every switch.</summary>
    public static event Action<int>? OnWeatherChangedAction;

    static Weather() => StaticState.Register(nameof(Weather), static () => OnWeatherChangedAction = null);

    public LightSettingSO? lightSetting;
    public List<Transform> switchObjects = [];
    public List<Button> switchButtons = [];
    public int switchIndex;
    public string prefsName = "CurrentWeather";
    public int index;
    public readonly UiEvent OnStartEvent = new();
    public readonly UiEvent OnWeatherChangedEvent = new();

    private Random _random = new();

    /// <summary>The random source of <see cref="RandomWeatherSwitch"/> (tests give a seeded one).</summary>
    public Random RandomSource { set => _random = value; }

    protected override void Start()
    {
        for (var i = 0; i < switchButtons.Count; i++)
        {
            var at = i;
            switchButtons[i]?.OnClick.AddListener(() => OnWeatherSwitch(at));
        }
        OnStartEvent.Invoke();
    }

    /// <summary>Shows variant <paramref name="i"/> with its lighting and stores it.</summary>
    public void OnWeatherSwitch(int i)
    {
        for (var k = 0; k < switchObjects.Count; k++) switchObjects[k]?.SceneObject.SetActive(false);
        for (var k = 0; k < switchButtons.Count; k++)
            if (switchButtons[k] is { } b) b.Interactable = true;
        if (i >= 0 && i < switchObjects.Count) switchObjects[i]?.SceneObject.SetActive(true);
        if (i >= 0 && i < switchButtons.Count && switchButtons[i] is { } chosen) chosen.Interactable = false;
        ApplyLighting(i);
        index = i;
        PreferenceStore.SetInt(prefsName, i);
        Raise(i);
    }

    /// <summary>Shows the stored variant (clamped to the list) and stores the next one.</summary>
    public void SequenceWeatherSwitch()
    {
        var count = switchObjects.Count;
        if (count == 0) return;
        var current = Math.Clamp(PreferenceStore.GetInt(prefsName, switchIndex), 0, count - 1);
        ShowOnly(current);
        ApplyLighting(current);
        var next = current + 1 >= count ? 0 : current + 1;
        index = next;
        PreferenceStore.SetInt(prefsName, next);
        Raise(next);
    }

    /// <summary>Shows a random variant; the lighting and the buttons stay as they are.</summary>
    public void RandomWeatherSwitch()
    {
        var count = switchObjects.Count;
        if (count == 0) return;
        var pick = _random.Next(count);
        ShowOnly(pick);
        index = pick;
        PreferenceStore.SetInt(prefsName, pick);
        Raise(pick);
    }

    private void ShowOnly(int i)
    {
        for (var k = 0; k < switchObjects.Count; k++) switchObjects[k]?.SceneObject.SetActive(k == i);
    }

    private void ApplyLighting(int i)
    {
        if (lightSetting is { } set && i >= 0 && i < set.lightSettings.Count) LightSettingSO.SceneLightSetup(set.lightSettings[i]);
    }

    private void Raise(int i)
    {
        OnWeatherChangedAction?.Invoke(i);
        OnWeatherChangedEvent.Invoke();
    }
}
