using System.Collections;
using System.Globalization;
using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.Game.Scenes;

namespace Curbside.Game.Menus;

/// <summary>
/// Fills the splash bar for a fixed eight seconds, then loads the menu. The seconds are real ones: the
/// no-internet popup freezes game time while the device is offline, and a splash waiting on game time would
/// never reach the menu; the popup itself, drawn over whatever comes next, is what holds an offline player.
/// </summary>
public sealed class Splash : Component
{
    private const float MaxLoadingTime = 8f;

    private SceneLoadOperation? async;
    public Slider? slider;
    public Text? LoadingText;

    // Cached labels: the bar redraws every frame and must not allocate.
    private static readonly string[] Percent = Enumerable.Range(0, 101).Select(i => i.ToString(CultureInfo.InvariantCulture) + "%").ToArray();

    protected override void Start()
    {
        if (slider is not null) slider.Value = 0.12f;
        StartRoutine(Progress(MaxLoadingTime));
        StartRoutine(LoadMenu(MaxLoadingTime));
    }

    private IEnumerator Progress(float maxTime)
    {
        if (slider is not null) slider.Value = 0.12f;
        var t = 0f;
        while (t < maxTime)
        {
            t += Time.UnscaledDeltaTime;
            var value = Math.Min(t / maxTime, 1f);
            if (slider is not null) slider.Value = value;
            if (LoadingText is not null) LoadingText.Value = Percent[Math.Clamp((int)(value * 100f), 0, 100)];
            yield return WaitForEndOfFrame.Instance;
        }
    }

    private IEnumerator LoadMenu(float wait)
    {
        yield return new WaitForSecondsRealtime(wait);
        async = GameEngine.Current.Scenes.LoadSceneAsync(SceneNames.Menu);
        while (async is { IsDone: false }) yield return null;
    }
}
