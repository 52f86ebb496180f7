/*
 * Drives a TimelineCutsceneManager through a cutscene of three parts and one of a single part, in
 * a level built by the scene callback. The manager starts the first cutscene in the first stepped
 * frame; from there the tests move it on by calling its methods. Its static actions and its own
 * events both write to _log, so their relative order can be compared. Static actions and the time
 * scale outlive the host, so Dispose has to undo them.
 */
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Timeline;
using Zenfold;

namespace Curbside.Game.Tests.Framework.Cutscenes;

public sealed class TimelineCutsceneManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameSeconds: 0.25f) { Engine = { RethrowExceptions = true } };
    private readonly List<string> _log = [];
    /// <summary>
    /// Kept in fields because unsubscribing needs the delegate that was subscribed; a new lambda
    /// with the same body would not match.
    /// </summary>
    private readonly Action _onStart, _onComplete;
    private readonly Action<int> _onPart;
    private readonly Action<float> _onFade;
    /// <summary>
    /// Assigned by the scene callback, so it holds nothing until the level is loaded.
    /// </summary>
    private TimelineCutsceneManager _manager = null!;
    private SceneObject _container = null!;
    private readonly SceneObject[] _cutscenes = new SceneObject[2];
    private readonly PlayableDirector[] _directors = new PlayableDirector[2];
    private readonly TimelineAsset[] _parts = [Part("intro-a"), Part("intro-b"), Part("intro-c")];

    public TimelineCutsceneManagerTests()
    {
        _onStart = () => _log.Add("start");
        _onComplete = () => _log.Add("complete");
        _onPart = p => _log.Add($"part {p}");
        _onFade = t => _log.Add($"fade {t}");
        // Subscribed before the level loads, so the cutscene that the manager starts by itself is
        // heard too.
        TimelineCutsceneManager.OnCutSceneStartAction += _onStart;
        TimelineCutsceneManager.OnCutSceneCompleteAction += _onComplete;
        TimelineCutsceneManager.OnCutScenePartAction += _onPart;
        TimelineCutsceneManager.OnFadeInOutScreenAction += _onFade;

        _host.Engine.Scenes.AddToBuild("Level", _ =>
        {
            _container = new SceneObject("cutscenes");
            for (var i = 0; i < 2; i++)
            {
                _cutscenes[i] = new SceneObject($"cutscene{i}", _container.Transform);
                _directors[i] = _cutscenes[i].AddComponent(new PlayableDirector { wrapMode = DirectorWrapMode.Hold });
            }
            _manager = new SceneObject("manager").AddComponent(new TimelineCutsceneManager
            {
                playLevelStartCS = true,
                cutsceneContainer = _container,
                levelCutScenes =
                [
                    new() { cutsceneObj = _cutscenes[0], director = _directors[0], cutsceneParts = _parts },
                    new() { cutsceneObj = _cutscenes[1], director = _directors[1], cutsceneParts = [Part("end")] },
                ],
            });
            // Wiring after the component is added is early enough, as the cutscene starts only in
            // the first frame.
            _manager.OnCutSceneStartEvent.AddListener(() => _log.Add("start event"));
            _manager.OnCutSceneNextPartStartEvent.AddListener(() => _log.Add("part event"));
            _manager.OnCutSceneCompleteEvent.AddListener(() => _log.Add("complete event"));
        });
        _host.Engine.LoadFirstScene();
    }

    public void Dispose()
    {
        TimelineCutsceneManager.OnCutSceneStartAction -= _onStart;
        TimelineCutsceneManager.OnCutSceneCompleteAction -= _onComplete;
        TimelineCutsceneManager.OnCutScenePartAction -= _onPart;
        TimelineCutsceneManager.OnFadeInOutScreenAction -= _onFade;
        // The time scale is static, and a test here ends with it at 0.5.
        Time.TimeScale = 1;
        _host.Dispose();
    }

    /// <summary>
    /// 2 s is longer than a test stays in one part, so parts change only because a test asks for
    /// it.
    /// </summary>
    private static TimelineAsset Part(string name) => new() { Name = name, Duration = 2 };

    [Fact]
    public void A_three_part_cutscene_plays_through_in_order_then_the_next_cutscene_follows()
    {
        _host.StepFrame(); // first run: the level start cutscene plays
        Assert.Equal(["start", "start event"], _log);
        Assert.True(_cutscenes[0].ActiveSelf && _container.ActiveSelf);
        Assert.False(_cutscenes[1].ActiveSelf);
        Assert.Same(_parts[0], _directors[0].playableAsset);
        Assert.Equal(PlayState.Playing, _directors[0].state);

        _host.Step(1f);
        _manager.PlayNextCutscenePart();
        Assert.Same(_parts[1], _directors[0].playableAsset);
        Assert.Equal(0, _directors[0].time); // each part starts at its beginning
        _host.Step(0.5f);
        // Two frames of 0.25 s counted from the restart at 0; time carried over from the part
        // before would show here.
        Assert.Equal(0.5, _directors[0].time, 6);
        _manager.PlayNextCutscenePart();
        Assert.Same(_parts[2], _directors[0].playableAsset);
        _manager.PlayNextCutscenePart(); // no part after the last
        // Three calls give only two part notices, since the last had no part to go to. Parts count
        // from 0, and the opening part is announced by the start notices alone.
        Assert.Equal(["start", "start event", "part 1", "part event", "part 2", "part event"], _log);

        _log.Clear();
        _manager.StopCutScene();
        Assert.Equal(["complete", "complete event"], _log);
        Assert.False(_cutscenes[0].ActiveSelf);
        Assert.False(_container.ActiveSelf);
        // Stopping moves the count on to the next cutscene and sets the finished one's part back
        // to 0. That is why PlayCutScene below needs no argument to play the second cutscene.
        Assert.Equal(1, _manager.CutSceneCount);
        Assert.Equal(0, _manager.levelCutScenes[0].cutScenePart);

        _manager.PlayCutScene();
        Assert.True(_cutscenes[1].ActiveSelf && _container.ActiveSelf);
        Assert.Equal("end", _directors[1].playableAsset!.Name);

        _manager.StopCutScene();
        // Cleared after the stop, so its "complete" entries cannot be mistaken for notices from
        // the next call.
        _log.Clear();
        _manager.PlayCutScene(); // past the last cutscene: everything off, nothing plays
        Assert.Empty(_log);
        Assert.All(_cutscenes, c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void Cutscene_time_scale_slows_the_cutscene_and_the_game_until_set_again()
    {
        _host.StepFrame();
        _manager.CutSceneTimeScale(0.5f);
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Equal(0.5, _directors[0].GetSpeed());
        // Changing part must not bring the time scale back to 1.
        _manager.PlayNextCutscenePart();
        Assert.Equal(0.5f, Time.TimeScale);
        _manager.FadeInOut(0.75f);
        Assert.Equal("fade 0.75", _log[^1]);
    }

    [Fact]
    public void Time_scale_request_without_a_playing_cutscene_does_nothing()
    {
        _host.StepFrame();
        // Ends the level start cutscene first, so none is playing when the scale is requested.
        _manager.StopCutScene();
        _manager.CutSceneTimeScale(0.5f);
        Assert.Equal(1f, Time.TimeScale);
    }
}
