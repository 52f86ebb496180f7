using Curbside.Engine.Rendering;
using System.Globalization;
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Engine.UI;
using Curbside.Engine.Packages.Vehicles;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Scenes;

/// <summary>A plain title screen until the real menu lands: start either mode's first level, or quit.</summary>
public static class MenuSceneBuilder
{
    public static void Build(Scene scene)
    {
        // Starting values of a fresh install.
        if (!PreferenceStore.HasKey("UnlockedCheckpointLevel0")) PreferenceStore.SetInt("UnlockedCheckpointLevel0", 1);
        if (!PreferenceStore.HasKey("UnlockedLevel0")) PreferenceStore.SetInt("UnlockedLevel0", 1);
        if (!PreferenceStore.HasKey("SFX")) PreferenceStore.SetFloat("SFX", 1f);
        if (!PreferenceStore.HasKey("MUSIC")) PreferenceStore.SetFloat("MUSIC", 1f);
        ApplyStoredControlMode();

        var canvas = MenuLook.Screen("Menu Canvas");
        MenuLook.Title(canvas, 280f);
        var coins = PreferenceStore.GetInt("TotalCash", 0).ToString("N0", CultureInfo.InvariantCulture);
        Ui.Text(canvas, "Coins: " + coins, 44f, new Color(0.85f, 0.9f, 0.96f), TextAlign.MiddleRight).At(AnchorPreset.TopRight, new Vector2(-60, -60), new Vector2(600, 70));
        Ui.Button(canvas, "Level mode", () => StartMode(0), new Vector2(520, 110)).At(AnchorPreset.Center, new Vector2(0, 40), new Vector2(520, 110));
        Ui.Button(canvas, "Checkpoint mode", () => StartMode(1), new Vector2(520, 110)).At(AnchorPreset.Center, new Vector2(0, -100), new Vector2(520, 110));
        Ui.Button(canvas, "Quit", () => Application.Quit(), new Vector2(520, 110), new Color(0.85f, 0.35f, 0.3f)).At(AnchorPreset.Center, new Vector2(0, -240), new Vector2(520, 110));
    }

    /// <summary>Starts a level the way the menu does: mode and level keys, then "Loading" with the target set.</summary>
    public static void StartLevel(int mode, int index)
    {
        PreferenceStore.SetInt("Mode", mode);
        PreferenceStore.SetInt(mode == 1 ? "CheckPointLevel" : "Level", index);
        var data = GameData.GetOrCreate();
        data.sceneName = SceneNames.ForMode(mode);
        GameEngine.Current.Scenes.LoadScene(SceneNames.Loading);
    }

    private static void StartMode(int mode) => StartLevel(mode, 0);

    /// <summary>The touch-control mode the player chose last time; an unknown stored value changes nothing.</summary>
    public static void ApplyStoredControlMode()
    {
        var stored = PreferenceStore.GetInt("Control", 1);
        if (stored is >= 0 and <= 2) VehicleSettings.InputMode = (VehicleInputMode)stored;
    }
}
