/*
 * Checks the toolbox's static helpers against an engine that runs without a window. The
 * constructor loads an empty scene and fixes the screen size, because the drawing tests compare
 * exact pixel positions. Those tests create objects and then call Drawn, which steps one frame and
 * returns the UI commands; the scope tests instead read an object's state inside and after each
 * using block. Log sinks are static, so Dispose clears them after each test.
 */
using System.Numerics;
using Curbside.Engine.Animation;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Zenfold;
using static Zenfold.ZenfoldExtensions;

namespace Curbside.Game.Tests.Framework.Extensions;

/// <summary>The toolbox's helpers on the engine's own texts, images, cameras and animators.</summary>
public sealed class EngineObjectHelperTests : IDisposable
{
    private readonly HeadlessHost _host = new() { Engine = { RethrowExceptions = true } };
    private readonly MemoryLogSink _log = new();

    public EngineObjectHelperTests()
    {
        Log.SetSinks(_log);
        _host.Engine.Scenes.AddToBuild("Test", _ => { });
        _host.Engine.LoadFirstScene();
        // Equals the reference resolution of the HUD canvas below, so one canvas unit is one pixel
        // and positions can be worked out by hand.
        _host.Input.ScreenSize = new Vector2(1280, 720);
    }

    public void Dispose()
    {
        _host.Dispose();
        Log.SetSinks();
    }

    /// <summary>
    /// Steps a frame first, since objects made after the last frame are not yet in its draw list.
    /// </summary>
    private List<UiCommand> Drawn()
    {
        _host.StepFrame();
        return [.. _host.Engine.GetSystem<UiFrame>().DrawList.Commands];
    }

    [Fact]
    public void Made_texts_and_sprites_are_drawn_on_the_first_canvas_whatever_its_name()
    {
        var hud = Ui.Canvas("HUD Root", referenceResolution: new Vector2(1280, 720));
        var label = DrawTextUI("Coins 120", new Vector2(-200, 100), 30);
        var sprite = DrawSprite(new Sprite("coin", Picture.WhitePixel), null, new Vector2(300, 0), new Vector2(64, 64), new Color(1, 0.8f, 0));

        Assert.Same(hud.Transform, label.Transform.Parent);
        Assert.Same(hud.Transform, sprite.Transform.Parent);
        Assert.Equal(("Text", "Sprite"), (label.SceneObject.Name, sprite.SceneObject.Name));
        Assert.Equal((TextAlign.MiddleLeft, false), (label.Alignment, label.Wrap));

        var drawn = Drawn();
        var text = Assert.Single(drawn, c => c.Kind == UiCommandKind.Text);
        Assert.Equal("Coins 120", text.Text);
        // Starts at its anchored point: the canvas centre moved left 200 and up 100.
        Assert.Equal(440f, text.Position.X, 1);
        // Screen Y grows downward, so up 100 is 360 - 100 = 260, and with middle alignment that is
        // the centre line of the text box, not its top.
        Assert.Equal(260f, text.Position.Y + text.Size.Y / 2f, 1);
        var picture = Assert.Single(drawn, c => c.Kind == UiCommandKind.Picture);
        // Anchored at (300, 0), the sprite has its centre at (940, 360) on screen; the command
        // holds the top-left corner, half of 64 less on both axes.
        Assert.Equal(new Vector2(908, 328), picture.Position);
        Assert.Equal(new Vector2(64, 64), picture.Size);

        // The cache follows the canvases: with this one gone, the next found is used.
        SceneObject.Destroy(hud.SceneObject);
        _host.StepFrame();
        var other = Ui.Canvas("Menu");
        Assert.Same(other.Transform, DrawTextUI("Hi", Vector2.Zero, 20).Transform.Parent);
    }

    [Fact]
    public void World_text_is_drawn_at_its_place_in_the_world()
    {
        new SceneObject("cam") { Tag = Camera.MainCameraTag }.AddComponent(new Camera());
        var bin = new SceneObject("bin");
        bin.Transform.Position = new Vector3(0, 0, -10);
        var text = CreateWorldText("Bin 3", bin.Transform, new Vector3(0, 0, 0), color: new Color(1, 1, 0), anchor: TextAlign.LowerCenter);

        Assert.Equal("World_Text", text.SceneObject.Name);
        var drawn = Assert.Single(Drawn(), c => c.Kind == UiCommandKind.Text);
        Assert.Equal(("Bin 3", TextAlign.LowerCenter), (drawn.Text, drawn.Align));
        // The bin lies straight ahead of the camera, so its point projects to the middle of the
        // 1280 by 720 screen.
        Assert.Equal(new Vector2(640, 360), drawn.Position);
        Assert.Equal(new Color(1, 1, 0), drawn.Color);
    }

    [Fact]
    public void Scopes_and_viewports_work_on_engine_objects()
    {
        var canvas = Ui.Canvas("C");
        var panel = Ui.Panel(canvas);
        using (new DisposableLockUIInput(panel)) Assert.False(panel.RaycastTarget);
        Assert.True(panel.RaycastTarget);

        var controller = new AnimatorController();
        controller.AddState("Idle", 1f);
        controller.AddState("Open", 1f);
        controller.DefaultState = "Idle";
        var animator = new SceneObject("lid").AddComponent(new Animator { runtimeAnimatorController = controller });
        using (new DisposablePlayAnimation(animator, "Open")) Assert.Equal("Open", animator.CurrentStateName);
        Assert.Null(animator.CurrentStateName);
        // On a disabled animator the scope must enable it while it lasts and disable it again
        // afterwards.
        animator.Enabled = false;
        using (new DisposablePlayAnimation(animator, Animator.StringToHash("Open")))
            Assert.Equal((true, "Open"), (animator.Enabled, animator.CurrentStateName));
        Assert.False(animator.Enabled);
        animator.Enabled = true;
        using (new DisposablePlayEnterExitAnimation(animator, "Open", "Idle")) Assert.Equal("Open", animator.CurrentStateName);
        Assert.Equal("Idle", animator.CurrentStateName);

        var camera = new SceneObject("cam").AddComponent(new Camera());
        ChangeViewport(camera, new Vector4(0.5f, 0, 0.5f, 1));
        Assert.Equal(new Vector4(0.5f, 0, 0.5f, 1), camera.Rect);
        // The viewport covers the right half, x = 640 to 1280, so a point straight ahead lands at
        // 640 + 320 = 960.
        Assert.Equal(960f, camera.WorldToScreenPoint(new Vector3(0, 0, -5)).X, 2);
        ChangeViewport(null, Vector4.One);
        Assert.True(_log.Contains("Camera is null! Unable to change viewport.", LogLevel.Warning));
    }
}
