/*
 * Opens real raylib windows and checks that multisampling follows the quality level. The theory
 * installs the game over a temporary data folder, writes preferences as earlier sessions would,
 * then loads the scene and runs; that order matters because sampling is fixed when the window
 * opens. The second test starts at level 2 and lowers the level between frames, watching whether
 * drawing still uses the samples. Both skip where no window can be opened.
 */
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Engine.Raylib;
using Curbside.Engine.Rendering;
using Curbside.Game;
using Curbside.Game.Presentation;

namespace Curbside.Backend.Tests;

/// <summary>
/// The window's multisampling as the game opens it (its own start, services and stored quality): fixed when the
/// window is made, it must be what the quality this session plays will use.
/// </summary>
public sealed class FirstStartWindowTests
{
    public enum Stored { Nothing, HighFittedWithoutSamples, MediumMeasured, HighChosen }

    [SkippableTheory]
    [InlineData(Stored.Nothing, false)]
    [InlineData(Stored.HighFittedWithoutSamples, true)]
    [InlineData(Stored.MediumMeasured, false)]
    [InlineData(Stored.HighChosen, true)]
    public void The_window_opens_with_the_samples_of_the_quality_it_will_play(Stored stored, bool multisampled)
    {
        Skip.If(OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No X display (DISPLAY is unset); run under xvfb-run to include the window test.");
        var folder = Directory.CreateTempSubdirectory("curbside-first-window-");
        try
        {
            using var host = new RaylibHost { MaxFrames = 3 };
            var options = LaunchOptions.Parse(["--data-dir", folder.FullName], out _)!;
            // Both usings sit inside the try, so the preference file and then the host are
            // disposed before the finally block deletes the folder.
            using var prefs = PreferenceFile.Open(folder.FullName);
            GameApp.Install(host.Engine, options, prefs, new NullAudioDevice());
            // What the sessions before this one left behind.
            switch (stored)
            {
                // Level 2 expects a multisampled window even with this mark stored beside it, so
                // the mark must not change what the window asks for.
                case Stored.HighFittedWithoutSamples:
                    PreferenceStore.SetInt(Tweaks.QualityKey, 2);
                    PreferenceStore.SetInt(Tweaks.QualityMeasuredKey, Tweaks.MeasuredWithoutSamples);
                    break;
                case Stored.MediumMeasured:
                    PreferenceStore.SetInt(Tweaks.QualityKey, 1);
                    PreferenceStore.SetInt(Tweaks.QualityMeasuredKey, 1);
                    break;
                case Stored.HighChosen:
                    PreferenceStore.SetInt(Tweaks.QualityKey, 2);
                    PreferenceStore.SetInt(Tweaks.QualityChosenKey, 1);
                    break;
            }
            host.Engine.LoadFirstScene();
            var log = new MemoryLogSink();
            Log.AddSink(log);
            try { host.Run(); }
            catch (WindowUnavailableException ex) { throw new SkipException("No window could be opened: " + ex.Message); }
            finally { Log.RemoveSink(log); }

            Assert.Equal(multisampled, host.Multisampled);
            // What it got, where the process lets it: raylib keeps an earlier window's multisampling.
            var inherited = log.Lines.Any(l => l.Message.Contains("earlier window", StringComparison.Ordinal));
            // Samples may be null, and then the count is not checked; a count of 0 or 1 means no
            // multisampling.
            if (!multisampled && !inherited && host.Samples is { } samples) Assert.True(samples < 2, $"the window has {samples} samples");
        }
        finally
        {
            try { folder.Delete(recursive: true); }
            catch (IOException) { }
        }
    }

    [SkippableFact]
    public void A_level_lowered_under_a_multisampled_window_stops_drawing_with_its_samples()
    {
        Skip.If(OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No X display (DISPLAY is unset); run under xvfb-run to include the window test.");
        using var host = new RaylibHost { MaxFrames = 4 };
        host.Engine.Time.TargetFrameRate = 0;
        QualitySettings.SetQualityLevel(2);
        host.Engine.Scenes.AddToBuild("Empty", _ => new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent(new Camera()));
        host.Engine.LoadFirstScene();
        var drawn = new List<bool>();
        host.FrameWorkMeasured = _ =>
        {
            drawn.Add(host.DrawsSamples);
            // The change comes after the second entry is recorded, so entries one and two were
            // drawn at level 2 and entries three and four at level 1, which gives true, true,
            // false, false.
            if (drawn.Count == 2) QualitySettings.SetQualityLevel(1);
        };
        try { host.Run(); }
        catch (WindowUnavailableException ex) { throw new SkipException("No window could be opened: " + ex.Message); }
        // The pattern lets null skip as well as 0 and 1: without real samples the first two
        // entries would prove nothing.
        Skip.If(host.Samples is not >= 2, "The display offers no multisampled windows.");

        Assert.Equal([true, true, false, false], drawn);
    }
}
