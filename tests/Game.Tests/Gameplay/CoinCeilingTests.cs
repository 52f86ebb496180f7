/*
 * Checks that a payout which would overflow the stored "TotalCash" leaves it at int.MaxValue and
 * logs a warning. One theory starts from a nearly full balance and takes one of five routes to a
 * payout, through a finished level or through the menu scene. All routes meet again at the same
 * two assertions, so a new route needs only its name and its clicks.
 */
using Curbside.Engine.Core;
using Curbside.Engine.Platform;
using Curbside.Game.Menus;
using Curbside.Game.Scenes;
using Curbside.Game.Tests.Ads;
using Curbside.TestFixtures;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>A balance near the store's ceiling stays there, whatever pays the coins.</summary>
public sealed class CoinCeilingTests
{
    /// <summary>
    /// This is 47 below int.MaxValue (2147483647), so a payout of 48 or more would wrap: with the
    /// +1000 button the plain sum would be negative.
    /// </summary>
    private const int NearlyFull = 2147483600;

    [Theory]
    [InlineData("level reward")]
    [InlineData("double reward")]
    [InlineData("daily claim")]
    [InlineData("menu coins advert")]
    [InlineData("garage coins advert")]
    public void Coins_stop_at_the_ceiling_instead_of_turning_negative(string how)
    {
        using var g = new GameTestHost();
        g.InstallAds();
        WallClock.Current = new ManualWallClock(new DateTime(2026, 3, 2, 9, 0, 0));
        g.Prefs.SetInt("TotalCash", NearlyFull);
        g.Prefs.SetInt("HasRateUsGiven", 1);

        if (how is "level reward" or "double reward")
        {
            var gm = g.StartLevel(0, 0);
            gm.Complete();
            g.Host.Step(0.6f);
            if (how == "double reward")
                UiTestDriver.Click(g.Host, GameTestHost.ButtonLabelled(gm.levelCompleteScreen!, "DOUBLE REWARD"));
        }
        else
        {
            // No claim made yet: the daily reward opens by itself; a later visit of the run skips the avatar screens.
            MenuManager.isAvatarShowing = false;
            g.Engine.LoadFirstScene(g.Engine.Scenes.GetDefinition(SceneNames.Menu)!.BuildIndex);
            g.Host.StepFrame();
            var menu = MenuManager.instance!;
            var daily = menu.dailyRewardScreen!;
            if (how == "daily claim") UiTestDriver.Click(g.Host, GameTestHost.ButtonLabelled(daily, "CLAIM"));
            else
            {
                // The daily reward screen opened by itself, so it is switched off before a button
                // on the main screen is clicked.
                daily.SetActive(false);
                g.Host.StepFrame();
                UiTestDriver.Click(g.Host, GameTestHost.ButtonLabelled(menu.mainScreen!, how == "menu coins advert" ? "+1000" : "PLAY"));
                if (how == "garage coins advert")
                {
                    g.Host.Step(2f);
                    UiTestDriver.Click(g.Host, GameTestHost.ButtonLabelled(menu.garageScreen!, "+1000"));
                }
            }
        }
        g.Host.Step(1f);

        Assert.Equal(int.MaxValue, g.Prefs.GetInt("TotalCash"));
        // A clamped balance alone could hide lost coins, so the warning is required as well.
        Assert.Contains(g.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("\"TotalCash\" is at its limit of 2147483647"));
    }
}
