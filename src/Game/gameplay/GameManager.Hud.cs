using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Packages.Vehicles;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Gameplay;

/// <summary>The level controller's HUD operations: music, weather, sky, horn, gears, camera views and the sound and control settings.</summary>
public sealed partial class GameManager
{
    // ---- HUD controls and sound settings ---------------------------------------------------------------------

    /// <summary>The shared button click, for HUD parts that live outside this component.</summary>
    public void PlayClickSound() => PlayClick();

    private void PlayClick()
    {
        if (PlayerSettings.EffectsOn) clickSound?.Play();
    }


    public void playGamePlayMusic()
    {
        if (isMusicStartFirstTime) return;
        isMusicStartFirstTime = true;
        Schedule(() => musicSound?.Play(), 2f);
    }

    public void pauseMusic()
    {
        PlayClick();
        if (musicSound is null) return;
        if (musicSound.isPlaying)
        {
            musicSound.Pause();
            if (musicPauseBtn is not null) musicPauseBtn.Sprite = musicResumeSprite;
        }
        else
        {
            musicSound.Play();
            if (musicPauseBtn is not null) musicPauseBtn.Sprite = musicPauseSprite;
        }
    }

    public void NextMusic()
    {
        PlayClick();
        if (musicClips.Count == 0 || musicSound is null) return;
        countMusic++;
        if (countMusic > 3) countMusic = 0;
        SetMusicClip(countMusic, toggleMusic == 0);
    }

    public void PreviousMusic()
    {
        PlayClick();
        if (musicClips.Count == 0 || musicSound is null) return;
        if (countMusic < 1) countMusic = musicClips.Count;
        countMusic--;
        SetMusicClip(countMusic, toggleMusic == 0);
    }

    public void ToggleMusic()
    {
        PlayClick();
        if (musicClips.Count == 0 || musicSound is null) return;
        toggleMusic++;
        if (toggleMusic >= musicClips.Count) toggleMusic = 0;
        SetMusicClip(toggleMusic, true);
    }

    private void SetMusicClip(int index, bool play)
    {
        // The playlist is expected to hold four clips; a shorter one must not index past its end.
        if (index < 0 || index >= musicClips.Count) return;
        musicSound!.clip = musicClips[index];
        if (play) musicSound.Play();
    }

    public void sliderMusic()
    {
        if (musicSound is not null && musicSliderGamePlay is not null) musicSound.volume = musicSliderGamePlay.Value;
    }

    public void MusicSetting()
    {
        if (musicSlider is null) return;
        if (musicSound is not null) musicSound.volume = musicSlider.Value;
        PlayerSettings.SetMusicVolume(musicSlider.Value);
    }

    public void SFXSetting()
    {
        if (sfxSlider is null) return;
        effectsGroup.Volume = sfxSlider.Value;
        PlayerSettings.SetEffectsVolume(sfxSlider.Value);
        UpdateSFXValues();
    }

    public void toggleRain()
    {
        PlayClick();
        rain?.SetActive(rainCount == 0);
        rainCount = rainCount == 0 ? 1 : 0;
    }

    public void toggleSnow()
    {
        PlayClick();
        snow?.SetActive(snowCount == 0);
        snowCount = snowCount == 0 ? 1 : 0;
    }

    /// <summary>Rain and snow as a weather preset sets them; the next toggle press then flips from there.</summary>
    public void SetWeatherEffects(bool rainOn, bool snowOn)
    {
        rain?.SetActive(rainOn);
        snow?.SetActive(snowOn);
        rainCount = rainOn ? 1 : 0;
        snowCount = snowOn ? 1 : 0;
    }

    public void ChangeSkybox(int countSkybox)
    {
        PlayClick();
        var sky = countSkybox == 1 ? skyboxNight : skyboxDay;
        if (sky is not null) RenderSettings.Current.SetSky(sky);
    }

    public void HornSound()
    {
        PlayClick();
        if (hornSound is null || hornClips.Count == 0) return;
        hornSound.clip = hornClips[hornCount];
        hornSound.Play();
        hornCount++;
        if (hornCount >= hornClips.Count) hornCount = 0;
    }

    /// <summary>
    /// Engages reverse when the truck is going forward and drive when it is in reverse. The choice follows the truck's
    /// real gear (also when the brake key put it in reverse), so one press always does what the button shows.
    /// </summary>
    public void toggleTruckGear()
    {
        var vehicle = mainVehicle?.GetComponent<VehicleController>();
        if (vehicle is not null) toggleNum = vehicle.currentGear < 0 ? 0 : 1;
        if (toggleNum == 1)
        {
            changeVehicleGear(2);
            toggleNum = 0;
        }
        else
        {
            changeVehicleGear(0);
            toggleNum = 1;
        }
    }

    /// <summary>True while the complete or game-over screen is up (pause keys do nothing then).</summary>
    public static bool IsEndScreenUp(GameManager gm) =>
        gm.levelCompleteScreen is { ActiveSelf: true } || gm.gameOverScreen is { ActiveSelf: true };

    /// <summary>Near, far, high: the next chase-camera view, remembered for the next run.</summary>
    public void CycleCameraView()
    {
        if (vehicleCamera?.GetComponent<Presentation.ChaseCameraViews>() is not { } views) return;
        views.Next();
    }

    public void speed1x() => SetGear(1);
    public void speed2x() => SetGear(2);
    public void speed3x() => SetGear(3);

    /// <summary>
    /// Puts the truck in <paramref name="gear"/> and holds it there, as the automatic box would change it again at
    /// once; the same preset again lets the box choose.
    /// </summary>
    private void SetGear(int gear)
    {
        PlayClick();
        if (mainVehicle?.GetComponent<VehicleController>() is not { } vehicle) return;
        if (vehicle.heldGear == gear)
        {
            vehicle.heldGear = 0;
            return;
        }
        vehicle.heldGear = gear;
        if (vehicle.currentGear > 0) vehicle.currentGear = gear;
    }

    public void ControlSetting(int index)
    {
        PlayClick();
        PlayerSettings.SetControl(index);
        (SceneObject? on1, SceneObject? on2, SceneObject? on3, SceneObject? off1, SceneObject? off2, SceneObject? off3, VehicleInputMode mode) choice;
        switch (index)
        {
            case 0: choice = (controlSteeringGreen, controlButtonsGray, controlTiltGray, controlTiltGreen, controlArrowGreen, controlSteeringGray, VehicleInputMode.SteeringWheel); break;
            case 1: choice = (controlArrowGreen, controlTiltGray, controlSteeringGray, controlSteeringGreen, controlTiltGreen, controlButtonsGray, VehicleInputMode.TouchButtons); break;
            case 2: choice = (controlTiltGreen, controlButtonsGray, controlSteeringGray, controlSteeringGreen, controlArrowGreen, controlTiltGray, VehicleInputMode.Tilt); break;
            default: return;
        }
        choice.on1?.SetActive(true);
        choice.on2?.SetActive(true);
        choice.on3?.SetActive(true);
        choice.off1?.SetActive(false);
        choice.off2?.SetActive(false);
        choice.off3?.SetActive(false);
        VehicleSettings.InputMode = choice.mode;
    }

    private void LoadMusic_SFX()
    {
        var music = PlayerSettings.MusicVolume;
        var sfx = PlayerSettings.EffectsVolume;
        if (musicSound is not null) musicSound.volume = music;
        AudioListener.volume = 1f;
        effectsGroup.Volume = sfx;
        musicSlider?.SetValueWithoutNotify(music);
        sfxSlider?.SetValueWithoutNotify(sfx);
        UpdateSFXValues();
    }

    private void UpdateSFXValues()
    {
        var v = PlayerSettings.StoredEffectsVolume;
        foreach (var source in allSFX)
            if (source is not null) source.volume = v;
    }

    private void changeVehicleGear(int direction)
    {
        gearDirection = direction;
        if (PlayerSettings.EffectsOn) gearShiftSound?.Play();
        var vehicle = mainVehicle?.GetComponent<VehicleController>();
        switch (direction)
        {
            case 2:
                reverseSound?.Play();
                vehicle?.ShiftToGear(-1);
                if (vehicle is not null) vehicle.NGear = false;
                break;
            case 1:
                if (vehicle is not null) vehicle.NGear = true;
                break;
            case 0:
                reverseSound?.Stop();
                vehicle?.ShiftToGear(1);
                if (vehicle is not null) vehicle.NGear = false;
                break;
        }
    }
}
