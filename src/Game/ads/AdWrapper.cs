using System.Collections;
using Curbside.Engine.Core;
using Curbside.Game.Menus;

namespace Curbside.Game.Ads;

/// <summary>
/// A minimal ad gate kept for scenes that use it: every second screen change shows the ad panel for 1.5 s of game
/// time before going on; no ad network is involved.
/// </summary>
public sealed class AdWrapper : Component
{
    public const float PanelSeconds = 1.5f;

    public static AdWrapper? instance;

    public int screenChangeCount;
    public int showAdEvery = 2;
    public SceneObject? rewardPanel;

    /// <summary>The panel shown between screens; without one, the main menu's ad panel.</summary>
    public SceneObject? adPanel;

    static AdWrapper() => StaticState.Register(nameof(AdWrapper), static () => instance = null);

    protected override void Awake()
    {
        if (instance.IsAlive() && !ReferenceEquals(instance, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
        SceneObject.DontDestroyOnLoad();
    }

    public void OnScreenChange(Action? action)
    {
        var taken = screenChangeCount++;
        if (taken % 2 == 1) StartRoutine(AdPanel(action));
        else action?.Invoke();
    }

    private IEnumerator AdPanel(Action? action)
    {
        Log.Info("📢 Showing Ad...");
        var panel = adPanel ?? MenuManager.instance?.adPanel;
        panel?.SetActive(true);
        yield return new WaitForSeconds(PanelSeconds);
        panel?.SetActive(false);
        action?.Invoke();
    }
}
