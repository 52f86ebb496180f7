/*
 * Opens the checkpoint mode, paints the two level grids from stored progress and starts levels.
 * Progress sits in PreferenceStore under keys that LevelProgress builds from a mode (0 or 1) and a
 * level number counted from zero. SelectMode stores the chosen mode and repaints its grid;
 * BeginLevel later reads that stored mode to pick the level key and the scene, so the mode has to
 * be stored before a level starts.
 */
using System.Globalization;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Engine.UI;
using Curbside.Game.Ads;
using Curbside.Game.Gameplay;
using Curbside.Game.Presentation;
using Curbside.Game.Scenes;

namespace Curbside.Game.Menus;

/// <summary>The main menu's mode cards and level grid, and the start of a level.</summary>
public sealed partial class MenuManager
{
    // ---- modes and levels -----------------------------------------------------------------------------------

    public void CheckUnlockCheckPointMode()
    {
        // Counts finished levels from the front and stops at the first gap: with levels 0 and 2
        // done but not 1, the count is 1.
        var completed = 0;
        while (completed < 3 && PreferenceStore.GetInt(LevelProgress.CompletedKey(0, completed), 0) == 1) completed++;
        // Either way in is enough: the first three levels done, or the "WatchMode" mark that
        // UnlockCheckPointMode stores. Returning here leaves the stored unlock as it was, so an
        // open mode is not locked again.
        if (completed < 3 && PreferenceStore.GetInt("WatchMode", 0) != 1) return;
        PreferenceStore.SetInt("CheckPointMode", 1);
        Hide(checkPointModeLockedPanel);
        Hide(checkModeLockedIcon);
    }

    /// <summary>Whether the checkpoint mode is open to the player (the mode button asks before it selects).</summary>
    public static bool CheckPointModeUnlocked => PreferenceStore.GetInt("CheckPointMode", 0) == 1;

    public void CheckLevelStatus() => CheckStatus(allLevels, 0);

    public void CheckCheckPointLevelStatus() => CheckStatus(allCheckPointsLevels, 1);

    private static void CheckStatus(List<SceneObject> buttons, int mode)
    {
        // The position in the list is the level number in the stored keys, so reordering the
        // buttons would show another level's progress. A skipped button still uses up its number.
        for (var i = 0; i < buttons.Count; i++)
        {
            var button = buttons[i];
            // The marks are found by child position: 0 highlight, 1 lock, 2 done.
            if (button is null || button.Transform.ChildCount < 3) continue;
            var highlight = button.Transform.GetChild(0).SceneObject;
            var lockMark = button.Transform.GetChild(1).SceneObject;
            var doneMark = button.Transform.GetChild(2).SceneObject;
            if (PreferenceStore.GetInt(LevelProgress.UnlockedKey(mode, i), 0) != 1)
            {
                highlight.SetActive(false);
                lockMark.SetActive(true);
                doneMark.SetActive(false);
            }
            else if (PreferenceStore.GetInt(LevelProgress.CompletedKey(mode, i), 0) == 1)
            {
                highlight.SetActive(false);
                lockMark.SetActive(false);
                doneMark.SetActive(true);
            }
            else
            {
                // Only the last playable level keeps its animation; earlier ones keep a still highlight.
                foreach (var other in buttons)
                {
                    // Each open, unfinished level stops the animations on all buttons before
                    // starting its own, so the last one in list order wins: with 2 and 4 open, 2
                    // starts and 4 then stops it.
                    if (other is null || other.Transform.ChildCount == 0) continue;
                    var h = other.Transform.GetChild(0);
                    h.SceneObject.GetComponent<UiShine>()?.Stop();
                    if (h.ChildCount > 0) h.GetChild(0).SceneObject.GetComponent<TweenPingPong>()?.StopTween();
                }
                highlight.GetComponent<UiShine>()?.Play();
                if (highlight.Transform.ChildCount > 0)
                {
                    var pulse = highlight.Transform.GetChild(0).SceneObject;
                    pulse.GetComponent<TweenPingPong>()?.PingPongTween();
                    pulse.SetActive(true);
                }
                highlight.SetActive(true);
                lockMark.SetActive(false);
                doneMark.SetActive(false);
            }
        }
    }

    public void SelectMode(int index)
    {
        Click();
        PreferenceStore.SetInt("Mode", index);
        Hide(modeScreen);
        if (index == 1)
        {
            Show(checkPointLevels);
            CheckCheckPointLevelStatus();
            Log("Mode2_Selected");
        }
        else
        {
            Show(levelScreen);
            CheckLevelStatus();
            Log("Mode1_Selected");
        }
    }

    public void SelectLevel(int level)
    {
        Click();
        BeginLevel(level);
    }

    /// <summary>
    /// The one way a level starts (menu buttons, a level chosen on the command line, the tests): the stored mode's
    /// level key, the target scene and interstitial flag for "Loading", the analytics event, then "Loading".
    /// </summary>
    public static void BeginLevel(int level)
    {
        var n = level.ToString(CultureInfo.InvariantCulture);
        string scene, prefix;
        if (PreferenceStore.GetInt("Mode", 0) != 0)
        {
            PreferenceStore.SetInt(LevelProgress.LevelKey(1), level);
            scene = SceneNames.GamePlayMode2;
            prefix = "Mode2_LevelNo_";
        }
        else
        {
            PreferenceStore.SetInt(LevelProgress.LevelKey(0), level);
            scene = SceneNames.GamePlay;
            prefix = "Mode1_LevelNo_";
        }
        // Filled in before the scene change, because LoadingScreen reads the interstitial flag
        // when it is enabled and the scene name shortly after.
        var data = GameData.GetOrCreate();
        data.showInterstitial = true;
        data.sceneName = scene;
        // Level 4 in mode 0 is logged as "Mode1_LevelNo_4Selected": the mode is counted from one
        // here, the level is as passed in.
        Log(prefix + n + "Selected");
        GameEngine.Current.Scenes.LoadScene(SceneNames.Loading);
        AdsWrapper.GetInstance()?.ShowMediumBannerBottomLeft();
    }
}
