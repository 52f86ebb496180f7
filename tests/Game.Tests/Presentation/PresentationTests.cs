/*
 * Drives the screen fader, the punching counter, the pulsing button and the typewriter label on a
 * headless host. xUnit builds a new instance for each test case, so the constructor loads an empty
 * scene and makes a canvas, and Dispose shuts the host down. Time passes when a test steps the
 * host; the test then reads scale, colour or text. Durations given to the components and the
 * stepped times belong together, so changing one means checking the other.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.UI;
using Curbside.Game.Presentation;

namespace Curbside.Game.Tests.Presentation;

public sealed class PresentationTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameSeconds: 0.05f) { Engine = { RethrowExceptions = true } };
    private readonly Canvas _canvas;

    public PresentationTests()
    {
        _host.Engine.Scenes.AddToBuild("Test", _ => { });
        _host.Engine.LoadFirstScene();
        _canvas = Ui.Canvas("Canvas");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The last two values are judged separately: after "out" the overlay is switched off although
    /// its alpha stays at 1, so alpha alone does not tell whether the screen is covered.
    /// </summary>
    [Theory]
    [InlineData("out", 1.2f, false, 1f)]
    [InlineData("in hold out", 3.5f, true, 1f)]
    [InlineData("out hold", 3.5f, false, 0f)]
    public void Fades_end_clear_or_black_as_they_should(string fade, float after, bool overlayOn, float alpha)
    {
        var image = Ui.Panel(_canvas, Color.Black, "Fade", rounded: false);
        var fader = new SceneObject("Fader", _canvas.Transform).AddComponent(new ScreenFader { fadeImage = image });
        // The fader runs an opening fade by itself; it must be over, with the overlay off, before
        // the fade under test starts.
        _host.Step(1.2f);
        Assert.False(image.SceneObject.ActiveSelf);
        switch (fade)
        {
            case "out": fader.FadeOut(0f); break;
            case "in hold out": fader.FadeInHoldOut(1f); break;
            default: fader.FadeOutHold(1f); break;
        }
        _host.Step(after);
        Assert.Equal(overlayOn, image.SceneObject.ActiveSelf);
        Assert.Equal(alpha, image.Color.A, 3);
        Assert.Same(fader, ScreenFader.instance);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_counter_punches_on_each_shown_change_from_the_base_scale_and_never_drifts(bool punch)
    {
        var label = Ui.Text(_canvas, "0");
        var seen = new List<int>();
        // Going from 0 to 5 gives five changes; the starting 0 is not reported, so the list begins
        // at 1.
        var builder = label.DOIntCounterPunch().From(0).To(5).Duration(1.5f).Id("coins").OnValueChanged(seen.Add);
        if (punch) builder.Punch(label.Transform, 0.5f, 0.3f, 5, 0.6f);
        else builder.Yoyo(label.Transform, 0.4f, 0.1f, 0.15f);
        builder.Start();
        var largest = 0f;
        // 45 frames of 0.05 s are 2.25 s: the 1.5 s count plus enough time for the last punch to
        // settle.
        for (var i = 0; i < 45; i++)
        {
            _host.StepFrame();
            largest = MathF.Max(largest, label.Transform.LocalScale.X);
        }
        Assert.Equal([1, 2, 3, 4, 5], seen);
        Assert.True(largest > 1.05f);
        Assert.Equal(Vector3.One, label.Transform.LocalScale);

        // A new count with the same id, started in the middle of the last one's punch, keeps the same base.
        for (var again = 0; again < 3; again++)
        {
            var next = label.DOIntCounterPunch().From(0).To(5).Duration(1.5f).Id("coins");
            if (punch) next.Punch(label.Transform, 0.5f, 0.3f, 5, 0.6f);
            else next.Yoyo(label.Transform, 0.4f, 0.1f, 0.15f);
            next.Start();
            // 0.45 s is well short of the 1.5 s count, so the next round replaces one that is
            // still running. Taking the enlarged scale as the new base would leave the label too
            // big at the end.
            _host.Step(0.45f);
        }
        _host.Step(2f);
        Assert.Equal(Vector3.One, label.Transform.LocalScale);

        seen.Clear();
        // From 0 to 0 the shown number does not change, so no callback may come.
        label.DOIntCounterPunch().From(0).To(0).OnValueChanged(seen.Add).Punch(label.Transform, 0.5f, 0.3f, 6, 0.6f).Start();
        _host.Step(1f);
        Assert.Empty(seen);
    }

    [Fact]
    public void A_pulse_stops_where_it_is_and_restarts_never_make_the_button_grow()
    {
        var button = Ui.Button(_canvas, "PLAY");
        var pulse = button.SceneObject.AddComponent(new TweenPingPong());
        for (var restart = 0; restart < 6; restart++)
        {
            // The wait grows from 0.25 s to 0.75 s, so the pulse is stopped at different points of
            // its swing.
            _host.Step(0.25f + restart * 0.1f);
            pulse.StopTween();
            var stopped = button.Transform.LocalScale.X;
            _host.Step(0.3f);
            Assert.Equal(stopped, button.Transform.LocalScale.X);
            pulse.PingPongTween();
        }
        // The smallest value starts at 2, above the pulse's 1.1 peak, so the first frame replaces
        // it.
        float largest = 0f, smallest = 2f;
        for (var i = 0; i < 40; i++)
        {
            _host.StepFrame();
            largest = MathF.Max(largest, button.Transform.LocalScale.X);
            smallest = MathF.Min(smallest, button.Transform.LocalScale.X);
        }
        Assert.Equal(1.1f, largest, 2);
        Assert.Equal(1f, smallest, 2);
    }

    [Fact]
    public void The_typewriter_types_whole_characters_then_clears_two_seconds_later()
    {
        var label = Ui.Text(_canvas, "");
        var image = label.SceneObject.AddComponent(new Image { Enabled = false });
        var typer = label.SceneObject.AddComponent(new TypewriterEffectWithSound { objectiveTxt = label, typingSpeed = 0.05f });
        typer.StartTyping("Go 🚛!");
        // Four characters in three frames of 0.05 s: the first does not wait a full interval. The
        // truck is two UTF-16 units, so typing by char would show half of it at some step.
        _host.StepFrames(3);
        Assert.Equal("Go 🚛", label.Value);
        Assert.True(image.Enabled);
        // The "!" is still to come, then the two-second hold: about 2.05 s, within the 2.2 s
        // stepped.
        _host.Step(2.2f);
        Assert.Equal("", label.Value);
        Assert.False(image.Enabled);
    }
}
