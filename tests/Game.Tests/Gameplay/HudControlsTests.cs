/*
 * Operates the gameplay scene's radio, gear, weather and camera controls as a player would, then
 * checks the game state, render settings and stored preferences behind them. In the first class,
 * Drive must run first: it brings the game to a running engine with music and sets the manager
 * field the helpers rely on. Use then sends a key tap or a button click and lets frames pass
 * before the assertions. The second class does its own start-up and follows the look-around camera
 * from opening to refusal while moving.
 */
using Curbside.Engine.Core;
using Curbside.Engine.Packages.Vehicles;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Gameplay;
using Curbside.Game.Scenes;
using Curbside.TestFixtures;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>The radio, hold-gear and weather controls of the shipped gameplay scene, through their buttons and keys.</summary>
public sealed class HudControlsTests : IDisposable
{
    private readonly GameTestHost g = new();
    private readonly TappingKeyboard keys = new();
    /// <summary>
    /// Empty until Drive assigns it, and reassigned after a level restart because that brings a new
    /// manager.
    /// </summary>
    private GameManager gm = null!;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets a fresh host
    /// and this disposes of it.
    /// </summary>
    public void Dispose() => g.Dispose();

    /// <summary>
    /// Order matters: the keyboard and the ads preference are put in place before the first scene
    /// loads, so the scene starts with both already set.
    /// </summary>
    private void Drive()
    {
        g.Engine.InputDevice = keys;
        g.Prefs.SetInt(Curbside.Game.Ads.AdsWrapper.AdsRemovedKey, 1);
        g.Engine.LoadFirstScene(0);
        g.Host.StepFrame();
        gm = g.StartLevel(0, 0);
        gm.myTrafficComponent!.SceneObject.SetActive(false);
        gm.aiCOntroller!.SceneObject.SetActive(false);
        g.RunToEngineButton();
        UiTestDriver.Click(g.Host, gm.engineButton!.GetComponent<Button>()!);
        // The music starts two seconds after the engine.
        g.Host.Step(2.2f);
    }

    /// <summary>
    /// Finds UI objects only, since it searches by RectTransform, and includes hidden ones such as
    /// a closed panel. The first match wins when names repeat, and no match throws.
    /// </summary>
    private SceneObject Named(string name) =>
        SceneObject.FindObjectsOfType<RectTransform>(includeInactive: true).First(r => r.SceneObject.Name == name).SceneObject;

    /// <summary>
    /// Zero-based position of the current clip in the playlist, or -1 if the clip is not in it;
    /// index 1 is the one labelled TRACK 2.
    /// </summary>
    private int Track => gm.musicClips.IndexOf(gm.musicSound!.clip!);
    private VehicleController Truck => gm.mainVehicle!.GetComponent<VehicleController>()!;

    /// <summary>
    /// A given key takes priority and the button name is then ignored, which is why the key-only
    /// volume case can pass an empty name. The frames stepped here let the game react before the
    /// caller asserts.
    /// </summary>
    private void Use(string button, KeyCode? key)
    {
        if (key is { } k)
        {
            keys.Tap(k);
            g.Host.StepFrame();
        }
        else
        {
            UiTestDriver.Click(g.Host, Named(button).GetComponent<Button>()!);
        }
        g.Host.StepFrame();
    }

    [Theory]
    [InlineData("previous", false)]
    [InlineData("previous", true)]
    [InlineData("next", false)]
    [InlineData("next", true)]
    [InlineData("play/pause", false)]
    [InlineData("play/pause", true)]
    [InlineData("track", false)]
    [InlineData("track", true)]
    [InlineData("quieter", true)]
    [InlineData("hold gear 2", false)]
    [InlineData("hold gear 2", true)]
    [InlineData("hold gear 3", true)]
    public void Each_radio_and_gear_operation_works_from_its_HUD_button_and_from_its_key(string operation, bool byKey)
    {
        Drive();
        Assert.True(gm.musicSound!.isPlaying);
        Assert.Equal(0, Track);
        switch (operation)
        {
            case "previous":
                Use("Previous", byKey ? KeyCode.B : null);
                // Going back from the first track wraps round to the last one.
                Assert.Equal(gm.musicClips.Count - 1, Track);
                break;
            case "next":
                Use("Next", byKey ? KeyCode.N : null);
                Assert.Equal(1, Track);
                Assert.True(gm.musicSound.isPlaying);
                break;
            case "play/pause":
                Use("PlayPause", byKey ? KeyCode.P : null);
                Assert.False(gm.musicSound.isPlaying);
                // While the music is paused the button shows the resume picture, so its sprite
                // tells what the next press will do.
                Assert.Same(gm.musicResumeSprite, gm.musicPauseBtn!.Sprite);
                Use("PlayPause", byKey ? KeyCode.P : null);
                Assert.True(gm.musicSound.isPlaying);
                break;
            case "track":
                Use("Track", byKey ? KeyCode.M : null);
                Assert.Equal(1, Track);
                Assert.Equal("TRACK 2", Named("Track").GetComponentInChildren<Text>()!.Value);
                break;
            case "quieter":
                var stored = g.Prefs.GetFloat("MUSIC", 1f);
                Use("", KeyCode.Minus);
                Assert.Equal(0.9f, gm.musicSound.volume, 3);
                Assert.Equal(0.9f, gm.musicSliderGamePlay!.Value, 3);
                // Both reads use the same default, so this holds whether the preference is absent
                // or merely unchanged: the key alters the live volume only.
                Assert.Equal(stored, g.Prefs.GetFloat("MUSIC", 1f));
                break;
            default:
                // The gear is the last character of the operation name, so only single digits
                // work. For "hold gear 2", '2' - '0' gives 2, the button is Gear2 and the key is
                // Alpha1 + 1, that is Alpha2.
                var gear = operation[^1] - '0';
                Use("Gear" + gear, byKey ? KeyCode.Alpha1 + (gear - 1) : null);
                Assert.Equal(gear, Truck.heldGear);
                // Held: the automatic box leaves it while the truck rolls, until the same preset lets it choose.
                g.Host.Input.SetKey(KeyCode.W, true);
                g.Host.Step(1.5f);
                Assert.Equal(gear, Truck.currentGear);
                Use("Gear" + gear, byKey ? KeyCode.Alpha1 + (gear - 1) : null);
                // Zero means that no gear is held, so the second press has handed the choice back
                // to the automatic box.
                Assert.Equal(0, Truck.heldGear);
                g.Host.Input.SetKey(KeyCode.W, false);
                break;
        }
    }

    [Fact]
    public void The_HUD_music_slider_sets_the_volume_without_storing_it()
    {
        Drive();
        // A click at the centre of the slider should set about half volume; the range below leaves
        // room for the handle and layout.
        UiTestDriver.ClickAt(g.Host, Named("RadioVolume").GetComponent<RectTransform>()!.ScreenRect.Center);
        g.Host.StepFrame();
        Assert.InRange(gm.musicSound!.volume, 0.4f, 0.6f);
        // The key must be absent altogether, so this also fails if anything during start-up writes
        // the music preference.
        Assert.False(g.Prefs.HasKey("MUSIC"));
    }

    /// <summary>
    /// Needs Drive to have run. It pauses through the manager, then reaches the weather panel by
    /// its button, checking each screen on the way so that a failure shows which step broke.
    /// </summary>
    private void OpenWeather()
    {
        gm.Pause();
        g.Host.StepFrames(2);
        Assert.True(gm.pauseScreen!.ActiveSelf);
        UiTestDriver.Click(g.Host, GameTestHost.ButtonLabelled(gm.pauseScreen, "WEATHER"));
        g.Host.StepFrame();
        Assert.True(Named("WeatherPanel").ActiveSelf);
    }

    [Fact]
    public void The_pause_screen_toggles_rain_and_snow_and_switches_the_sky()
    {
        Drive();
        OpenWeather();
        Use("RainToggle", null);
        Assert.True(gm.rain!.ActiveSelf);
        Use("RainToggle", null);
        Assert.False(gm.rain.ActiveSelf);
        Use("SnowToggle", null);
        Assert.True(gm.snow!.ActiveSelf);
        Use("SkyNight", null);
        // Compared by reference: the active sky must be the very object the manager holds, not one
        // that looks alike.
        Assert.Same(gm.skyboxNight, RenderSettings.Current.Sky);
        Use("SkyDay", null);
        Assert.Same(gm.skyboxDay, RenderSettings.Current.Sky);
    }

    [Fact]
    public void A_weather_preset_chosen_in_the_pause_screen_is_stored_and_comes_back_in_the_next_level_until_AUTO()
    {
        Drive();
        OpenWeather();
        Use("WeatherSNOW", null);
        // The -1 is what comes back when nothing was stored.
        Assert.Equal(LevelWeather.Snow, g.Prefs.GetInt(LevelWeather.PrefsKey, -1));
        Assert.Equal(1f, RenderSettings.Current.SnowCover);
        Assert.True(gm.snow!.ActiveSelf);
        // The chosen preset's button is disabled, which marks it as the current choice.
        Assert.False(Named("WeatherSNOW").GetComponent<Button>()!.Interactable);
        UiTestDriver.Click(g.Host, GameTestHost.ButtonLabelled(Named("WeatherPanel"), "DONE"));
        g.Host.StepFrame();
        UiTestDriver.Click(g.Host, GameTestHost.ButtonLabelled(gm.pauseScreen!, "RESUME"));
        // The pause screen may take some frames to close, so up to 300 are allowed before the
        // restart.
        Assert.True(g.Host.RunUntil(() => !gm.pauseScreen!.ActiveSelf, 300));

        gm.Restart();
        // A different manager instance is the sign that the restarted level has loaded. The field
        // must then be refreshed, or later checks would look at the old level's objects.
        g.Host.RunUntil(() => GameManager.instance is { } next && next != gm, 900);
        gm = g.Game;
        g.Host.StepFrames(3);
        Assert.True(gm.snow!.ActiveSelf);
        Assert.Equal(1f, RenderSettings.Current.SnowCover);
        Assert.Same(SkyMaterial.Overcast, RenderSettings.Current.Sky);

        OpenWeather();
        Use("WeatherAuto", null);
        // AUTO removes the stored preference instead of saving a value for it, and the level goes
        // back to its own weather, which here has no snow.
        Assert.False(g.Prefs.HasKey(LevelWeather.PrefsKey));
        Assert.Equal(0f, RenderSettings.Current.SnowCover);
        Assert.False(gm.snow.ActiveSelf);
    }
}

/// <summary>
/// Checks that the look-around camera opens only while the truck stands, turns by itself and by
/// dragging, and hands back to the chase camera.
/// </summary>
public sealed class LookAroundTests : IDisposable
{
    private readonly GameTestHost g = new();
    private readonly TappingKeyboard keys = new();

    public void Dispose() => g.Dispose();

    [Fact]
    public void L_opens_the_look_around_camera_while_the_truck_stands_a_drag_turns_it_and_BACK_returns_to_the_chase_camera()
    {
        g.Engine.InputDevice = keys;
        g.Prefs.SetInt(Curbside.Game.Ads.AdsWrapper.AdsRemovedKey, 1);
        g.Engine.LoadFirstScene(0);
        g.Host.StepFrame();
        var gm = g.StartLevel(0, 0);
        g.RunToEngineButton();
        UiTestDriver.Click(g.Host, gm.engineButton!.GetComponent<Button>()!);
        g.Host.Step(gm.camShakeDuration + 0.2f);
        var look = SceneObject.FindObjectsOfType<Curbside.Game.Gameplay.Hud.LookAround>().Single();
        var rotator = look.rotator!;

        keys.Tap(KeyCode.L);
        g.Host.StepFrames(2);
        Assert.True(look.Active);
        Assert.True(rotator.SceneObject.ActiveSelf);
        Assert.False(gm.vehicleCamera!.ActiveSelf);
        // Yaw is sampled before the wait and again before the drag, so each check measures only
        // the turning since its own sample.
        var yaw = rotator._rotationY;
        g.Host.Step(1f);
        Assert.True(rotator._rotationY > yaw, "it keeps turning on its own");
        yaw = rotator._rotationY;
        // The pointer moves 300 pixels to the right at constant height, which must raise the yaw
        // by more than 30.
        UiTestDriver.Drag(g.Host, new System.Numerics.Vector2(400, 400), new System.Numerics.Vector2(700, 400));
        Assert.True(rotator._rotationY > yaw + 30f, $"{yaw} -> {rotator._rotationY}");

        UiTestDriver.Click(g.Host, GameTestHost.ButtonLabelled(look.canvas!, "BACK"));
        g.Host.StepFrame();
        Assert.False(look.Active);
        Assert.True(gm.vehicleCamera.ActiveSelf);
        Assert.False(rotator.SceneObject.ActiveSelf);

        // Not while driving.
        g.Host.Input.SetKey(KeyCode.W, true);
        g.Host.Step(2f);
        keys.Tap(KeyCode.L);
        g.Host.StepFrames(2);
        Assert.False(look.Active);
        g.Host.Input.SetKey(KeyCode.W, false);
    }
}
