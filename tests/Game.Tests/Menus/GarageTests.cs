/*
 * Drives the garage of the real menu scene by pressing its buttons, dragging and scrolling, then
 * checks coins, unlocks, the chosen truck and the camera. OpenGarage has to run first in the tests
 * that use the screen, because it loads the menu and fills the field the other helpers read.
 * Preferences carry the result onward: a truck unlocked and chosen here is the one a level started
 * in the same host spawns. Recorders take the place of the ad networks and the analytics sink, and
 * a test sets the outcome of the next rewarded ad before pressing its button.
 */
using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.TestFixtures;
using Curbside.Game.Gameplay;
using Curbside.Game.Menus;
using Curbside.Game.Scenes;
using Curbside.Game.Tests.Gameplay;

using Curbside.Game.Tests.Ads;

namespace Curbside.Game.Tests.Menus;

/// <summary>The garage of the real menu scene: its own buttons pressed through the UI's click path.</summary>
public sealed class GarageTests : IDisposable
{
    private readonly GameTestHost _g = new();
    private readonly RecordingAdNetworks _ads;
    private readonly RecordingAnalyticsSink _analytics;
    private MenuManager _menu = null!;

    public GarageTests()
    {
        _analytics = _g.InstallAnalytics();
        _ads = _g.InstallAds();
    }

    public void Dispose() => _g.Dispose();

    /// <summary>
    /// Valid once OpenGarage has set _menu.
    /// </summary>
    private VehicleSelection Garage => _menu.garageScreen!.GetComponent<VehicleSelection>()!;
    private SceneObject Screen => _menu.garageScreen!;

    /// <summary>Opens the menu on its main screen and enters the garage through its button; the camera glides in.</summary>
    private void OpenGarage(int cash)
    {
        // The cash is stored before the scene loads, so the garage opens with the right balance.
        _g.Prefs.SetInt("TotalCash", cash);
        // A claim made just now keeps the daily reward shut; a later visit of the run skips the avatar screens.
        _g.ClaimDailyRewardNow();
        MenuManager.isAvatarShowing = false;
        _g.Engine.LoadFirstScene(_g.Engine.Scenes.GetDefinition(SceneNames.Menu)!.BuildIndex);
        _g.Host.StepFrame();
        _menu = MenuManager.instance!;
        UiTestDriver.Click(_g.Host, GameTestHost.ButtonLabelled(_menu.mainScreen!, "PLAY"));
        Assert.True(Screen.ActiveSelf);
        // Lets the opening glide finish, so that camera values read afterwards are at rest.
        _g.Host.Step(2f);
    }

    private void Press(string label) => UiTestDriver.Click(_g.Host, GameTestHost.ButtonLabelled(Screen, label));

    private void ShowTruck(int index)
    {
        // Presses count from the truck on show, so this reaches the index just after the garage
        // has opened on truck 0.
        for (var i = 0; i < index; i++) Press(">");
        _g.Host.Step(2f);
        Assert.Equal(index, Garage.currentVehicleIndex);
    }

    /// <summary>
    /// The price is 5000: exactly that much is enough and leaves 0, 7000 leaves 2000, and 4999
    /// stays untouched.
    /// </summary>
    [Theory]
    [InlineData(5000, true)]
    [InlineData(7000, true)]
    [InlineData(4999, false)]
    public void Buying_needs_the_full_price_and_too_few_coins_show_the_notice_for_three_seconds(int cash, bool bought)
    {
        OpenGarage(cash);
        ShowTruck(1);
        Assert.True(Garage.buyBtn!.ActiveSelf);
        Assert.False(Garage.playBtn!.ActiveSelf);

        Press("BUY");

        Assert.Equal(bought ? cash - 5000 : cash, _g.Prefs.GetInt("TotalCash"));
        Assert.Equal(bought ? 1 : 0, _g.Prefs.GetInt("Vehicle1"));
        Assert.Equal(bought, Garage.playBtn.ActiveSelf);
        Assert.Equal(!bought, Garage.buyBtn.ActiveSelf);
        Assert.Equal(bought ? 1 : 0, _analytics.Names().Count(n => n == "Purchase_Vehicle_1Success"));
        var notice = _menu.insufficientScreen!;
        Assert.Equal(!bought, notice.ActiveSelf);
        // The rest concerns the notice, which a successful purchase does not show.
        if (bought) return;
        // A new attempt restarts the three seconds.
        _g.Host.Step(2f);
        Press("BUY");
        // This is 4.5 seconds after the first press, so a notice still open proves the restart.
        // The next step brings it to 3.1 seconds after the second press, just past the limit.
        _g.Host.Step(2.5f);
        Assert.True(notice.ActiveSelf);
        _g.Host.Step(0.6f);
        Assert.False(notice.ActiveSelf);
    }

    [Fact]
    public void A_locked_truck_is_refused_for_play_and_an_unlocked_one_is_stored_and_driven_in_the_level()
    {
        OpenGarage(0);
        ShowTruck(2);
        // Called directly because a locked truck hides its play button; the refusal has to sit in
        // Play itself.
        Garage.Play();
        // A missing key is checked and not the value, since reading 0 could also mean that the
        // first truck was stored.
        Assert.False(_g.Prefs.HasKey("CurrentVehicle"));
        Assert.False(_menu.modeScreen!.ActiveSelf);

        // With no coins in hand, a paid-out ad is the way to unlock this truck.
        _ads.Reward = RewardOutcome.Pay;
        Press("WATCH AD");
        Assert.Equal(1, _g.Prefs.GetInt("Vehicle2"));
        Assert.Equal(1, _analytics.Names().Count(n => n == "Vehicle2_RewardAd_Clicked"));
        Press("PLAY");
        Assert.Equal(2, _g.Prefs.GetInt("CurrentVehicle"));
        Assert.True(_menu.modeScreen.ActiveSelf);
        Assert.False(Screen.ActiveSelf);

        var gm = _g.StartLevel(0, 0);
        _g.SkipToTruck();
        Assert.Equal(2, gm.currentVehicle);
        // Indexes start at 0 and truck names at 1, so index 2 spawns Truck3.
        Assert.Equal("Truck3", gm.mainVehicle!.Name);
    }

    [Fact]
    public void Without_an_advertisement_nothing_is_paid_or_unlocked_and_the_menu_says_so()
    {
        OpenGarage(100);
        ShowTruck(1);
        // The same buttons are pressed with a failing and then a paying ad, so the outcome alone
        // explains the difference in coins.
        _ads.Reward = RewardOutcome.Fail;
        Press("+1000");
        Assert.Equal(100, _g.Prefs.GetInt("TotalCash"));
        Assert.True(_menu.RewardNotAvailable!.ActiveSelf);
        Press("WATCH AD");
        Assert.Equal(0, _g.Prefs.GetInt("Vehicle1"));
        Assert.True(Garage.CurrentStatus!.isLock);

        _ads.Reward = RewardOutcome.Pay;
        Press("+1000");
        Assert.Equal(1100, _g.Prefs.GetInt("TotalCash"));
        Assert.Equal("1100", Garage.cashTxt!.Value);
    }

    [Fact]
    public void Trucks_wrap_around_and_one_owned_earlier_shows_play_at_once_while_the_garage_opens_on_the_first()
    {
        _g.Prefs.SetInt("Vehicle2", 1);
        // A stored choice of truck 2 must not decide which truck the garage shows first.
        _g.Prefs.SetInt("CurrentVehicle", 2);
        OpenGarage(0);
        Assert.Equal(0, Garage.currentVehicleIndex);
        // Back from 0 wraps to 2, and forward from 2 wraps to 0.
        Press("<");
        _g.Host.Step(2f);
        Assert.Equal(2, Garage.currentVehicleIndex);
        Assert.True(Garage.playBtn!.ActiveSelf);
        Assert.False(Garage.lockIcon!.ActiveSelf);
        // The price's parent is checked, so the whole price tag has to be gone and not just its
        // number.
        Assert.False(Garage.priceTxt!.Transform.Parent!.SceneObject.ActiveSelf);
        Press(">");
        _g.Host.Step(2f);
        Assert.Equal(0, Garage.currentVehicleIndex);
        // The camera ends its glide on the shown truck's view.
        Assert.True(System.Numerics.Vector3.Distance(Garage.allViews[0].Transform.Position, _menu.orbitCam!.Transform.Position) < 0.5f);
        // The orbit has to follow the shown truck, or a drag would circle another one.
        Assert.Same(Garage.allFollowPoints[0].Transform, Garage.camSmoothOrbit!.target);
    }

    [Theory]
    [InlineData(200f, 0f)]
    [InlineData(0f, -120f)]
    [InlineData(0f, 120f)]
    public void Dragging_the_yard_turns_the_garage_camera_and_the_wheel_zooms_it(float dx, float dy)
    {
        OpenGarage(0);
        var cam = Garage.camSmoothOrbit!;
        var (yaw, pitch) = (cam.Yaw, cam.Pitch);
        // The pitch starts level, so the checks below can compare it with fixed values.
        Assert.Equal(0f, pitch);
        // The start point has to lie on free yard, because a drag begun on a control would belong
        // to that control.
        var from = new System.Numerics.Vector2(900, 300);
        UiTestDriver.Drag(_g.Host, from, from + new System.Numerics.Vector2(dx, dy));
        // The camera gets a second to respond before its angles are read.
        _g.Host.Step(1f);
        // A drag to the right turns the yaw clockwise; a drag down raises the camera, a drag up lowers it (to its ground limit).
        if (dx != 0) Assert.True(cam.Yaw > yaw + 5f, $"yaw {yaw} -> {cam.Yaw}");
        else Assert.True(dy > 0 ? cam.Pitch > 5f : cam.Pitch <= 0f, $"pitch {pitch} -> {cam.Pitch}");
        var before = cam.distance;
        UiTestDriver.Scroll(_g.Host, from, 2f);
        // Two notches forward bring the camera closer by twice the step; three decimals allow for
        // float rounding.
        Assert.Equal(before - 2 * SmoothOrbitCamNotch, cam.distance, 3);
    }

    /// <summary>
    /// Distance one wheel notch should cover: the axis share comes from the camera class, and the
    /// factor 5 is repeated here, so a change of zoom speed has to be made here too.
    /// </summary>
    private const float SmoothOrbitCamNotch = 5f * Curbside.Game.Presentation.SmoothOrbitCam.AxisPerWheelNotch;

    /// <summary>
    /// The rows sit on both sides of each border: level 0 reaches up to 2048, level 1 covers 2049
    /// to 6143, and level 2 starts at 6144.
    /// </summary>
    [Theory]
    [InlineData(2048, 0)]
    [InlineData(2049, 1)]
    [InlineData(6143, 1)]
    [InlineData(6144, 2)]
    public void The_garage_picks_the_graphics_level_from_the_memory_size(int megabytes, int level) =>
        Assert.Equal(level, VehicleSelection.QualityForMemory(megabytes).Level);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_quality_the_player_chose_is_kept_when_the_garage_opens(bool chosen)
    {
        // As at start-up: the stored choice (or the engine's start level) is in force before the garage opens.
        if (chosen) _g.Prefs.SetInt(MenuManager.QualityKey, 0);
        // Both cases start at level 0, so a level set by the garage can show up as a change when
        // no choice is stored.
        Curbside.Engine.Rendering.QualitySettings.SetQualityLevel(0);
        OpenGarage(0);
        // Without a stored choice the expected level depends on the memory of the machine running
        // the test.
        var expected = chosen ? 0 : VehicleSelection.QualityForMemory(Curbside.Engine.Core.Application.SystemMemorySize).Level;
        Assert.Equal(expected, Curbside.Engine.Rendering.QualitySettings.GetQualityLevel());
    }

    /// <summary>
    /// 7 and -3 name no truck, so the level falls back to the first one and does not fail on the
    /// index.
    /// </summary>
    [Theory]
    [InlineData(1, "Truck2")]
    [InlineData(7, "Truck1")]
    [InlineData(-3, "Truck1")]
    public void The_level_drives_the_stored_truck_and_the_first_one_for_a_value_that_names_none(int stored, string spawned)
    {
        _g.Prefs.SetInt("CurrentVehicle", stored);
        _g.StartLevel(1, 0);
        Assert.Equal(spawned, _g.SkipToTruck().Name);
    }

    [Fact]
    public void A_switch_during_a_glide_starts_from_where_the_camera_is_and_ends_level_on_the_new_view()
    {
        OpenGarage(0);
        var cam = Garage.camSmoothOrbit!.Transform;
        Press(">");
        _g.Host.Step(0.5f);
        var midway = cam.Position;
        // Called directly in mid-glide, half a second after the first switch began.
        Garage.NextVehicle();
        _g.Host.StepFrame();
        // One frame of a glide covers a short way; a restart from the old or new truck's view
        // would move the camera further than 0.6 at once.
        Assert.True(System.Numerics.Vector3.Distance(midway, cam.Position) < 0.6f, $"jumped from {midway} to {cam.Position}");
        // Enough for the second glide to end, even though it began part of the way along.
        _g.Host.Step(1.6f);
        Assert.Equal(2, Garage.currentVehicleIndex);
        Assert.True(System.Numerics.Vector3.Distance(Garage.allViews[2].Transform.Position, cam.Position) < 0.5f);
        Assert.Equal(0f, Garage.camSmoothOrbit.Pitch);
    }
}
