/*
 * Switches the menu's panels by activating and deactivating scene objects. There is no screen
 * stack: handlers name the panels they show and hide, and Back finds the current place by testing
 * which panels are active. Moves passed to Gated may run only after an interstitial, so code
 * following that call can run before the panels change. settingID and isGarageProfile remember
 * whether settings or the profile steps were entered from the main screen or the garage, and the
 * closing handlers read them. Entering and leaving the garage also swaps the menu, fly and orbit
 * cameras.
 */
using System.Globalization;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Engine.UI;
using Curbside.Game.Ads;
using Curbside.Game.Presentation;

namespace Curbside.Game.Menus;

/// <summary>The main menu's screens and the moves between them.</summary>
public sealed partial class MenuManager
{
    // ---- screens --------------------------------------------------------------------------------------------

    public void backToMainScreen()
    {
        Click();
        Gated(() =>
        {
            Show(mainScreen);
            Hide(modeScreen);
            Hide(settingScreen);
            Hide(exitScreen);
            AdsWrapper.GetInstance()?.HideMediumBannerBottomLeft();
        });
    }

    public void backToModeScreen()
    {
        Click();
        Hide(mainScreen);
        Show(modeScreen);
        Hide(levelScreen);
    }

    /// <summary>
    /// Leaves the checkpoint list; backToModeScreen does the same for the level list. Each hides
    /// only its own list, so Back has to pick the one that matches the open list.
    /// </summary>
    public void backToCheckPointModeScreen()
    {
        Click();
        Hide(mainScreen);
        Show(modeScreen);
        Hide(checkPointLevels);
    }

    public void OpenSettingsScreen(int settingid)
    {
        Click();
        // Zero means settings were opened from the main screen; SettingExit treats any other value
        // as the garage.
        settingID = settingid;
        Curbside.Engine.Core.Log.Info("SettingID" + settingid.ToString(CultureInfo.InvariantCulture));
        Hide(mainScreen);
        Show(settingScreen);
        Log("MainMenu_SettingScreen_Opened");
        AdsWrapper.GetInstance()?.ShowMediumBannerBottomLeft();
    }

    public void SettingExit()
    {
        Click();
        AdsWrapper.GetInstance()?.HideMediumBannerBottomLeft();
        // Read before the gate so that the transition and the log line below use the same origin,
        // even if the transition runs later.
        var fromMain = settingID == 0;
        Gated(() =>
        {
            if (fromMain)
            {
                Curbside.Engine.Core.Log.Error("MainMenuSetting");
                Hide(adPanel);
                Show(mainScreen);
                Hide(modeScreen);
                Hide(settingScreen);
                Hide(exitScreen);
                AdsWrapper.GetInstance()?.HideMediumBannerBottomLeft();
            }
            else
            {
                Curbside.Engine.Core.Log.Error("GarageSetting");
                Show(garageScreen);
                Hide(mainScreen);
                Hide(modeScreen);
                Hide(settingScreen);
                Hide(exitScreen);
            }
        });
        Log(fromMain ? "MainMenu_Setting_Save" : "Garage_Setting_Save");
    }

    public void OpenGarage()
    {
        Click();
        Gated(EnterGarage);
        Log("GarageScreen_Opened");
    }

    /// <summary>
    /// Returns from mode selection to the garage, since Play reaches that screen from there. Unlike
    /// OpenGarage it does not pass through Gated, so no interstitial comes between.
    /// </summary>
    public void BackFromMode()
    {
        EnterGarage();
        Log("GarageScreen_Opened");
    }

    /// <summary>
    /// Flies in when the fly camera, menu camera and orbit component all exist; otherwise the orbit
    /// camera takes over at once from the menu camera's pose.
    /// </summary>
    private void EnterGarage()
    {
        isMainMenu = false;
        Show(garageScreen);
        Hide(mainScreen);
        Hide(modeScreen);
        var orbit = orbitCam?.GetComponent<SmoothOrbitCam>();
        if (flyCam is not null && menuCam is not null && orbit is not null)
        {
            // The flight starts from the yard view; the orbit camera takes over where it ends.
            Hide(orbitCam);
            // Must be set before VehicleDistance copies it below, or the flight would get the
            // previous distance.
            orbit.distance = 14f;
            garageScreen?.GetComponent<VehicleSelection>()?.resetGarage();
            flyCam.Transform.SetPositionAndRotation(menuCam.Transform.Position, menuCam.Transform.Rotation);
            // Read after resetGarage, which selects the first truck and calls SwitchTarget on the
            // garage's orbit camera, so the flight takes the target as it stands after that reset.
            flyCam.target = orbit.target;
            flyCam.VehicleDistance = orbit.distance;
            Hide(menuCam);
            Show(flyCam.SceneObject);
            flyCam.lerpingStart(true);
            // Falling through would show the orbit camera immediately, while the flight is still
            // under way.
            return;
        }
        if (menuCam is not null && orbitCam is not null)
        {
            // Starts the orbit camera where the menu camera was, so the view does not jump to
            // wherever it last stood.
            orbitCam.Transform.Position = menuCam.Transform.Position;
            orbitCam.Transform.Rotation = menuCam.Transform.Rotation;
        }
        Hide(menuCam);
        Show(orbitCam);
        if (orbit is not null) orbit.distance = 14f;
        garageScreen?.GetComponent<VehicleSelection>()?.resetGarage();
    }

    public void CloseGarage()
    {
        Click();
        Hide(garageScreen);
        Show(mainScreen);
        Show(menuCam);
        Hide(orbitCam);
        // The garage can be closed during the flight, so the fly camera is dealt with here as well
        // as the orbit camera.
        flyCam?.lerpingStart(false);
        Hide(flyCam?.SceneObject);
        Log("MainMenuScreen_Opened");
    }

    /// <summary>The garage's play button: close the garage and open the mode selection.</summary>
    public void Play()
    {
        Click();
        CloseGarage();
        // CloseGarage has just shown the main screen, so this hide has to come after it.
        Hide(mainScreen);
        Show(modeScreen);
        // VehicleSelection.Play stores CurrentVehicle before it calls this method, so the log
        // names the truck just chosen; 0 is used when nothing is stored.
        Log("Garage_VehicleNo:" + PreferenceStore.GetInt("CurrentVehicle", 0).ToString(CultureInfo.InvariantCulture) + "_Selected");
    }

    public void OpenExitScreen()
    {
        Click();
        Hide(mainScreen);
        Show(exitScreen);
        Log("MainMenu_ExitScreen_Opened");
        AdsWrapper.GetInstance()?.ShowMediumBannerBottomLeft();
    }

    public void QuitConfirm()
    {
        Click();
        Application.Quit();
    }

    /// <summary>
    /// Shares the gated return, so cancelling may also bring an interstitial; it also hides the
    /// banner that OpenExitScreen asked for.
    /// </summary>
    public void CancelQuit() => backToMainScreen();

    public void OpenProfile(bool isProfile)
    {
        Click();
        // Kept until the flow ends, where SaveProfile or LeaveProfileFlow uses it to choose
        // between garage and main screen.
        isGarageProfile = isProfile;
        Show(avatarScreen);
        Hide(mainScreen);
        Hide(garageScreen);
        Hide(profileScreen);
        Log("MainMenu_ProfileScreen_Opened");
    }

    public void OpenAvatar()
    {
        Click();
        Show(avatarScreen);
        Hide(profileScreen);
        Hide(flagScreen);
    }

    /// <summary>
    /// Back uses this to step from the name panel to the flags, and OpenAvatar to step from the
    /// flags to the avatars.
    /// </summary>
    public void OpenFlag()
    {
        Click();
        Show(flagScreen);
        Hide(profileScreen);
    }

    public void openDailyReward()
    {
        Click();
        // Opens over the main screen without hiding it, so closing only has to hide this panel.
        Show(dailyRewardScreen);
        Log("MainMenu_DailyReward_Opened");
    }

    public void closeDailyReward()
    {
        Click();
        Hide(dailyRewardScreen);
    }

    public void closeRewardSuccess()
    {
        Click();
        Gated(() =>
        {
            Hide(rewardSuccess);
            Show(dailyRewardScreen);
            AdsWrapper.GetInstance()?.HideMediumBannerBottomLeft();
        });
    }

    public void closeCheckPointModeLocked()
    {
        Click();
        Show(modeScreen);
        Hide(checkPointModeLockedPanel);
    }

    /// <summary>The checkpoint-mode button while that mode is locked: offer the rewarded unlock.</summary>
    public void OpenCheckPointModeLocked()
    {
        Click();
        Hide(modeScreen);
        Show(checkPointModeLockedPanel);
    }

    public void StoryMode()
    {
        Click();
        // As with the other notices, a newer press keeps the pop-up its full time.
        _soonRoutine?.Stop();
        _soonRoutine = StartRoutine(ShowPopup(UnderDevelopment, 3f));
    }

    /// <summary>
    /// Null until the first StoryMode press; held so that the next press can stop the routine still
    /// running.
    /// </summary>
    private Routine? _soonRoutine;

    public void closeUnderDevelopmentMode()
    {
        Click();
        Hide(UnderDevelopment);
    }

    public void StuntMode()
    {
        Click();
        Application.OpenURL(StuntModeURL);
    }

    public void RateApp() { Click(); Application.OpenURL(rateURL); }
    public void MoreGames() { Click(); Application.OpenURL(moreGamesURL); }
    public void PrivacyPolicy() { Click(); Application.OpenURL(privacyURL); }
    public void GameAd() { Click(); Application.OpenURL(adURL); }

    public void BusDrivingMode() { }

    /// <summary>Called by the orbit camera while the player drags; the menu keeps its interface as it is.</summary>
    public void UIFadeDisable() { }

    public void UIFadeEnable() { }

    /// <summary>
    /// Esc: back one screen from whatever is on top; on the main screen, the prompt that asks before quitting.
    /// An edit in progress ends first.
    /// </summary>
    public void Back()
    {
        if (EventSystem.CurrentSelected is InputField { IsFocused: true })
        {
            EventSystem.SetSelected(null);
            return;
        }
        // The tests below run from overlays down to the screens under them, and only the first
        // match acts. Several panels can be active together: with the daily reward open the main
        // screen is active too, and testing that first would open the quit prompt instead of
        // closing the reward.
        var rate = AdsWrapper.GetInstance()?.rateUs;
        if (rate is not null && Showing(rate.panel)) rate.Hide();
        else if (Showing(exitScreen)) CancelQuit();
        else if (Showing(settingScreen)) SettingExit();
        else if (Showing(UnderDevelopment)) closeUnderDevelopmentMode();
        else if (Showing(insufficientScreen)) Hide(insufficientScreen);
        else if (Showing(rewardSuccess)) closeRewardSuccess();
        else if (Showing(dailyRewardScreen)) CloseDailyRewardAsItsButtonDoes();
        else if (Showing(checkPointModeLockedPanel)) closeCheckPointModeLocked();
        else if (Showing(levelScreen)) backToModeScreen();
        else if (Showing(checkPointLevels)) backToCheckPointModeScreen();
        else if (Showing(modeScreen)) BackFromMode();
        else if (Showing(garageScreen)) CloseGarage();
        else if (Showing(profileScreen)) OpenFlag();
        else if (Showing(flagScreen)) OpenAvatar();
        else if (Showing(avatarScreen)) LeaveProfileFlow();
        else if (Showing(mainScreen)) OpenExitScreen();
    }

    // The panel's own close also refreshes the coin labels.
    private void CloseDailyRewardAsItsButtonDoes()
    {
        // With no DailyRewardSystem in the scene, only the panel is hidden.
        if (SceneObject.FindFirstObjectOfType<DailyRewardSystem>() is { } daily) daily.Back();
        else closeDailyReward();
    }

    // Leaving the avatar step keeps the choices as they were and returns where the flow began.
    private void LeaveProfileFlow()
    {
        Click();
        Hide(avatarScreen);
        // The first menu of a run opens the avatar step from Start without OpenProfile, so the
        // flag still has its default false and this leads to the main screen.
        if (isGarageProfile) Show(garageScreen);
        else Show(mainScreen);
    }
}
