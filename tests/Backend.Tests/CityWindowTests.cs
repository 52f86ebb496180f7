/*
 * Runs a one-tower street through the game's level parser and builder, draws a few frames in a
 * real window and counts screenshot pixels that have the lit-window colour. The sky name goes into
 * the level text and is the only input that differs between cases, apart from the expected result.
 * The scene callback builds the level, camera and light; the host then runs, and the checks read
 * the log, the draw count and the saved image. Without a display or window the test is skipped.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Raylib;
using Curbside.Engine.Rendering;
using Curbside.Game.Content;
using Curbside.TestFixtures;
using Rl = Raylib_cs.Raylib;

namespace Curbside.Backend.Tests;

/// <summary>A street built by the game's own level builder, drawn in the window by day and by night.</summary>
public sealed class CityWindowTests
{
    /// <summary>
    /// With two dollar signs, single braces stay literal JSON and only the doubled ones around sky
    /// are filled in.
    /// </summary>
    private static string Street(string sky) => $$"""
        {
          "name": "Window street", "objective": "", "sky": "{{sky}}", "rain": false, "seed": 4, "district": "downtown",
          "nodes": [ { "id": "a", "x": 0, "z": 0 }, { "id": "b", "x": 0, "z": -220 } ],
          "roads": [ { "from": "a", "to": "b", "width": 12 } ],
          "route": [ "a", "b" ],
          "spawn": { "x": 3, "z": -8, "heading": 0 },
          "pickups": [], "gates": [ { "x": 0, "z": -150, "heading": 0 } ],
          "finish": { "x": 3, "z": -210, "heading": 0 },
          "buildings": [ { "x": -20, "z": -40, "width": 14, "depth": 12, "height": 30, "style": "tower" } ]
        }
        """;

    [SkippableTheory]
    [InlineData("day", false)]
    [InlineData("dusk", true)]
    [InlineData("night", true)]
    public void Windows_are_lit_after_dark_and_not_by_day(string sky, bool lit)
    {
        Skip.If(OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No X display (DISPLAY is unset); run under xvfb-run to include the window test.");
        var shot = Path.Combine(Path.GetTempPath(), $"curbside-windows-{sky}-{Environment.ProcessId}.png");
        // Deleting a missing file does nothing; an old one must go, so that the image read below
        // comes from this run.
        File.Delete(shot);
        using var host = new RaylibHost { MaxFrames = 4, ScreenshotPath = shot, Title = "Curbside" };
        host.Engine.Time.TargetFrameRate = 0;
        Exception? failure = null;
        host.Engine.Scenes.AddToBuild("Street", _ =>
        {
            // An exception is kept here and asserted after the run, so the camera and light are
            // still set up.
            try { LevelBuilder.Build(LevelLoader.Parse(Street(sky), "street.json"), "Street", null).SetActive(true); }
            catch (Exception ex) { failure = ex; }
            var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            camera.Transform.Position = new Vector3(2, 5, 12);
            camera.Transform.LookAt(new Vector3(-4, 9, -40));
            camera.AddComponent(new Camera { FieldOfView = 60, FarClip = 600 });
            var sun = new SceneObject("Sun");
            sun.Transform.EulerAngles = new Vector3(-50, -35, 0);
            sun.AddComponent(new Light { Intensity = 0.9f });
        });
        host.Engine.LoadFirstScene();
        var calls = 0;
        // Each measured frame overwrites the count, so the last one is checked.
        host.FrameWorkMeasured = _ => calls = host.Renderer!.DrawCalls;
        var log = new MemoryLogSink();
        Log.AddSink(log);
        // The sink comes off even when the run throws, since the log is shared.
        try { host.Run(); }
        catch (WindowUnavailableException ex) { throw new SkipException("No window could be opened: " + ex.Message); }
        finally { Log.RemoveSink(log); }
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Null(failure);
        Assert.True(host.ScreenshotWritten);
        Assert.True(calls > 0, "nothing was drawn: " + string.Join("; ", log.Lines.Select(l => l.Message).Take(5)));
        var image = Rl.LoadImage(shot);
        try
        {
            // A lit window glows in its own colour whatever the light, so its pixels are that colour exactly.
            var (r, g, b, _) = GameArt.LitWindow.ToBytes();
            var glowing = 0;
            // Stepping by two both ways samples about a quarter of the pixels, so 400 hits stand
            // for roughly 1600.
            for (var y = 0; y < image.Height; y += 2)
                for (var x = 0; x < image.Width; x += 2)
                {
                    var c = Rl.GetImageColor(image, x, y);
                    // Every channel must be within 9 of the target; a difference of 10 is
                    // rejected.
                    if (Math.Abs(c.R - r) < 10 && Math.Abs(c.G - g) < 10 && Math.Abs(c.B - b) < 10) glowing++;
                }
            // Dark skies need at least 401 hits and day allows at most 19, so a count between
            // fails either case.
            if (lit) Assert.True(glowing > 400, $"only {glowing} sampled pixels of lit window after dark");
            else Assert.True(glowing < 20, $"{glowing} sampled pixels of lit window by day");
        }
        finally { Rl.UnloadImage(image); }
    }
}
