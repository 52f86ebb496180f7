/*
 * Runs one control choice through ControlSetting on either the menu manager or the level's game
 * manager, then compares the stored index and the live input mode with the expected pair.
 */
using Curbside.Engine.Packages.Vehicles;
using Curbside.Game.Gameplay;
using Curbside.Game.Menus;
using Curbside.Game.Scenes;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>The menu's and the level's settings screens keep the control mode by the same rule.</summary>
public sealed class PlayerSettingsTests : IDisposable
{
    private readonly GameTestHost g = new();

    public void Dispose() => g.Dispose();

    [Theory]
    [InlineData("menu", 0, VehicleInputMode.SteeringWheel)]
    [InlineData("menu", 2, VehicleInputMode.Tilt)]
    [InlineData("menu", 7, VehicleInputMode.TouchButtons)]
    [InlineData("level", 0, VehicleInputMode.SteeringWheel)]
    [InlineData("level", 2, VehicleInputMode.Tilt)]
    [InlineData("level", 7, VehicleInputMode.TouchButtons)]
    public void A_control_choice_is_stored_as_given_and_only_a_known_one_changes_the_mode(string where, int index, VehicleInputMode expected)
    {
        Action<int> choose;
        if (where == "menu")
        {
            g.ClaimDailyRewardNow();
            g.Engine.LoadFirstScene(g.Engine.Scenes.GetDefinition(SceneNames.Menu)!.BuildIndex);
            g.Host.StepFrame();
            choose = MenuManager.instance!.ControlSetting;
        }
        else choose = g.StartLevel(0, 0).ControlSetting;
        // Set after the scene is up, so it replaces whatever mode the start left behind. Index 7
        // is stored as 7 but must leave this value standing, while 0 and 2 must move away from it,
        // to SteeringWheel and Tilt.
        VehicleSettings.InputMode = VehicleInputMode.TouchButtons;

        choose(index);

        Assert.Equal(index, g.Prefs.GetInt(PlayerSettings.ControlKey));
        Assert.Equal(expected, VehicleSettings.InputMode);
    }
}
