using Curbside.Engine.Core;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Menus;

/// <summary>
/// Keys that work in every scene: Esc pauses or resumes a level, goes back in the menu, and quits elsewhere. The
/// gamepad's east button goes back in the menu. F3 shows and hides the diagnostics overlay.
/// </summary>
public sealed class GlobalKeys : Component
{
    private static GlobalKeys? _instance;

    // A keeper from an earlier engine must not make the next one's keeper stand down.
    static GlobalKeys() => StaticState.Register(nameof(GlobalKeys), static () => _instance = null);

    protected override void Awake()
    {
        if (_instance.IsAlive() && !ReferenceEquals(_instance, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        _instance = this;
        SceneObject.DontDestroyOnLoad();
    }

    protected override void Update()
    {
        if (Gameplay.Hud.KeyRemapPanel.IsCapturing) return;
        if (Input.GetKeyDown(KeyCode.F3) && Presentation.ProfileReader.GetInstance() is { } figures) figures.Enabled = !figures.Enabled;
        var gm = GameManager.instance;
        // The gamepad's east button is the menu's back button (in a level it belongs to the level's own keys).
        if (gm is null && Input.GamepadConnected && Input.GetGamepadButtonDown(GamepadButton.East) && MenuManager.instance.IsAlive())
        {
            MenuManager.instance!.Back();
            return;
        }
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        if (gm is null)
        {
            // The menu goes back one screen and asks before quitting; other scenes quit at once.
            if (MenuManager.instance.IsAlive()) MenuManager.instance!.Back();
            else Application.Quit();
            return;
        }
        if (gm.pauseScreen is { ActiveSelf: true }) gm.Resume();
        else if (gm.levelCompleteScreen is { ActiveSelf: true } || gm.gameOverScreen is { ActiveSelf: true }) gm.Home();
        else gm.Pause();
    }
}
