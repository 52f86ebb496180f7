/*
 * Stores best times before the menu loads, then reads them back from the level buttons of both
 * mode grids.
 */
using Curbside.Engine.UI;
using Curbside.Game.Gameplay;
using Curbside.Game.Menus;
using Curbside.Game.Scenes;
using Curbside.Game.Tests.Gameplay;

namespace Curbside.Game.Tests.Menus;

public sealed class LevelGridBestTimeTests
{
    [Fact]
    public void Each_level_on_the_grids_shows_its_best_time_and_a_level_never_finished_shows_none()
    {
        using var g = new GameTestHost();
        g.InstallAds();
        // Tenths are cut and not rounded: 65.37 seconds show as 1:05.3, where rounding would give
        // 1:05.4.
        g.Prefs.SetFloat(LevelProgress.BestTimeKey(0, 2), 65.37f);
        g.Prefs.SetFloat(LevelProgress.BestTimeKey(1, 0), 181f);
        g.Engine.LoadFirstScene(g.Engine.Scenes.GetDefinition(SceneNames.Menu)!.BuildIndex);
        g.Host.StepFrame();
        var menu = MenuManager.instance!;

        // Inactive objects are searched because the grids are still closed. Level indexes start at
        // 0 and button names at 1; a button without a BestTime text gives null.
        string? Best(Engine.Core.SceneObject grid, int level) =>
            grid.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.SceneObject.Name == $"Level {level + 1}")
                .SceneObject.GetComponentsInChildren<Text>(includeInactive: true).FirstOrDefault(t => t.SceneObject.Name == "BestTime")?.Value;
        Assert.Equal("BEST 1:05.3", Best(menu.levelScreen!, 2));
        Assert.Equal("BEST 3:01.0", Best(menu.checkPointLevels!, 0));
        Assert.Null(Best(menu.levelScreen!, 0));
        Assert.Null(Best(menu.checkPointLevels!, 2));
    }
}
