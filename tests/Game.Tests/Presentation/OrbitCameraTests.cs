/*
 * Tests the orbit camera's pitch limits, zoom and mouse handling in an empty scene, without the
 * game's own menu scene. The constructor builds a menu controller, a target and the camera, then
 * steps one frame so they are running before a test sends input. Tests set limits or the menu flag
 * directly, drag, scroll or press through the host, and step the clock on where the camera needs
 * time to ease into place.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.TestFixtures;
using Curbside.Game.Menus;
using Curbside.Game.Presentation;

namespace Curbside.Game.Tests.Presentation;

/// <summary>The orbit camera alone with a menu controller, driven by the mouse on a stepped clock.</summary>
public sealed class OrbitCameraTests : IDisposable
{
    /// <summary>
    /// Exceptions thrown inside the engine are passed on, so a failing component fails the test.
    /// </summary>
    private readonly HeadlessHost _host = new(frameSeconds: 1f / 30f) { Engine = { RethrowExceptions = true } };
    private readonly MenuManager _menu;
    private readonly SmoothOrbitCam _cam;

    public OrbitCameraTests()
    {
        _host.Engine.Scenes.AddToBuild("Test", _ => { });
        _host.Engine.LoadFirstScene();
        // Off the main screen from the start, because there drags would not orbit.
        _menu = new SceneObject("Menu").AddComponent(new MenuManager { isMainMenu = false });
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0, 2, 0);
        var obj = new SceneObject("Orbit");
        obj.AddComponent(new Camera());
        _cam = obj.AddComponent(new SmoothOrbitCam { target = target.Transform, InputSelection = SmoothOrbitCam.InputType.MOUSE, EnableGroundHovering = false });
        _host.StepFrame();
    }

    public void Dispose() => _host.Dispose();

    private void Drag(float dy) => UiTestDriver.Drag(_host, new Vector2(640, 360), new Vector2(640, 360 + dy), steps: 10);

    /// <summary>
    /// NaN as the expected pitch marks the row without limits, where the drag must carry the pitch
    /// beyond the 80 that stops the first row.
    /// </summary>
    [Theory]
    [InlineData(-20f, 80f, 400f, 80f)]   // a long drag down stops at the upper limit
    [InlineData(-20f, 80f, -400f, -20f)] // and up at the lower one
    [InlineData(0f, 0f, 400f, float.NaN)] // both limits 0: no limit
    public void Pitch_stays_within_its_limits_unless_both_are_zero(float min, float max, float drag, float expected)
    {
        _cam.yMinLimit = min;
        _cam.yMaxLimit = max;
        Drag(drag);
        _host.Step(2f);
        if (float.IsNaN(expected)) Assert.True(_cam.Pitch > 80f, $"pitch {_cam.Pitch}");
        else Assert.Equal(expected, _cam.Pitch, 3);
    }

    [Fact]
    public void The_wheel_zooms_within_the_limits_and_the_camera_eases_to_the_distance()
    {
        // Dividing by the axis value of a notch makes the axis move by exactly 1, which brings the
        // distance from 5 to 3.
        UiTestDriver.Scroll(_host, new Vector2(640, 360), 1f / SmoothOrbitCam.AxisPerWheelNotch);
        Assert.Equal(3f, _cam.distance);
        _host.Step(3f);
        // The distance field changes at once, but the camera's position follows gradually, so it
        // is measured after three seconds.
        Assert.Equal(3f, Vector3.Distance(_cam.Transform.Position, _cam.target!.Position), 2);
        UiTestDriver.Scroll(_host, new Vector2(640, 360), -100f);
        Assert.Equal(15f, _cam.distance);
    }

    [Fact]
    public void On_the_main_screen_drags_do_not_orbit_and_presses_leave_the_distance_alone()
    {
        _menu.isMainMenu = true;
        var (pitch, yaw) = (_cam.Pitch, _cam.Yaw);
        UiTestDriver.Drag(_host, new Vector2(640, 360), new Vector2(900, 500), steps: 10);
        _host.Step(1f);
        Assert.Equal((pitch, yaw), (_cam.Pitch, _cam.Yaw));
        Assert.Equal(5f, _cam.distance);

        _menu.isMainMenu = false;
        _host.Input.SetMouseButton(MouseButton.Left, true);
        _host.StepFrame();
        // Away from the main screen, pressing sets the distance to 12 and releasing sets it to 14.
        // The drag above included both and left it at 5.
        Assert.Equal(12f, _cam.distance);
        _host.Input.SetMouseButton(MouseButton.Left, false);
        _host.StepFrame();
        Assert.Equal(14f, _cam.distance);
    }
}
