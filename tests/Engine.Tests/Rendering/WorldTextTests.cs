/*
 * Checks that text placed in the 3D world is drawn as 2D text commands through the main camera.
 * Each test puts labels in a headless scene, steps a frame and reads the text commands left in the
 * UiFrame draw list. The constructor must load the scene, set the screen size and add the camera
 * first, because projected positions and font sizes depend on them.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Rendering;

namespace Curbside.Engine.Tests.Rendering;

public sealed class WorldTextTests : IDisposable
{
    private readonly HeadlessHost _host = new() { Engine = { RethrowExceptions = true } };

    public WorldTextTests()
    {
        _host.Engine.Scenes.AddToBuild("Test", _ => { });
        _host.Engine.LoadFirstScene();
        _host.Input.ScreenSize = new Vector2(1280, 720);
        // At the origin looking down −Z; no canvas anywhere.
        new SceneObject("cam") { Tag = Camera.MainCameraTag }.AddComponent(new Camera { FieldOfView = 60, FarClip = 100 });
    }

    public void Dispose() => _host.Dispose();

    private WorldText Label(string text, Vector3 at, int order = 0, float scale = 1f)
    {
        var obj = new SceneObject(text);
        obj.Transform.Position = at;
        obj.Transform.LocalScale = new Vector3(scale);
        return obj.AddComponent(new WorldText { Text = text, Anchor = TextAlign.MiddleCenter, SortingOrder = order });
    }

    /// <summary>
    /// Steps one frame so the draw list reflects the labels as they are now, then keeps the text
    /// commands in draw order. Each call therefore moves the scene on by a frame.
    /// </summary>
    private List<UiCommand> DrawnTexts()
    {
        _host.StepFrame();
        var list = new List<UiCommand>();
        foreach (var c in _host.Engine.GetSystem<UiFrame>().DrawList.Commands)
            if (c.Kind == UiCommandKind.Text) list.Add(c);
        return list;
    }

    [Fact]
    public void A_label_lands_on_its_projected_point_and_shrinks_with_distance()
    {
        Label("near", new Vector3(0, 0, -10));
        var far = Label("far", new Vector3(0, 0, -20));
        var texts = DrawnTexts();
        Assert.Equal(["far", "near"], texts.Select(t => t.Text)); // back to front
        var near = texts[1];
        // A point straight ahead of the camera projects to the middle of the 1280 × 720 screen.
        Assert.Equal((640f, 360f), (near.Position.X, near.Position.Y));
        Assert.Equal(Vector2.Zero, near.Size);
        Assert.Equal(TextAlign.MiddleCenter, near.Align);
        // 40 points × 0.1 → 0.4 m tall; at 10 m that is 0.4 × 360 / tan 30° / 10 pixels.
        Assert.Equal(0.4f * 360f / MathF.Tan(MathF.PI / 6f) / 10f, near.FontSize, 2);
        Assert.Equal(near.FontSize / 2f, texts[0].FontSize, 2);

        // Sorting order outranks depth: the farther label now comes last and so is drawn on top.
        far.SortingOrder = 1;
        Assert.Equal(["near", "far"], DrawnTexts().Select(t => t.Text));
    }

    /// <summary>
    /// The camera looks down −Z, so z = 10 lies behind it and −150 is beyond FarClip = 100. In the
    /// last case the text is 0.4 × 0.02 = 0.008 m tall, which at 90 m comes to about 0.06 pixels.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 1f)]    // behind the camera
    [InlineData(0f, 0f, -150f, 1f)]  // past the far plane
    [InlineData(0f, 0f, -90f, 0.02f)] // too small to read
    public void Labels_the_camera_cannot_show_are_left_out(float x, float y, float z, float scale)
    {
        Label("hidden", new Vector3(x, y, z), scale: scale);
        Assert.Empty(DrawnTexts());
    }

    [Fact]
    public void A_disabled_label_or_one_without_a_camera_draws_nothing()
    {
        var label = Label("bin", new Vector3(0, 0, -10));
        label.Enabled = false;
        Assert.Empty(DrawnTexts());
        label.Enabled = true;
        // The label is enabled again by now, so an empty result here can only come from the
        // missing camera.
        Camera.Main!.Enabled = false;
        Assert.Empty(DrawnTexts());
    }
}
