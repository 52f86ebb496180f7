/*
 * Applies each setting as it changes and stores it through PlayerSettings or PreferenceStore, so
 * Start can restore it. The profile steps run in order: SaveAvatar leads to the flags, SaveFlag to
 * the name panel, and SaveProfile, called by ProfileManager, ends the flow. Avatar and flag ids
 * also go into static properties that outlive this component.
 */
using Curbside.Engine.Core;
using Curbside.Engine.Packages.Vehicles;
using Curbside.Engine.Persistence;
using Curbside.Engine.Rendering;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Menus;

/// <summary>The main menu's settings (controls, sound, quality) and the profile steps.</summary>
public sealed partial class MenuManager
{
    // ---- settings -------------------------------------------------------------------------------------------

    public void ControlSetting(int index)
    {
        // Start also calls this with the stored control, so the icons and the vehicle input mode
        // agree from the beginning.
        Click();
        (SceneObject? on1, SceneObject? on2, SceneObject? on3, SceneObject? off1, SceneObject? off2, SceneObject? off3, VehicleInputMode mode)? choice = index switch
        {
            0 => (controlSteeringGreen, controlButtonsGray, controlTiltGray, controlTiltGreen, controlArrowGreen, controlSteeringGray, VehicleInputMode.SteeringWheel),
            1 => (controlArrowGreen, controlTiltGray, controlSteeringGray, controlSteeringGreen, controlTiltGreen, controlButtonsGray, VehicleInputMode.TouchButtons),
            2 => (controlTiltGreen, controlButtonsGray, controlSteeringGray, controlSteeringGreen, controlArrowGreen, controlTiltGray, VehicleInputMode.Tilt),
            _ => null,
        };
        // An index outside 0 to 2 gives null and leaves icons and input mode as they were.
        if (choice is { } c)
        {
            Show(c.on1);
            Show(c.on2);
            Show(c.on3);
            Hide(c.off1);
            Hide(c.off2);
            Hide(c.off3);
            VehicleSettings.InputMode = c.mode;
        }
        PlayerSettings.SetControl(index);
    }

    public void MusicSetting()
    {
        if (musicSlider is null) return;
        if (mainmenuMusic is not null) mainmenuMusic.volume = musicSlider.Value;
        PlayerSettings.SetMusicVolume(musicSlider.Value);
    }

    public void SFXSetting()
    {
        if (sfxSlider is null) return;
        // Stored first because UpdateSfxVolumes reads the stored volume, not the slider.
        PlayerSettings.SetEffectsVolume(sfxSlider.Value);
        UpdateSfxVolumes();
    }

    /// <summary>Steps the graphics quality by <paramref name="step"/> levels (wrapping) and remembers the choice.</summary>
    public void QualitySetting(int step)
    {
        Click();
        var count = QualitySettings.names.Length;
        // C# remainders keep the sign, hence the second addition and remainder. With three levels,
        // stepping -1 from 0 gives -1, then 2; stepping +1 from 2 gives 0. At least one level must
        // exist.
        var level = ((QualitySettings.GetQualityLevel() + step) % count + count) % count;
        QualitySettings.SetQualityLevel(level);
        // The presence of this key also stops VehicleSelection from picking a level by memory
        // size, which would override the player's choice.
        PreferenceStore.SetInt(QualityKey, level);
        PreferenceStore.SetInt(Curbside.Game.Presentation.Tweaks.QualityChosenKey, 1);
        ShowQuality();
    }

    /// <summary>Where the player's quality choice is kept.</summary>
    public const string QualityKey = "QualitySetting";

    /// <summary>Puts the stored quality choice in force; an unknown value leaves the engine's level alone.</summary>
    public static void ApplyStoredQuality()
    {
        if (!PreferenceStore.HasKey(QualityKey)) return;
        var stored = PreferenceStore.GetInt(QualityKey, 0);
        if (stored >= 0 && stored < QualitySettings.names.Length) QualitySettings.SetQualityLevel(stored);
    }

    private void ShowQuality()
    {
        // Shows the engine's level, not the stored one, so callers must set the level first.
        if (qualityTxt is not null) qualityTxt.Value = QualitySettings.names[Math.Clamp(QualitySettings.GetQualityLevel(), 0, QualitySettings.names.Length - 1)];
    }

    // ---- profile --------------------------------------------------------------------------------------------

    public void SaveAvatar(int id, Sprite? s)
    {
        Click();
        Show(flagScreen);
        Hide(profileScreen);
        Hide(avatarScreen);
        selectedAvatar = id;
        // The instance field is lost when the menu scene is rebuilt; this static copy lasts for
        // the run.
        RunAvatar = id;
        if (avatarImg is not null) avatarImg.Sprite = s;
        if (avatarImgGarage is not null) avatarImgGarage.Sprite = s;
    }

    public void SaveFlag(int id, Sprite? s)
    {
        Click();
        // Unlike the avatar, the flag is recorded only when the transition runs, which may be
        // after an interstitial.
        Gated(() =>
        {
            Hide(avatarScreen);
            Hide(flagScreen);
            Show(profileScreen);
            selectedFlag = id;
            RunFlag = id;
            if (FlagImg is not null) FlagImg.Sprite = s;
            if (FlagImgGarage is not null) FlagImgGarage.Sprite = s;
        });
    }

    public void SaveProfile(string name, string age)
    {
        Click();
        Hide(avatarScreen);
        Hide(flagScreen);
        Hide(profileScreen);
        name ??= "";
        // An empty name shows the default but writes nothing, so a name stored earlier stays in
        // the preferences.
        if (name.Length == 0) ShowName(DefaultName);
        else
        {
            // Only the label is tidied; the name is stored as typed. Twenty plain letters are
            // stored whole but shown as fifteen and an ellipsis.
            ShowName(name);
            PreferenceStore.SetString("Name", name);
        }
        if (isGarageProfile)
        {
            Show(garageScreen);
            Hide(mainScreen);
        }
        else
        {
            Show(mainScreen);
            Hide(garageScreen);
        }
    }
}
