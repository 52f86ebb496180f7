using System.Collections;
using System.Globalization;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Engine.UI;
using Curbside.Game.Ads;
using Curbside.Game.Scenes;

namespace Curbside.Game.Gameplay;

/// <summary>The level controller's pause, game over, completion and the complete screen's buttons.</summary>
public sealed partial class GameManager
{
    // ---- pause, game over and the end of a level --------------------------------------------------------------

    public void Pause()
    {
        PlayClick();
        Interstitial(() =>
        {
            if (musicSound is not null) musicSound.volume = 0.2f;
            pauseScreen?.SetActive(true);
            Time.TimeScale = 0f;
            WithAds(ads =>
            {
                ads.ShowMediumBannerBottomLeft();
                ads.StopRuntimeCommercial();
            });
        });
    }

    public void Resume()
    {
        Time.TimeScale = 1f;
        PlayClick();
        WithAds(ads =>
        {
            ads.HideMediumBannerBottomLeft();
            ads.StartRuntimeCommercial();
        });
        Interstitial(() =>
        {
            pauseScreen?.SetActive(false);
            if (musicSound is not null) musicSound.volume = 1f;
        });
    }

    public void GameOver()
    {
        musicSound?.Stop();
        Interstitial(() =>
        {
            gameOverScreen?.SetActive(true);
            Time.TimeScale = 0f;
        });
        WithAds(ads => ads.StopRuntimeCommercial());
    }

    /// <summary>
    /// Hands the behaviour to the ads facade, which runs it after a possible interstitial. Without the facade
    /// nothing runs: every path through the start scene has one.
    /// </summary>
    private static void Interstitial(Action behaviour)
    {
        var ads = AdsWrapper.GetInstance();
        if (ads is null) return;
        ads.ShowInterstitialWithFillerLoading(behaviour);
    }

    /// <summary>Level completion: pay, record, then the complete screen (after the rate-us prompt on even runs).</summary>
    public void Complete()
    {
        musicSound?.Stop();
        Log.Info("Completed");
        vehicleCamera?.SetActive(true);
        // A player's own level pays and records nothing: the twenty levels' progress is not its to change.
        var counts = !CustomLevel.IsOn;
        var (level, time) = counts ? (levelReward, timeReward) : (0, 0);
        totalReward = time + level;
        if (levelRewardTxt is not null) levelRewardTxt.Value = level.ToString(CultureInfo.InvariantCulture);
        if (timeRewardTxt is not null) timeRewardTxt.Value = time.ToString(CultureInfo.InvariantCulture);
        if (totalRewardTxt is not null) totalRewardTxt.Value = totalReward.ToString(CultureInfo.InvariantCulture);
        levelClock?.FinishAndShow(Mode, currentLevel, counts, levelTimeTxt, bestTimeTxt);
        if (counts)
        {
            StoredCount.AddCoins(totalReward);
            if (Mode == 1) OnLevelCheckPointCompleted();
            else OnLevelCompleted();
        }
        WithAds(ads =>
        {
            if (counts) ads.FirebaseLog((Mode == 1 ? "Mode2_Level" : "Mode1_Level") + currentLevel.ToString(CultureInfo.InvariantCulture) + "_Completed");
            ads.ShowInterstitialWithFillerLoading(() =>
            {
                StartRoutine(RateUsRoutine());
                WithAds(a =>
                {
                    a.StopRuntimeCommercial();
                    a.ShowMediumBannerBottomLeft();
                });
            });
            ads.StopRuntimeCommercial();
        });
    }

    private IEnumerator RateUsRoutine()
    {
        yield return new WaitForSecondsRealtime(0.5f);
        var rate = AdsWrapper.GetInstance()?.rateUs;
        if (rate is not null && rate.CanShowOnEven(levelCount) && rate.CanShow()) rate.Show(levelCount);
        else ShowCompleteScreen();
        if (rate is not null)
        {
            rate.OnHideEvent.RemoveAllListeners();
            rate.OnHideEvent.AddListener(ShowCompleteScreen);
        }
        levelCount += 1;
    }

    private void ShowCompleteScreen()
    {
        if (!levelCompleteScreen.IsAlive()) return;
        levelCompleteScreen.SetActive(true);
        CompleteScreenShown?.Invoke();
    }

    public void OnLevelCompleted() => RecordCompletion(0);

    public void OnLevelCheckPointCompleted() => RecordCompletion(1);

    /// <summary>First completion of a level unlocks the next and moves the level pointer; a repeat writes nothing.</summary>
    private static void RecordCompletion(int mode)
    {
        var n = LevelProgress.StoredLevel(mode);
        if (PreferenceStore.GetInt(LevelProgress.CompletedKey(mode, n), 0) != 0) return;
        PreferenceStore.SetInt(LevelProgress.CompletedKey(mode, n), 1);
        // The last level moves the pointer one past the end too; Next then sees every level done.
        if (n < LevelProgress.LevelCount)
        {
            PreferenceStore.SetInt(LevelProgress.UnlockedKey(mode, n + 1), 1);
            PreferenceStore.SetInt(LevelProgress.LevelKey(mode), n + 1);
        }
        PreferenceStore.Save();
    }

    public void DoubleReward() => WithAds(ads => ads.ShowRewardedAds(GiveDoubleReward, null));

    private void GiveDoubleReward()
    {
        if (rewardGiven) return;
        rewardGiven = true;
        StoredCount.AddCoins(totalReward);
        totalReward *= 2;
        if (totalRewardTxt is not null) totalRewardTxt.Value = totalReward.ToString(CultureInfo.InvariantCulture);
        DisableChildButtons();
    }

    public void ShowRewardAd() => WithAds(ads => ads.ShowRewardedAds(null, null));

    public void DisableChildButtons()
    {
        if (doubleRewardButtonParent is null) return;
        foreach (var button in doubleRewardButtonParent.SceneObject.GetComponentsInChildren<Button>(includeInactive: true))
            button.Interactable = false;
    }

    public void Next()
    {
        Time.TimeScale = 1f;
        PlayClick();
        WithAds(ads => ads.HideMediumBannerBottomLeft());
        WithAds(ads => ads.FirebaseLog("Mode1_NextLevelClicked"));
        var mode = Mode;
        var progressMode = mode == 1 ? 1 : 0;
        // The level after the one just played, also when that was a replay: completing it unlocked the next one.
        // currentLevel stays the level on screen, which keeps running until "Loading" replaces it.
        var next = currentLevel + 1;
        var data = GameData.GetOrCreate();
        if (next < LevelProgress.LevelCount)
        {
            PreferenceStore.SetInt(LevelProgress.LevelKey(progressMode), next);
            data.sceneName = SceneNames.ForMode(mode);
        }
        else
        {
            data.isHome = true;
            data.sceneName = SceneNames.Menu;
            WithAds(ads => ads.FirebaseLog(mode == 1 ? "Mode2_AllLevels_Completed" : "Mode1_AllLevels_Completed"));
        }
        data.isNext = true;
        data.showInterstitial = true;
        GameEngine.Current.Scenes.LoadScene(SceneNames.Loading);
    }

    public void Restart()
    {
        WithAds(ads => ads.HideMediumBannerBottomLeft());
        Time.TimeScale = 1f;
        PlayClick();
        // Completion has already moved the stored level on; a restart replays the level just played. A player's
        // own level is replayed from its file and leaves the stored level alone.
        if (!CustomLevel.IsOn && currentLevel >= 0 && currentLevel < LevelProgress.LevelCount)
            PreferenceStore.SetInt(LevelProgress.LevelKey(Mode == 1 ? 1 : 0), currentLevel);
        var data = GameData.GetOrCreate();
        data.isRestart = true;
        data.showInterstitial = true;
        GameEngine.Current.Scenes.LoadScene(SceneNames.Loading);
    }

    public void Home()
    {
        WithAds(ads => ads.HideMediumBannerBottomLeft());
        Time.TimeScale = 1f;
        PlayClick();
        var data = GameData.GetOrCreate();
        data.isHome = true;
        data.showInterstitial = true;
        data.sceneName = SceneNames.Menu;
        GameEngine.Current.Scenes.LoadScene(SceneNames.Loading);
    }
}
