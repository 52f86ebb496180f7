/*
 * Checks who is called, and in what order, when a game event channel is raised. Listener creates
 * an object whose component joins the shared _channel on being enabled and writes its id to
 * _calls. Raise runs from the last registered to the first, and the tests in which listeners leave
 * during a raise depend on that order.
 */
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Zenfold;

namespace Curbside.Game.Tests.Framework.Cutscenes;

public sealed class GameEventTests : IDisposable
{
    private readonly HeadlessHost _host = new() { Engine = { RethrowExceptions = true } };
    private readonly BrambleGameEventSO _channel = new();
    private readonly List<string> _calls = [];

    public GameEventTests()
    {
        _host.Engine.Scenes.AddToBuild("Test", _ => { });
        _host.Engine.LoadFirstScene();
    }

    public void Dispose() => _host.Dispose();

    private BrambleGameEventListener Listener(string id, Action? extra = null)
    {
        var l = new SceneObject(id).AddComponent(new BrambleGameEventListener { _event = _channel });
        // The id is written before extra runs, so a listener that removes itself or another still
        // appears in the order.
        l._response.AddListener(() => { _calls.Add(id); extra?.Invoke(); });
        return l;
    }

    [Fact]
    public void Listeners_register_while_enabled_and_are_called_last_registered_first()
    {
        _channel.Raise(); // nobody listens: nothing happens
        var a = Listener("a");
        Listener("b");
        _channel.Raise();
        Assert.Equal(["b", "a"], _calls);

        _calls.Clear();
        a.SceneObject.SetActive(false);
        _channel.Raise();
        Assert.Equal(["b"], _calls);

        _calls.Clear();
        // Enabling registers a again at the end of the list, so it is now called before b.
        a.SceneObject.SetActive(true);
        _channel.Raise();
        Assert.Equal(["a", "b"], _calls);
    }

    [Fact]
    public void A_listener_registered_twice_is_called_twice()
    {
        var a = Listener("a");
        // Being enabled has already registered it once, so this adds a second entry.
        _channel.RegisterListener(a);
        _channel.Raise();
        Assert.Equal(["a", "a"], _calls);
    }

    [Fact]
    public void A_listener_leaving_during_the_raise_does_not_make_others_skip()
    {
        Listener("a");
        BrambleGameEventListener? c = null;
        Listener("b", () => _channel.UnRegisterListener(c!));
        // c runs first and disables itself, then b takes off c, which is already gone. Neither may
        // cost a its turn.
        c = Listener("c", () => c!.Enabled = false);
        _channel.Raise();
        Assert.Equal(["c", "b", "a"], _calls);
        Assert.Equal(2, _channel.listeners.Count);
    }

    [Fact]
    public void A_listener_taken_off_by_an_earlier_one_during_the_raise_is_not_called()
    {
        BrambleGameEventListener? a = null;
        a = Listener("a");
        Listener("b");
        Listener("c", () => _channel.UnRegisterListener(a));
        _channel.Raise();
        Assert.Equal(["c", "b"], _calls);

        // Registered twice and taken off once: one entry is left to call.
        _calls.Clear();
        // The list is now a, a, b, c. During the raise c takes off one a and the other is called;
        // the next raise takes off that one too.
        _channel.listeners.InsertRange(0, [a, a]);
        _channel.Raise();
        Assert.Equal(["c", "b", "a"], _calls);
        _calls.Clear();
        _channel.Raise();
        Assert.Equal(["c", "b"], _calls);
    }
}
