/*
 * Runs tweens in a headless host and compares the values they write with numbers worked out by
 * hand. The constructor loads an empty scene, and a test then starts its tweens, steps the host a
 * known number of frames and reads the result. As a frame lasts 0.1 s, a frame count stands for a
 * point in time. The two curve tests skip the host and call Easing.Evaluate directly. Several
 * tests also read ActiveCount, to see that finished or stopped tweens have left the TweenSystem.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Tweening;
using Curbside.Engine.UI;

namespace Curbside.Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// Ten frames fill a one-second tween. Changing frameSeconds shifts the expected values
    /// throughout this class.
    /// </summary>
    private readonly HeadlessHost _host = new(frameSeconds: 0.1f) { Engine = { RethrowExceptions = true } };

    public TweenTests()
    {
        // The scene needs no content, but it must be in the build list before LoadFirstScene can
        // pick it.
        _host.Engine.Scenes.AddToBuild("Test", _ => { });
        _host.Engine.LoadFirstScene();
    }

    public void Dispose() => _host.Dispose();

    // One-second tween of 0 → 1, frames of 0.1 s.
    [Theory]
    [InlineData(Ease.Linear, 0f, 1, LoopType.Restart, 0, 0f)]
    [InlineData(Ease.Linear, 0f, 1, LoopType.Restart, 3, 0.3f)]
    [InlineData(Ease.Linear, 0f, 1, LoopType.Restart, 12, 1f)]
    [InlineData(Ease.Linear, 0.2f, 1, LoopType.Restart, 1, 0f)]
    [InlineData(Ease.Linear, 0.2f, 1, LoopType.Restart, 3, 0.1f)]
    [InlineData(Ease.Linear, 0f, 2, LoopType.Yoyo, 13, 0.7f)]
    [InlineData(Ease.Linear, 0f, 2, LoopType.Yoyo, 25, 0f)]
    [InlineData(Ease.Linear, 0f, -1, LoopType.Restart, 34, 0.4f)]
    [InlineData(Ease.InQuad, 0f, 1, LoopType.Restart, 5, 0.25f)]
    [InlineData(Ease.OutQuad, 0f, 1, LoopType.Restart, 5, 0.75f)]
    [InlineData(Ease.InOutQuad, 0f, 1, LoopType.Restart, 2, 0.08f)]
    [InlineData(Ease.InOutSine, 0f, 1, LoopType.Restart, 5, 0.5f)]
    [InlineData(Ease.OutBack, 0f, 1, LoopType.Restart, 7, 1.0802f)]
    [InlineData(Ease.OutElastic, 0f, 1, LoopType.Restart, 10, 1f)]
    public void Float_tween_value_at_checkpoints(Ease ease, float delay, int loops, LoopType type, int frames, float expected)
    {
        var value = 0f;
        // The delay comes off the elapsed time first: 3 frames with a 0.2 s delay give 0.3 - 0.2 =
        // 0.1. Yoyo runs its second loop backwards, so 13 frames are 0.3 into the way back, at
        // 0.7. With -1 loops the tween goes on repeating, and 34 frames land at 0.4 of the fourth
        // pass.
        Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(ease).SetDelay(delay).SetLoops(loops, type);
        _host.StepFrames(frames);
        // Rounded to three decimals because frame times add up with float error. OutBack is
        // expected above 1 at 0.7, since that curve overshoots before it settles.
        Assert.Equal(expected, value, 3);
    }

    /// <summary>
    /// Evaluated without frames, because 0.25 and 0.75 fall between two steps of 0.1 s. InOutQuad
    /// has two halves: 2 * 0.25² = 0.125 in the first, and 1 - 2 * 0.25² = 0.875 in the second.
    /// </summary>
    [Theory]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    public void Curves_pass_through_their_known_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Every_curve_starts_at_zero_ends_at_one_and_has_no_jump()
    {
        // Going through the enum itself brings a newly added ease under this test without an edit
        // here.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
            // A step of 1/1000 moves even the steepest curve (the elastic ones) by well under a tenth.
            for (var i = 0; i < 1000; i++)
            {
                // Less than 0.05 over a step of 0.001 allows a slope of up to 50, while two
                // branches of a curve that fail to meet show up as a larger jump.
                var jump = MathF.Abs(Easing.Evaluate(ease, (i + 1) / 1000f) - Easing.Evaluate(ease, i / 1000f));
                Assert.True(jump < 0.05f, $"{ease} jumps by {jump} at {i / 1000f}");
            }
        }
    }

    [Fact]
    public void Completion_runs_once_and_the_tween_leaves_the_system()
    {
        // A counter rather than a flag, so that a second completion would show as 2.
        var done = 0;
        var obj = new SceneObject("Coin");
        var tween = obj.Transform.TweenLocalPosition(new Vector3(0, 2, 0), 0.5f).SetEase(Ease.Linear).OnComplete(() => done++);
        _host.StepFrames(3);
        // 0.3 s of 0.5 s is 0.6 of the way to 2, so Y is 1.2.
        Assert.Equal(0.6f * 2, obj.Transform.LocalPosition.Y, 3);
        // Runs far past the end at 0.5 s, which gives a repeated completion the chance to happen.
        _host.StepFrames(10);
        Assert.Equal(1, done);
        Assert.True(tween.IsComplete);
        // Compared without tolerance: the last write has to be the end value itself, not a sum
        // that comes close.
        Assert.Equal(2f, obj.Transform.LocalPosition.Y);
        Assert.Equal(0, _host.Engine.GetSystem<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void Counting_label_steps_through_whole_numbers()
    {
        var shown = 100;
        var seen = new List<int>();
        // The setter stores the number and logs the call, so the list shows how often the tween
        // wrote as well as what it wrote.
        Tweens.ToInt(() => shown, v => { shown = v; seen.Add(v); }, 110, 1f).SetEase(Ease.Linear);
        _host.StepFrames(11);
        // Ten units in ten frames make one whole number per frame. Eleven frames still give ten
        // entries, so neither the start value 100 nor a repeated 110 may be written.
        Assert.Equal([101, 102, 103, 104, 105, 106, 107, 108, 109, 110], seen);
    }

    [Fact]
    public void Kill_by_target_and_destroyed_target_stop_without_completion()
    {
        var completions = 0;
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        a.Transform.TweenScale(Vector3.One * 3, 1f).OnComplete(() => completions++);
        a.Transform.TweenLocalPosition(Vector3.One, 1f).OnComplete(() => completions++);
        b.Transform.TweenScale(Vector3.One * 3, 1f).OnComplete(() => completions++);
        _host.StepFrames(2);

        // The return value counts the tweens stopped: scale and position both have this transform
        // as their target.
        Assert.Equal(2, Tweens.Kill(a.Transform));
        var scaleAtKill = a.Transform.LocalScale;
        SceneObject.Destroy(b);
        // Two seconds outlast the one-second tweens, so one that was still running would have
        // completed by now.
        _host.StepFrames(20);

        Assert.Equal(0, completions);
        Assert.Equal(scaleAtKill, a.Transform.LocalScale);
        // Nobody killed the tween on b; destroying its object has to be enough to remove it.
        Assert.Equal(0, _host.Engine.GetSystem<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end()
    {
        var group = new SceneObject("Panel").AddComponent<CanvasGroup>();
        var done = false;
        group.TweenAlpha(0f, 1f).OnComplete(() => done = true);
        _host.StepFrame();
        // No frame is stepped after this call, so the end value and the completion callback must
        // both come from inside it.
        Tweens.Kill(group, complete: true);
        Assert.Equal(0f, group.Alpha);
        Assert.True(done);
    }

    [Fact]
    public void Unscaled_tween_runs_while_the_game_is_paused()
    {
        var canvas = Ui.Canvas("Menu");
        var slider = Ui.Slider(canvas);
        var image = Ui.Image(canvas, null, Color.White);
        _host.Engine.Time.TimeScale = 0f;
        // Five frames are half of the second in real time. The image below is the control: it runs
        // on scaled time, which stands still, and must keep its alpha of 1.
        slider.TweenValue(1f, 1f).SetEase(Ease.Linear).SetUpdate(unscaledTime: true);
        image.TweenAlpha(0f, 1f).SetEase(Ease.Linear);
        _host.StepFrames(5);
        Assert.Equal(0.5f, slider.Value, 3);
        Assert.Equal(1f, image.Color.A);
    }

    [Fact]
    public void Punch_scale_swings_and_returns_to_the_start()
    {
        var t = new SceneObject("Button").Transform;
        var seen = new List<float>();
        t.TweenPunchScale(new Vector3(0.2f, 0.2f, 0), 1f, vibrato: 4);
        // One frame more than the tween lasts, so the last sample is taken after its end.
        for (var i = 0; i < 11; i++)
        {
            _host.StepFrame();
            seen.Add(t.LocalScale.X);
        }
        // The swing has to leave the start on both sides, by at least a quarter of the 0.2 punch.
        Assert.Contains(seen, v => v > 1.05f);
        Assert.Contains(seen, v => v < 0.95f);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void Punch_elasticity_decides_whether_the_swing_goes_back_past_the_start(float elasticity, bool shrinks)
    {
        var t = new SceneObject("Coin").Transform;
        // Starts at the resting scale, so a swing that only grows leaves it at 1.
        var lowest = 1f;
        t.TweenPunchScale(new Vector3(0.5f), 1f, vibrato: 5, elasticity: elasticity);
        for (var i = 0; i < 11; i++)
        {
            _host.StepFrame();
            lowest = MathF.Min(lowest, t.LocalScale.X);
        }
        Assert.Equal(shrinks, lowest < 0.95f);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void Kill_by_id_stops_only_that_id_and_runs_the_kill_callbacks_once()
    {
        var events = new List<string>();
        float a = 0, b = 0;
        Tweens.To(() => a, v => a = v, 1f, 1f).SetId("count").OnKill(() => events.Add("kill count")).OnComplete(() => events.Add("done count"));
        Tweens.To(() => b, v => b = v, 1f, 0.3f).SetId("other").OnKill(() => events.Add("kill other")).OnComplete(() => events.Add("done other"));
        _host.StepFrames(2);
        Assert.Equal(1, Tweens.KillById("count"));
        // The first call already removed the tween, so a second one finds nothing and runs no
        // callback.
        Assert.Equal(0, Tweens.KillById("count"));
        _host.StepFrames(5);
        // The other tween lasts 0.3 s and ends by itself. It reports completion first and then the
        // kill, so OnKill also runs on a natural end.
        Assert.Equal(["kill count", "done other", "kill other"], events);
        Assert.True(a is > 0f and < 0.5f);
        Assert.Equal(1f, b);
    }

    [Fact]
    public void A_sequence_plays_its_tweens_in_turn_and_a_kept_tween_restarts()
    {
        var t = new SceneObject("Badge").Transform;
        var ended = 0;
        var seq = Tweens.Sequence()
            .Append(t.TweenScale(new Vector3(2f), 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.2f)
            .Append(t.TweenScale(Vector3.One, 0.3f).SetEase(Ease.Linear))
            .OnKill(() => ended++);
        // 0.5 + 0.2 + 0.3 s: the interval counts towards the duration.
        Assert.Equal(1f, seq.Duration, 4);
        _host.StepFrames(3);
        Assert.Equal(1.6f, t.LocalScale.X, 3);
        _host.StepFrames(3);
        // At 0.6 s the sequence is inside the interval and holds the end value of the first tween.
        Assert.Equal(2f, t.LocalScale.X, 3);
        _host.StepFrames(2);
        // 0.1 s into the 0.3 s way back is a third of the distance from 2 to 1. This holds only if
        // the second tween reads its start when its turn comes; read at creation, it would be 1
        // and nothing would move.
        Assert.Equal(2f - 1f / 3f, t.LocalScale.X, 3);
        _host.StepFrames(5);
        Assert.Equal(1f, t.LocalScale.X, 3);
        Assert.Equal(1, ended);
        Assert.Equal(0, _host.Engine.GetSystem<TweenSystem>().ActiveCount);

        var kept = t.TweenLocalPosition(new Vector3(0, 1, 0), 0.2f).SetEase(Ease.Linear).SetAutoKill(false);
        _host.StepFrames(4);
        // Without auto-kill a finished tween is complete and still active, which is what lets
        // Restart work on it.
        Assert.True(kept is { IsComplete: true, IsActive: true });
        kept.Restart();
        // Restart writes the start value at once, before the next frame.
        Assert.Equal(0f, t.LocalPosition.Y);
        _host.StepFrame();
        Assert.Equal(0.5f, t.LocalPosition.Y, 3);
    }
}
