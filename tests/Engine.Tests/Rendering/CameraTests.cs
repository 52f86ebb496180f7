/*
 * Checks the camera's projection between world and window, in both directions, and the limits on
 * its window rectangle. The constructor fixes a 1280 by 720 window and a camera at (3, 2, 10)
 * looking along negative Z at (3, 2, 0), and the expected numbers in the tests follow from that
 * setup. Screen positions are in pixels with y growing downward, while Rect is given in fractions
 * of the window measured from its lower left corner.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Rendering;

namespace Curbside.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost _host = new() { Engine = { RethrowExceptions = true } };
    private readonly Camera _camera;

    public CameraTests()
    {
        _host.Engine.Scenes.AddToBuild("Test", _ => { });
        _host.Engine.LoadFirstScene();
        _host.Input.ScreenSize = new Vector2(1280, 720);
        var obj = new SceneObject("cam");
        obj.Transform.Position = new Vector3(3, 2, 10);
        obj.Transform.LookAt(new Vector3(3, 2, 0));
        _camera = obj.AddComponent(new Camera { FieldOfView = 60 });
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Point_straight_ahead_lands_in_the_centre_at_its_distance()
    {
        var p = _camera.WorldToScreenPoint(new Vector3(3, 2, 0));
        Assert.Equal(640f, p.X, 2);
        Assert.Equal(360f, p.Y, 2);
        // The third component is the distance in front of the camera: from z = 10 to z = 0.
        Assert.Equal(10f, p.Z, 3);
    }

    [Theory]
    [InlineData(1f, 0f, true, false)]   // right of the view axis: right half
    [InlineData(0f, 1f, false, true)]   // above: upper half (y grows downward)
    public void Offsets_move_the_screen_point_the_expected_way(float dx, float dy, bool right, bool up)
    {
        var p = _camera.WorldToScreenPoint(new Vector3(3 + dx, 2 + dy, 0));
        // The one-pixel margin around the centre (640, 360) keeps rounding on the axis that did
        // not move from counting as movement.
        Assert.Equal(right, p.X > 641f);
        Assert.Equal(up, p.Y < 359f);
    }

    [Fact]
    public void Screen_point_to_ray_inverts_world_to_screen()
    {
        var world = new Vector3(5, 3.5f, -4);
        var s = _camera.WorldToScreenPoint(world);
        var ray = _camera.ScreenPointToRay(new Vector2(s.X, s.Y));
        // A screen point has no depth, so only directions can be compared. A dot product of unit
        // vectors above 0.99999 means they differ by less than about 0.3 degrees.
        var toPoint = Vector3.Normalize(world - ray.Origin);
        Assert.True(Vector3.Dot(toPoint, ray.Direction) > 0.99999f);
        // This point lies behind the camera and gets a negative depth, which a caller can test
        // before using the pixel position.
        Assert.True(_camera.WorldToScreenPoint(new Vector3(3, 2, 20)).Z < 0);
    }

    [Theory]
    [InlineData(0f, 0f, 0.5f, 0.5f, 320f, 540f)]     // lower left quarter
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 960f, 180f)] // upper right quarter
    [InlineData(0.25f, 0f, 0.5f, 1f, 640f, 360f)]    // middle column
    public void A_camera_given_part_of_the_window_maps_points_into_that_part(float x, float y, float w, float h, float cx, float cy)
    {
        _camera.Rect = new Vector4(x, y, w, h);
        // Looks at the point straight ahead, which must land in the middle of the rectangle. For
        // the lower left quarter that is 0.25 × 1280 = 320 across and, counted from the top, 0.75
        // × 720 = 540 down.
        var centre = _camera.WorldToScreenPoint(new Vector3(3, 2, 0));
        Assert.Equal((cx, cy), (MathF.Round(centre.X), MathF.Round(centre.Y)));
        // The aspect follows the rectangle and not the window: the middle column gives 640 / 720,
        // about 0.889.
        Assert.Equal(w * 1280f / (h * 720f), _camera.Aspect, 4);

        var world = new Vector3(4, 2.5f, 0);
        var s = _camera.WorldToScreenPoint(world);
        var ray = _camera.ScreenPointToRay(new Vector2(s.X, s.Y));
        Assert.True(Vector3.Dot(Vector3.Normalize(world - ray.Origin), ray.Direction) > 0.99999f);
        Assert.False(_camera.CoversWindow);
    }

    /// <summary>
    /// Edges are cut, not shifted: x = -0.5 with width 1 ends at 0.5, so the part from 0 to 0.5
    /// remains. A rectangle containing NaN falls back to the whole window.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f, 1f, 1f, 0f, 0f, 0.5f, 1f)]
    [InlineData(0.5f, 0.5f, 2f, 2f, 0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(float.NaN, 0f, 1f, 1f, 0f, 0f, 1f, 1f)]
    public void The_camera_rectangle_stays_inside_the_window(float x, float y, float w, float h, float ex, float ey, float ew, float eh) =>
        Assert.Equal(new Vector4(ex, ey, ew, eh), new Camera { Rect = new Vector4(x, y, w, h) }.Rect);
}
