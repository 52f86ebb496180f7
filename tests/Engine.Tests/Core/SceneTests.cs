/*
 * Checks how scenes are loaded, replaced, added and held back, using a host with two registered
 * scenes, First and Second, of which First is loaded before each test. Requests only queue a load
 * and StepFrame carries it out, so the tests look at the state before and after stepping. Log
 * output goes to a memory sink, which is how refused loads and load messages are checked. The
 * sinks are class-wide, so Dispose puts a console sink back.
 */
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;

namespace Curbside.Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private readonly HeadlessHost _host = new() { Engine = { RethrowExceptions = true } };
    private readonly MemoryLogSink _logs = new();

    public SceneTests()
    {
        Log.SetSinks(_logs);
        var scenes = _host.Engine.Scenes;
        // First holds one ordinary object and one marked as persistent, so a single scene change
        // shows both fates.
        scenes.AddToBuild("First", _ =>
        {
            new SceneObject("local");
            new SceneObject("kept").DontDestroyOnLoad();
        });
        scenes.AddToBuild("Second", _ => new SceneObject("second-root"));
        _host.Engine.LoadFirstScene();
    }

    public void Dispose()
    {
        _host.Dispose();
        Log.SetSinks(new ConsoleLogSink());
    }

    [Fact]
    public void Loading_replaces_scene_objects_but_keeps_persistent_ones_and_logs_the_load()
    {
        var local = SceneObject.Find("local");
        var kept = SceneObject.Find("kept");
        Assert.NotNull(local);
        Assert.NotNull(kept);

        _host.Engine.Scenes.LoadScene("Second");
        // The request alone changes nothing: First stays active until the next frame, so code that
        // runs after LoadScene still sees the old scene.
        Assert.Equal("First", _host.Engine.Scenes.ActiveScene.Name);
        _host.StepFrame();

        // The C# reference to a destroyed object stays non-null, so IsAlive has to be asked and
        // not a null check.
        Assert.False(local.IsAlive());
        Assert.True(kept.IsAlive());
        Assert.Equal("Second", _host.Engine.Scenes.ActiveScene.Name);
        // Build indexes count from zero in the order of the AddToBuild calls: First is 0 and
        // Second is 1.
        Assert.Equal(1, _host.Engine.Scenes.ActiveScene.BuildIndex);
        Assert.NotNull(SceneObject.Find("second-root"));
        Assert.Contains(_logs.Lines, l => l.Level == LogLevel.Info && l.Message.Contains("'Second'") && l.Message.Contains("build index 1"));
    }

    [Fact]
    public void Unknown_scene_is_a_logged_error_not_a_crash()
    {
        // An unknown name gives null and an index out of range is ignored, with one error logged
        // for each, hence two. The frame stepped afterwards shows that nothing was queued.
        Assert.Null(_host.Engine.Scenes.LoadSceneAsync("Nowhere"));
        _host.Engine.Scenes.LoadScene(42);
        _host.StepFrame();
        Assert.Equal("First", _host.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(2, _logs.Lines.Count(l => l.Level == LogLevel.Error));
    }

    private sealed class Counts : Component
    {
        public int Starts, Updates;
        protected internal override void Start() => Starts++;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void A_background_loaded_scene_starts_in_its_loading_frame_and_updates_from_the_next()
    {
        Counts? counts = null;
        // The builder runs during the load and not here, so counts stays null until the scene is
        // really built.
        _host.Engine.Scenes.AddToBuild("Level", _ => counts = new SceneObject("level-root").AddComponent<Counts>());
        var op = _host.Engine.Scenes.LoadSceneAsync("Level")!;
        while (!op.IsDone) _host.StepFrame();
        // The frame that first shows the scene must not also carry its Starts.
        Assert.Equal((1, 0), (counts!.Starts, counts.Updates));
        // Start has had its single run, so this frame raises only the update count.
        _host.StepFrame();
        Assert.Equal((1, 1), (counts.Starts, counts.Updates));
    }

    [Fact]
    public void Held_back_background_load_waits_at_point_nine_until_allowed()
    {
        // The load is spread over 3 frames and the loop below steps 6, so by then only the
        // activation flag can be holding it back.
        _host.Engine.Scenes.BackgroundLoadFrames = 3;
        var op = _host.Engine.Scenes.LoadSceneAsync("Second")!;
        op.AllowSceneActivation = false;
        var seen = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            _host.StepFrame();
            seen.Add(op.Progress);
        }
        Assert.Equal(0.9f, seen[^1]);
        Assert.All(seen, p => Assert.True(p <= 0.9f));
        Assert.False(op.IsDone);
        Assert.Equal("First", _host.Engine.Scenes.ActiveScene.Name);

        op.AllowSceneActivation = true;
        // One frame is enough once activation is allowed, because the loading itself has already
        // been done.
        _host.StepFrame();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Second", _host.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Additive_load_keeps_open_scenes()
    {
        var loaded = new List<string>();
        // Subscribed after First was loaded, so the list holds only what the additive load
        // reports.
        _host.Engine.Scenes.SceneLoaded += (s, _) => loaded.Add(s.Name);
        _host.Engine.Scenes.LoadScene("Second", LoadSceneMode.Additive);
        _host.StepFrame();
        Assert.Equal(["First", "Second"], _host.Engine.Scenes.OpenScenes.Select(s => s.Name));
        Assert.NotNull(SceneObject.Find("local"));
        Assert.Equal(["Second"], loaded);
    }
}
