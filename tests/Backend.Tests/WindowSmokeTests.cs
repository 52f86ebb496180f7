/*
 * Runs the engine in a real 1280 by 720 raylib window for a few frames and judges the renderer
 * mainly by the pixels of the screenshot it leaves. A test registers a scene builder, loads the
 * scene, adjusts settings, calls Run and then reads the picture back from disk. Where a test needs
 * them, WindowOpened builds the static batches and FrameWorkMeasured samples or changes state once
 * per frame. The sampled pixels follow from the scene geometry, so moving a camera or an object
 * means moving the checks with it. Without a display or a window the tests skip rather than fail.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Raylib;
using Curbside.Engine.Rendering;
using Rl = Raylib_cs.Raylib;
using Color = Curbside.Engine.Core.Color;

namespace Curbside.Backend.Tests;

public sealed class WindowSmokeTests
{
    /// <summary>Fills the UI list every frame: a panel and a caption, as the UI system would.</summary>
    private sealed class TestUi : Component
    {
        /// <summary>
        /// Positions are window pixels counted from the top left. The orange rectangle at (1100,
        /// 40), 120 on a side, has its centre at (1160, 100), where the smoke test samples it, so
        /// shapes moved here must be moved in that test too.
        /// </summary>
        protected override void LateUpdate()
        {
            var list = GameEngine.Current.GetSystem<UiFrame>().DrawList;
            list.Clear();
            list.Rect(new Vector2(40, 40), new Vector2(420, 110), new Color(0.1f, 0.12f, 0.2f, 0.85f));
            list.Rect(new Vector2(1100, 40), new Vector2(120, 120), new Color(0.95f, 0.35f, 0.1f));
            list.Text(new Vector2(40, 40), new Vector2(420, 110), "Curbside – Level 1\nCoins: 1 250 €", 36, Color.White, TextAlign.MiddleCenter);
            // The clip is 120 high while the panel drawn under it is 200, so the panel ends at y =
            // 680 instead of 760. The pop must come before the next text, which lies outside this
            // clip and would otherwise be cut away.
            list.PushClip(new Vector2(40, 560), new Vector2(360, 120));
            list.Rect(new Vector2(40, 560), new Vector2(360, 200), new Color(1f, 1f, 1f, 0.8f));
            list.Text(new Vector2(50, 565), new Vector2(340, 200), "Collect every checkpoint gate and empty the bins before the timer runs out, then drive to the depot.", 24, Color.Black, TextAlign.UpperLeft, wrap: true);
            list.PopClip();
            list.Text(new Vector2(900, 660), new Vector2(340, 40), "Tap to continue", 20, Color.White, TextAlign.LowerRight);
            list.Picture(new Vector2(1100, 200), new Vector2(120, 120), Picture.WhitePixel, new Color(0.2f, 0.8f, 0.3f), 0.7f, FillMethod.Radial360);
            // A flat bar turned upright about its centre (700, 210).
            list.Rect(new Vector2(600, 200), new Vector2(200, 20), new Color(1f, 0f, 1f), rotation: 90f);
        }
    }

    /// <summary>
    /// Objects join the scene being loaded as they are constructed, so the argument goes unused.
    /// </summary>
    internal static void BuildScene(Scene _)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 7, 16);
        camera.Transform.LookAt(new Vector3(0, 1, 0));
        camera.AddComponent(new Camera { FieldOfView = 55, FarClip = 500 });
        camera.AddComponent<TestUi>();

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(-50, -35, 0);
        sun.AddComponent(new Light { Color = new Color(1f, 0.95f, 0.85f), Intensity = 0.9f });

        var ground = new SceneObject("Ground");
        ground.AddComponent(new MeshRenderer { Mesh = Mesh.Plane(400, 400), Material = Material.ForColor(new Color(0.38f, 0.62f, 0.32f)), IsStatic = true });
        var road = new SceneObject("Road");
        // Lifted 0.01 above the ground plane: two planes at one height would compete for the same
        // depth values and flicker.
        road.Transform.Position = new Vector3(0, 0.01f, 0);
        road.AddComponent(new MeshRenderer { Mesh = Mesh.Plane(6, 400), Material = Material.ForColor(new Color(0.25f, 0.25f, 0.28f)), IsStatic = true });

        Color[] palette = [new(0.9f, 0.3f, 0.25f), new(0.95f, 0.8f, 0.3f), new(0.3f, 0.55f, 0.9f), new(0.85f, 0.85f, 0.8f)];
        for (var i = 0; i < 24; i++)
        {
            var house = new SceneObject("House " + i);
            var side = i % 2 == 0 ? -1 : 1;
            // Even houses stand left and odd ones right, each 5 units further off than the one
            // before. House 5, for instance, gets side 1, x = 7 + 2 = 9, z = 8 - 25 = -17 and a
            // height of 3 + 1 = 4.
            house.Transform.Position = new Vector3(side * (7 + i % 3), 1.5f, 8 - i * 5);
            house.Transform.LocalScale = new Vector3(4, 3 + i % 4, 4);
            house.AddComponent(new MeshRenderer { Mesh = Mesh.UnitBox, Material = Material.ForColor(palette[i % palette.Length]), IsStatic = true });
        }
        // Behind the camera: left out of every frame.
        var behind = new SceneObject("Behind");
        // The camera stands at z = 16 and looks toward z = 0, so z = 40 lies 24 units behind it.
        // The smoke test asks for at least one culled object and relies on this one.
        behind.Transform.Position = new Vector3(0, 1, 40);
        behind.AddComponent(new MeshRenderer { Mesh = Mesh.UnitBox, Material = Material.ForColor(new Color(0.9f, 0.1f, 0.6f)) });
        var truck = new SceneObject("Truck");
        truck.Transform.Position = new Vector3(0, 1, 4);
        truck.Transform.LocalScale = new Vector3(2.2f, 2, 5);
        truck.AddComponent(new MeshRenderer { Mesh = Mesh.UnitBox, Material = Material.ForColor(new Color(0.2f, 0.6f, 0.25f)) });
        var bin = new SceneObject("Bin");
        bin.Transform.Position = new Vector3(3.5f, 0.6f, 6);
        bin.AddComponent(new MeshRenderer { Mesh = Mesh.Cylinder(0.5f, 1.2f, 10), Material = Material.ForColor(new Color(0.15f, 0.3f, 0.75f)) });
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(-3, 1, 7);
        ball.AddComponent(new MeshRenderer { Mesh = Mesh.Sphere(0.8f, 6, 10), Material = Material.ForColor(new Color(0.95f, 0.95f, 0.3f)) });
        var tree = new SceneObject("Tree");
        tree.Transform.Position = new Vector3(4, 1.5f, 1);
        tree.AddComponent(new MeshRenderer { Mesh = Mesh.Cone(1.2f, 3f, 8), Material = Material.ForColor(new Color(0.15f, 0.45f, 0.2f)) });

        var path = new SceneObject("Path").AddComponent(new LineRenderer { Color = new Color(1f, 0.85f, 0.2f), Width = 0.3f });
        path.SetPositions([new Vector3(0, 0.1f, 10), new Vector3(1, 0.1f, 5), new Vector3(-1, 0.1f, 0), new Vector3(0, 0.1f, -6)]);
        var sparkle = new SceneObject("Sparkle");
        sparkle.Transform.Position = new Vector3(-2, 2, 3);
        sparkle.AddComponent(new ParticleEmitter { BurstOnEnable = 40, Lifetime = 3f, Speed = 2f, GravityScale = 0.2f });
    }

    /// <summary>
    /// The screenshot's pixel under a world point: whether it is within 12 of <paramref name="expected"/> in each
    /// channel, and both colours as "r,g,b" for the message.
    /// </summary>
    private static (bool Near, string Seen, string Wanted) PixelUnder(Raylib_cs.Image image, Camera cam, Vector3 at, Color expected)
    {
        // The fractional screen position is cut to the pixel that holds it. The point has to lie
        // in front of the camera and inside the picture. What is read is whatever is nearest along
        // that line of sight, so for a box's centre it is the colour of its front face.
        var p = cam.WorldToScreenPoint(at);
        var c = Rl.GetImageColor(image, (int)p.X, (int)p.Y);
        var (r, g, b, _) = expected.ToBytes();
        // The limit is strict: against a wanted 255, a seen 244 is 11 off and passes, while 243 is
        // 12 off and fails. Alpha is left out.
        var near = Math.Abs(c.R - r) < 12 && Math.Abs(c.G - g) < 12 && Math.Abs(c.B - b) < 12;
        return (near, $"{c.R},{c.G},{c.B}", $"{r},{g},{b}");
    }

    /// <summary>Skips without a display; otherwise returns a fresh screenshot path for the test.</summary>
    private static string PrepareWindowTest(string name)
    {
        // Asked on Linux only; on other systems the catch of WindowUnavailableException around Run
        // does the skipping.
        Skip.If(OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No X display (DISPLAY is unset); run under xvfb-run to include the window test.");
        // The process id keeps test runs at the same time apart. Within one process the name has
        // to be unique, which is why the atlas theory adds its quality level to it.
        var shot = Path.Combine(Path.GetTempPath(), $"curbside-{name}-{Environment.ProcessId}.png");
        // Does nothing when the file is missing. Removing a leftover means that a picture read
        // later was written by this run.
        File.Delete(shot);
        return shot;
    }

    [SkippableFact]
    public void Window_draws_a_lit_scene_with_ui_and_writes_a_screenshot()
    {
        var shot = PrepareWindowTest("smoke");
        using var host = new RaylibHost { MaxFrames = 5, ScreenshotPath = shot, Title = "Curbside" };
        host.Engine.Time.TargetFrameRate = 0;
        host.Engine.Scenes.AddToBuild("Smoke", BuildScene);
        host.Engine.LoadFirstScene();
        host.WindowOpened = h => h.Engine.GetSystem<RenderWorld>().BuildStaticBatches(h.Engine.Scenes.ActiveScene);
        // Every shader must compile and every draw succeed: a fallback would still put colours on screen.
        var log = new MemoryLogSink();
        // The log is shared by the whole process, so the finally below takes the sink out again,
        // also when the run ends in a skip.
        Log.AddSink(log);
        // Rewritten every frame, so the assertion sees the last frame's count, while the texture
        // ids gather over the whole run: one that changes in a later frame is caught too.
        var culled = 0;
        var textures = new HashSet<uint>();
        host.FrameWorkMeasured = _ =>
        {
            culled = host.Renderer!.Culled;
            // Labels of any size and flat panels must come from one texture, or each change ends a draw.
            foreach (var size in (float[])[20, 36, 90]) textures.Add(host.Renderer.Fonts.Pick(size).Texture.Id);
            textures.Add(Rl.GetShapesTexture().Id);
        };
        try { host.Run(); }
        catch (WindowUnavailableException ex) { throw new SkipException("No window could be opened: " + ex.Message); }
        finally { Log.RemoveSink(log); }
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        Assert.True(culled >= 1, "the box behind the camera was drawn");
        // One id must serve font sizes 20, 36 and 90 and raylib's flat shapes; a second one means
        // that text and panels no longer share a texture.
        Assert.Single(textures);

        Assert.Equal(5, host.FramesDrawn);
        Assert.NotNull(host.FirstFrameMilliseconds);
        Assert.True(host.ScreenshotWritten);
        // The picture is loaded into native memory, which the garbage collector does not free, so
        // it is unloaded in a finally even when an assertion throws.
        var image = Rl.LoadImage(shot);
        try
        {
            Assert.Equal(1280, image.Width);
            Assert.Equal(720, image.Height);
            var colours = new HashSet<int>();
            for (var y = 0; y < image.Height; y += 8)
                for (var x = 0; x < image.Width; x += 8)
                {
                    var c = Rl.GetImageColor(image, x, y);
                    // Four bits are kept per channel, so shades that differ slightly count as one:
                    // 242,89,25 gives F, 5 and 1, packed as 0xF51. The steps of 8 take 160 by 90
                    // samples, and a blank frame would yield very few keys.
                    colours.Add((c.R >> 4) << 8 | (c.G >> 4) << 4 | c.B >> 4);
                }
            Assert.True(colours.Count >= 12, $"only {colours.Count} distinct colours: the frame looks blank");
            var sky = Rl.GetImageColor(image, 640, 4);
            Assert.True(sky.B > sky.R && sky.B > 150, $"sky at the top is {sky.R},{sky.G},{sky.B}");
            var panel = Rl.GetImageColor(image, 1160, 100);
            Assert.InRange(panel.R, 230, 246);
            Assert.InRange(panel.G, 80, 99);
            // Upright, the 200 by 20 bar covers x 690 to 710 and y 110 to 310, so (700, 130) is
            // inside it. Unturned it would cover x 600 to 800 and y 200 to 220, which holds (620,
            // 210) but not (700, 130).
            var upright = Rl.GetImageColor(image, 700, 130);
            var flat = Rl.GetImageColor(image, 620, 210);
            Assert.True(upright is { R: > 240, G: < 15, B: > 240 }, $"the turned bar is missing above its centre: {upright.R},{upright.G},{upright.B}");
            Assert.False(flat is { R: > 240, G: < 15, B: > 240 }, "the bar was drawn unturned");
            // Text drawn inside the dark panel: some bright pixels there.
            var bright = 0;
            // This area lies 10 to 20 pixels inside the panel, whose own red is far below 200, so
            // bright pixels here come from the white caption.
            for (var y = 50; y < 140; y++)
                for (var x = 60; x < 440; x++)
                    if (Rl.GetImageColor(image, x, y).R > 200) bright++;
            Assert.True(bright > 200, $"only {bright} bright pixels where the caption should be");
        }
        finally { Rl.UnloadImage(image); }
    }

    /// <summary>
    /// At level 2 the red picture must show on the left half; at level 0 that same half must be
    /// plain white. The right half has no picture and is checked both times, so a picture spreading
    /// across the shared batch is noticed.
    /// </summary>
    [SkippableTheory]
    [InlineData(2, true)]
    [InlineData(0, false)]
    public void Static_geometry_shows_its_atlas_cell_and_Low_leaves_the_pictures_out(int quality, bool pictured)
    {
        var shot = PrepareWindowTest("atlas" + quality);
        var atlas = new TextureAtlas("test atlas", 2, 2, 8);
        // Blue goes in ahead of red, so red is not the first picture in the atlas: a wall that
        // showed the wrong cell would come out blue and fail the check for red.
        atlas.Add(new Picture("spare", 8, 8).Fill((_, _) => new Color(0, 0, 1)));
        var red = new Picture("red", 8, 8).Fill((_, _) => new Color(1, 0, 0));
        atlas.Add(red);
        using var host = new RaylibHost { MaxFrames = 3, ScreenshotPath = shot };
        host.Engine.Time.TargetFrameRate = 0;
        host.Engine.Scenes.AddToBuild("Wall", _ =>
        {
            var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            // The walls are 20 wide and centred on x = 10 and x = 30, so they meet at x = 20,
            // where the camera stands. The seam falls on column 640 of the picture; column 200
            // sees the pictured half and column 1080 the plain one.
            camera.Transform.Position = new Vector3(20, 1, 10);
            camera.AddComponent(new Camera { FieldOfView = 60 });
            // A pictured half and a plain one, merged into one batch through the atlas.
            foreach (var (x, picture) in new[] { (10f, red), (30f, (Picture?)null) })
            {
                var wall = new SceneObject("Wall");
                wall.Transform.Position = new Vector3(x, 1, 0);
                wall.Transform.LocalScale = new Vector3(20, 40, 1);
                wall.AddComponent(new MeshRenderer { Mesh = Mesh.UnitBox, Material = new Material("wall", Color.White) { Texture = picture, Unlit = true }, IsStatic = true });
            }
        });
        host.Engine.LoadFirstScene();
        host.Engine.GetSystem<RenderSettings>().FogEnabled = false;
        host.WindowOpened = h =>
        {
            // Set here: a new host starts at the default level.
            QualitySettings.SetQualityLevel(quality);
            var world = h.Engine.GetSystem<RenderWorld>();
            // The atlas has to be in place before the batches are built: the halves have different
            // materials, and the single batch expected below must hold both.
            world.Atlas = atlas;
            Assert.Equal(1, world.BuildStaticBatches(h.Engine.Scenes.ActiveScene));
        };
        // The quality level is static and outlives the host, so it is reset however the run ends.
        try { host.Run(); }
        catch (WindowUnavailableException ex) { throw new SkipException("No window could be opened: " + ex.Message); }
        finally { QualitySettings.Reset(); }

        var image = Rl.LoadImage(shot);
        try
        {
            var left = Rl.GetImageColor(image, 200, 360);
            var right = Rl.GetImageColor(image, 1080, 360);
            Assert.True(right is { R: > 240, G: > 240, B: > 240 }, $"the plain half is {right.R},{right.G},{right.B}");
            if (pictured) Assert.True(left is { R: > 240, G: < 20, B: < 20 }, $"the pictured half is {left.R},{left.G},{left.B}");
            else Assert.True(left is { R: > 240, G: > 240, B: > 240 }, $"at Low the pictured half is {left.R},{left.G},{left.B}");
        }
        finally { Rl.UnloadImage(image); }
    }

    /// <summary>
    /// Guards the refresh of baked colours: if they stayed as they were in the first frames, the
    /// wall would still be light in the screenshot, though sun and ambient light are both 0 by
    /// then.
    /// </summary>
    [SkippableFact]
    public void Static_geometry_follows_a_change_of_lighting()
    {
        var shot = PrepareWindowTest("relight");
        Light? sun = null;
        using var host = new RaylibHost { MaxFrames = 6, ScreenshotPath = shot };
        host.Engine.Time.TargetFrameRate = 0;
        host.Engine.Scenes.AddToBuild("Wall", _ =>
        {
            var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            camera.Transform.Position = new Vector3(20, 1, 10);
            camera.AddComponent(new Camera { FieldOfView = 60 });
            sun = new SceneObject("Sun").AddComponent(new Light { Intensity = 1f });
            sun.Transform.EulerAngles = new Vector3(-30, 0, 0);
            // Two halves in one ground cell, so that they merge into a static batch.
            var white = Material.ForColor(Color.White);
            foreach (var x in new[] { 10f, 30f })
            {
                var wall = new SceneObject("Wall");
                wall.Transform.Position = new Vector3(x, 1, 0);
                wall.Transform.LocalScale = new Vector3(20, 40, 1);
                wall.AddComponent(new MeshRenderer { Mesh = Mesh.UnitBox, Material = white, IsStatic = true });
            }
        });
        host.Engine.LoadFirstScene();
        var settings = host.Engine.GetSystem<RenderSettings>();
        settings.FogEnabled = false;
        host.WindowOpened = h => Assert.Equal(1, h.Engine.GetSystem<RenderWorld>().BuildStaticBatches(h.Engine.Scenes.ActiveScene));
        // The wall is drawn lit for a few frames, then the light goes out: its baked colours must follow.
        host.FrameWorkMeasured = _ =>
        {
            // The count reads 3 for one call only, so the lights go out once, and the limit of 6
            // leaves later frames in which the change can reach the screenshot.
            if (host.FramesDrawn != 3) return;
            sun!.Intensity = 0f;
            settings.AmbientIntensity = 0f;
        };
        try { host.Run(); }
        catch (WindowUnavailableException ex) { throw new SkipException("No window could be opened: " + ex.Message); }

        var image = Rl.LoadImage(shot);
        try
        {
            // Column 320 lies on the left wall. With sun and ambient both at 0 a lit material has
            // nothing to reflect, so the wall should be close to black.
            var c = Rl.GetImageColor(image, 320, 360);
            Assert.True(c.R < 20 && c.G < 20 && c.B < 20, $"the unlit wall is {c.R},{c.G},{c.B}");
        }
        finally { Rl.UnloadImage(image); }
    }

    /// <summary>
    /// Draw count and pixels are checked together because either can pass alone for the wrong
    /// reason: one draw could paint the three boxes alike, and three draws could paint them
    /// rightly.
    /// </summary>
    [SkippableFact]
    public void Boxes_of_one_mesh_in_different_colours_share_a_draw_and_keep_their_colours()
    {
        var shot = PrepareWindowTest("tints");
        Camera? cam = null;
        Color[] paints = [new(0.9f, 0.1f, 0.1f), new(0.1f, 0.2f, 0.9f), new(0.1f, 0.8f, 0.2f)];
        var boxes = new List<SceneObject>();
        using var host = new RaylibHost { MaxFrames = 3, ScreenshotPath = shot };
        host.Engine.Time.TargetFrameRate = 0;
        host.Engine.Scenes.AddToBuild("Tints", _ =>
        {
            var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            camera.Transform.Position = new Vector3(0, 0, 10);
            camera.Transform.LookAt(Vector3.Zero);
            cam = camera.AddComponent(new Camera { FieldOfView = 50 });
            for (var i = 0; i < paints.Length; i++)
            {
                var box = new SceneObject("Box " + i);
                box.Transform.Position = new Vector3((i - 1) * 3f, 0, 0);
                box.Transform.LocalScale = new Vector3(2f);
                box.AddComponent(new MeshRenderer { Mesh = Mesh.UnitBox, Material = Material.ForColor(paints[i], unlit: true) });
                boxes.Add(box);
            }
        });
        host.Engine.LoadFirstScene();
        host.Engine.GetSystem<RenderSettings>().FogEnabled = false;
        var drawCalls = 0;
        host.FrameWorkMeasured = _ => drawCalls = host.Renderer!.DrawCalls;
        try { host.Run(); }
        catch (WindowUnavailableException ex) { throw new SkipException("No window could be opened: " + ex.Message); }

        Assert.Equal(1, drawCalls);
        var image = Rl.LoadImage(shot);
        try
        {
            for (var i = 0; i < paints.Length; i++)
            {
                var (near, seen, wanted) = PixelUnder(image, cam!, boxes[i].Transform.Position, paints[i]);
                Assert.True(near, $"box {i} drawn {seen}, painted {wanted}");
            }
        }
        finally { Rl.UnloadImage(image); }
    }

    /// <summary>
    /// Fog runs from 20 to 40 units, so the boxes at z = -8 must keep their paint and the coloured
    /// ones at z = -70 must be pure fog colour. Near and far share a draw, so a fog choice made
    /// once for a whole draw would get one of them wrong. The green box stands equally far off but
    /// opts out through NoFog.
    /// </summary>
    [SkippableFact]
    public void Linear_fog_covers_what_lies_beyond_its_end_though_the_same_draw_also_holds_something_near_and_spares_what_is_never_fogged()
    {
        var shot = PrepareWindowTest("fog");
        Camera? cam = null;
        var fogColour = new Color(1f, 0f, 1f);
        Color red = new(0.9f, 0.1f, 0.1f), blue = new(0.1f, 0.2f, 0.9f);
        // One instanced draw (red) and one static batch (blue), each with a box before the fog starts (low, out of the
        // way) and one past its end.
        (Vector3 At, float Size, Color Paint, bool Static)[] boxes =
            [(new(2, 0.5f, -8), 1, red, false), (new(10, 2, -70), 10, red, false), (new(-2, 0.5f, -8), 1, blue, true), (new(-10, 2, -70), 10, blue, true)];
        // Past the fog's end too, but its material is never fogged (the sky's clouds and sun).
        var green = new Color(0.1f, 0.8f, 0.2f);
        var clear = (At: new Vector3(0, 9, -70), Size: 8f);
        using var host = new RaylibHost { MaxFrames = 3, ScreenshotPath = shot };
        host.Engine.Time.TargetFrameRate = 0;
        host.Engine.Scenes.AddToBuild("Fog", _ =>
        {
            var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            camera.Transform.Position = new Vector3(0, 2, 0);
            camera.Transform.LookAt(new Vector3(0, 2, -100));
            cam = camera.AddComponent(new Camera { FieldOfView = 50, FarClip = 200 });
            // These are materials, and they hide the colours of the same names outside the
            // builder. boxes[0] is the first red entry and boxes[2] the first blue one; one
            // material per colour lets the near and the far box go into one draw.
            var red = Material.ForColor(boxes[0].Paint, unlit: true);
            var blue = Material.ForColor(boxes[2].Paint, unlit: true);
            foreach (var (at, size, paint, isStatic) in boxes)
            {
                var box = new SceneObject("Box");
                // The near boxes reach from y = 0 to 1, below the camera's height of 2. The line
                // of sight to a far box's centre stays at y = 2 or rises, so the near boxes do not
                // hide a sampled point.
                box.Transform.Position = at;
                box.Transform.LocalScale = new Vector3(size);
                box.AddComponent(new MeshRenderer { Mesh = Mesh.UnitBox, Material = isStatic ? blue : red, IsStatic = isStatic });
            }
            var sky = new SceneObject("Unfogged");
            sky.Transform.Position = clear.At;
            sky.Transform.LocalScale = new Vector3(clear.Size);
            sky.AddComponent(new MeshRenderer { Mesh = Mesh.UnitBox, Material = new Material("unfogged", green) { Unlit = true, NoFog = true } });
        });
        host.Engine.LoadFirstScene();
        var settings = host.Engine.GetSystem<RenderSettings>();
        (settings.FogEnabled, settings.FogMode, settings.FogStartDistance, settings.FogEndDistance, settings.FogColor) = (true, FogMode.Linear, 20f, 40f, fogColour);
        // Exactly one batch shows that both blue boxes, near and far, were merged; with two, the
        // static half of the test would prove little.
        host.WindowOpened = h => Assert.Equal(1, h.Engine.GetSystem<RenderWorld>().BuildStaticBatches(h.Engine.Scenes.ActiveScene));
        try { host.Run(); }
        catch (WindowUnavailableException ex) { throw new SkipException("No window could be opened: " + ex.Message); }

        var image = Rl.LoadImage(shot);
        try
        {
            foreach (var (at, _, paint, isStatic) in boxes)
            {
                var (near, seen, wanted) = PixelUnder(image, cam!, at, at.Z < -40 ? fogColour : paint);
                Assert.True(near, $"the {(isStatic ? "static" : "instanced")} box {-at.Z} m away is {seen}, expected {wanted}");
            }
            var (clearNear, clearSeen, clearWanted) = PixelUnder(image, cam!, clear.At, green);
            Assert.True(clearNear, $"the unfogged box is {clearSeen}, expected {clearWanted}");
        }
        finally { Rl.UnloadImage(image); }
    }

    /// <summary>
    /// Compares the pixel at each of four single particles with the colour it should have. Besides
    /// the three kinds listed below, the last entry is a near, unlit one stretched by 10, which
    /// must still show where its emitter stands.
    /// </summary>
    [SkippableFact]
    public void Particles_show_where_they_are_in_their_colour_lit_or_not_and_fogged_past_fog_end()
    {
        var shot = PrepareWindowTest("particles");
        Camera? cam = null;
        var fogColour = new Color(1f, 0f, 1f);
        var lit = Material.ForColor(new Color(0.2f, 0.5f, 0.9f));
        // Still particles, one per emitter: unlit red, lit blue, and unlit red again past fog's end.
        (Vector3 At, float Size, Material? Paint, float Stretch)[] drops = [(new(-2.5f, 2, -8), 2, null, 0), (new(2.5f, 2, -8), 2, lit, 0), (new(0, 8, -70), 12, null, 0), (new(0, 0.5f, -8), 1, null, 10)];
        var emitters = new List<ParticleEmitter>();
        using var host = new RaylibHost { MaxFrames = 3, ScreenshotPath = shot };
        host.Engine.Time.TargetFrameRate = 0;
        host.Engine.Scenes.AddToBuild("Particles", _ =>
        {
            var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            camera.Transform.Position = new Vector3(0, 2, 0);
            camera.Transform.LookAt(new Vector3(0, 2, -100));
            cam = camera.AddComponent(new Camera { FieldOfView = 50, FarClip = 200, ClearFlags = CameraClearFlags.SolidColor, BackgroundColor = Color.Black });
            var sun = new SceneObject("Sun");
            sun.Transform.EulerAngles = new Vector3(-40, 30, 0);
            sun.AddComponent(new Light { Color = Color.White, Intensity = 0.8f });
            foreach (var (at, size, paint, stretch) in drops)
            {
                var drop = new SceneObject("Drop");
                drop.Transform.Position = at;
                // A single particle without spread or gravity and with a life of 100 stays at its
                // emitter for the whole run. Only the stretched one moves, at a speed of 0.01,
                // which gives its stretch a direction while the drift stays too small to matter to
                // the sampled pixel.
                emitters.Add(drop.AddComponent(new ParticleEmitter
                {
                    BurstOnEnable = 1, Speed = stretch > 0 ? 0.01f : 0, Direction = -Vector3.UnitY, Spread = 0, GravityScale = 0, Lifetime = 100, Size = size, Stretch = stretch,
                    ShrinkOverLifetime = false, Color = new Color(0.9f, 0.1f, 0.1f), Material = paint,
                }));
            }
        });
        host.Engine.LoadFirstScene();
        var settings = host.Engine.GetSystem<RenderSettings>();
        (settings.FogEnabled, settings.FogMode, settings.FogStartDistance, settings.FogEndDistance, settings.FogColor) = (true, FogMode.Linear, 20f, 40f, fogColour);
        try { host.Run(); }
        catch (WindowUnavailableException ex) { throw new SkipException("No window could be opened: " + ex.Message); }

        var light = SceneLighting.From(settings, host.Engine.GetSystem<RenderWorld>());
        var image = Rl.LoadImage(shot);
        // Mismatches are collected so that one failure reports every wrong drop, and the image is
        // released before the assertion.
        var wrong = new List<string>();
        try
        {
            for (var i = 0; i < drops.Length; i++)
            {
                var (at, _, paint, _) = drops[i];
                // Past z = -40 the fog colour replaces the paint. A drop without a material shows
                // the emitter's own red; one with a material is expected in the material's colour
                // times the light, although its emitter is set to red as well.
                var expected = at.Z < -40 ? fogColour : paint is null ? new Color(0.9f, 0.1f, 0.1f) : Lit(paint.Color, emitters[i]);
                var (near, seen, wanted) = PixelUnder(image, cam!, at, expected);
                if (!near) wrong.Add($"drop {i} ({-at.Z} m away, {(paint is null ? "unlit" : "lit")}) is {seen}, expected {wanted}");
            }
        }
        finally { Rl.UnloadImage(image); }
        Assert.Empty(wrong);

        // A lit quad takes the light on the side it turns toward the eye.
        Color Lit(Color paint, ParticleEmitter emitter)
        {
            var quad = new Matrix4x4[1];
            ParticleQuads.Write(emitter, cam!.Transform.Position, cam.Transform.Up, quad);
            // The matrix's third row is taken as the direction the quad faces; normalising removes
            // any scale in it. One array slot is enough, since each emitter bursts a single
            // particle.
            var l = light.At(Vector3.Normalize(new Vector3(quad[0].M31, quad[0].M32, quad[0].M33)));
            return new Color(Math.Min(1f, paint.R * l.X), Math.Min(1f, paint.G * l.Y), Math.Min(1f, paint.B * l.Z));
        }
    }

    [SkippableFact]
    public void World_labels_and_a_camera_in_part_of_the_window_are_drawn()
    {
        var shot = PrepareWindowTest("labels");
        using var host = new RaylibHost { MaxFrames = 4, ScreenshotPath = shot };
        host.Engine.Time.TargetFrameRate = 0;
        host.Engine.Scenes.AddToBuild("Labels", _ =>
        {
            var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            camera.AddComponent(new Camera { FieldOfView = 60, ClearFlags = CameraClearFlags.SolidColor, BackgroundColor = new Color(0.05f, 0.05f, 0.1f) });
            // A big white label straight ahead, so it lands in the middle of the window.
            var label = new SceneObject("Label");
            label.Transform.Position = new Vector3(0, 0, -10);
            label.AddComponent(new WorldText { Text = "BIN", FontSize = 200, Anchor = TextAlign.MiddleCenter });
            // A second camera drawing only the top right quarter, cleared to orange, with a green box in the middle.
            var corner = new SceneObject("Corner Camera");
            // Set 100 units to the side, so that neither camera has the other's objects in view.
            corner.Transform.Position = new Vector3(100, 0, 0);
            var box = new SceneObject("Box");
            box.Transform.Position = new Vector3(100, 0, -5);
            box.AddComponent(new MeshRenderer { Mesh = Mesh.UnitBox, Material = Material.ForColor(new Color(0.1f, 0.9f, 0.2f)) });
            // Rect is in fractions of the window from the bottom left, so 0.75 to 1 both ways
            // means x 960 to 1280 and, in the screenshot's rows counted from the top, y 0 to 180.
            // The middle is (1120, 90), where the green box is sampled. Depth 1 lays this picture
            // over the main camera's.
            corner.AddComponent(new Camera
            {
                Depth = 1,
                ClearFlags = CameraClearFlags.SolidColor,
                BackgroundColor = new Color(1f, 0.5f, 0f),
                Rect = new Vector4(0.75f, 0.75f, 0.25f, 0.25f),
            });
        });
        host.Engine.LoadFirstScene();
        try { host.Run(); }
        catch (WindowUnavailableException ex) { throw new SkipException("No window could be opened: " + ex.Message); }

        var image = Rl.LoadImage(shot);
        try
        {
            // Steps of 2 give 120 by 60 samples around the middle, (640, 360). The background's
            // red is about 13, so a value over 200 has to come from the white letters.
            var bright = 0;
            for (var y = 300; y < 420; y += 2)
                for (var x = 520; x < 760; x += 2)
                    if (Rl.GetImageColor(image, x, y).R > 200) bright++;
            Assert.True(bright > 100, $"only {bright} bright pixels where the label should be");
            var boxPixel = Rl.GetImageColor(image, 1120, 90);
            Assert.True(boxPixel.G > 100 && boxPixel.R < 100, $"the corner camera's box is {boxPixel.R},{boxPixel.G},{boxPixel.B}");
            var inCorner = Rl.GetImageColor(image, 1260, 20);
            Assert.True(inCorner.R > 230 && inCorner.G is > 100 and < 150 && inCorner.B < 30, $"top right is {inCorner.R},{inCorner.G},{inCorner.B}");
            // The lower camera's picture goes on outside the corner.
            var outside = Rl.GetImageColor(image, 1200, 300);
            // This point is in the corner camera's columns but below its last row, 179. Orange
            // here would mean that its clear had spilled out of its rectangle.
            Assert.True(outside.R < 40 && outside.B < 60, $"below the corner is {outside.R},{outside.G},{outside.B}");
        }
        finally { Rl.UnloadImage(image); }
    }

    /// <summary>A one-pixel white line across the UI: it stays sharp whatever resolution the scene is drawn at.</summary>
    private sealed class HairlineUi : Component
    {
        /// <summary>
        /// The line fills column 100 alone, rows 200 to 499. Scaling or filtering the UI would dim
        /// it or spread white into column 101, and the two pixel checks at row 300 would notice.
        /// </summary>
        protected override void LateUpdate()
        {
            var list = GameEngine.Current.GetSystem<UiFrame>().DrawList;
            list.Clear();
            list.Rect(new Vector2(100, 200), new Vector2(1, 300), Color.White);
        }
    }

    [SkippableFact]
    public void Low_quality_draws_the_scene_straight_to_the_window_and_upright_under_the_ui()
    {
        var shot = PrepareWindowTest("render-scale");
        using var host = new RaylibHost { MaxFrames = 3, ScreenshotPath = shot, Msaa = false };
        host.Engine.Time.TargetFrameRate = 0;
        // Set after the host is made, since a new host starts at the default level, and before
        // Run, so that level 0 holds from the first frame.
        QualitySettings.SetQualityLevel(0);
        host.Engine.Scenes.AddToBuild("Field", _ =>
        {
            // Sky above the horizon, grass below: a scene turned upside down would swap them.
            var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            // The camera is not turned, so it looks level along -Z and the horizon falls on row
            // 360: row 60 shows the background and row 660 the grass.
            camera.Transform.Position = new Vector3(0, 2, 0);
            camera.AddComponent(new Camera { FieldOfView = 60, ClearFlags = CameraClearFlags.SolidColor, BackgroundColor = new Color(0.1f, 0.2f, 0.9f) });
            camera.AddComponent<HairlineUi>();
            new SceneObject("Sun").AddComponent(new Light { Intensity = 1f });
            new SceneObject("Grass").AddComponent(new MeshRenderer { Mesh = Mesh.Plane(400, 400), Material = Material.ForColor(new Color(0.2f, 0.8f, 0.2f)), IsStatic = true });
        });
        host.Engine.LoadFirstScene();
        host.Engine.GetSystem<RenderSettings>().FogEnabled = false;
        // Starts at (0, 0), so a run in which the callback did not fire would fail the size check.
        var drawn = (0, 0);
        host.FrameWorkMeasured = _ => drawn = host.Renderer!.SceneSize;
        try { host.Run(); }
        catch (WindowUnavailableException ex) { throw new SkipException("No window could be opened: " + ex.Message); }

        // Stretching a smaller picture cost more than drawing the window straight, so Low draws at full size.
        Assert.Equal((1280, 720), drawn);
        var image = Rl.LoadImage(shot);
        try
        {
            var sky = Rl.GetImageColor(image, 640, 60);
            var grass = Rl.GetImageColor(image, 640, 660);
            Assert.True(sky.B > 150 && sky.G < 100, $"the top of the window is {sky.R},{sky.G},{sky.B}");
            Assert.True(grass.G > 100 && grass.B < 100, $"the bottom of the window is {grass.R},{grass.G},{grass.B}");
            // The line must be exactly 255, without the tolerance used for scene colours, because
            // it fills its pixel completely. Next to it the sky shows through, with a red of about
            // 26.
            var line = Rl.GetImageColor(image, 100, 300);
            var beside = Rl.GetImageColor(image, 101, 300);
            Assert.True(line.R == 255 && line.G == 255 && line.B == 255, $"the UI line is {line.R},{line.G},{line.B}");
            Assert.True(beside.R < 200, $"beside the UI line is {beside.R},{beside.G},{beside.B}");
        }
        finally { Rl.UnloadImage(image); }
    }
}
