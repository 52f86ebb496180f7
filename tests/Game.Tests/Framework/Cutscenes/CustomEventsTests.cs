/*
 * Checks how CustomEvents turns the life of its scene object into notifications. Make wires each
 * one to write a short name to _log, so a test can compare the whole order at once, and time
 * passes only as the host is stepped.
 */
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Zenfold;

namespace Curbside.Game.Tests.Framework.Cutscenes;

public sealed class CustomEventsTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameSeconds: 0.25f) { Engine = { RethrowExceptions = true } };
    private readonly List<string> _log = [];

    public CustomEventsTests()
    {
        _host.Engine.Scenes.AddToBuild("Test", _ => { });
        _host.Engine.LoadFirstScene();
    }

    public void Dispose() => _host.Dispose();

    private CustomEvents Make(SceneObject obj, bool disable)
    {
        var e = new CustomEvents { DisableOrNot = disable, TimeToDisable = 2f, DelayEventTime = 1f };
        void Wire(NotificationList list, string name) => list.AddListener(() => _log.Add(name));
        Wire(e.OnCreateEvent, "create");
        Wire(e.OnActivatedEvent, "on");
        Wire(e.OnStartEvent, "start");
        Wire(e.EventAfterTime, "after");
        Wire(e.OnDeactivatedEvent, "off");
        Wire(e.OnRemovedEvent, "removed");
        // Added only after the wiring, so that notifications sent while the component is being
        // added are not missed.
        return obj.AddComponent(e);
    }

    [Fact]
    public void Life_of_the_object_becomes_notifications_and_it_switches_itself_off()
    {
        var obj = new SceneObject("sign");
        Make(obj, disable: true);
        // 3 s covers both delays: the delayed event at 1 s and the switch-off at 2 s.
        _host.Step(3f);
        Assert.Equal(["create", "on", "start", "after", "off"], _log);
        Assert.False(obj.ActiveSelf);

        SceneObject.Destroy(obj);
        _host.StepFrame();
        Assert.Equal("removed", _log[^1]);
    }

    [Fact]
    public void Switching_off_early_cancels_the_pending_delays()
    {
        var obj = new SceneObject("sign");
        Make(obj, disable: true);
        _host.StepFrame();
        obj.SetActive(false);
        obj.SetActive(true);
        // 5 s outlasts both delays, so the missing "after" and second "off" show that switching on
        // again does not restart them.
        _host.Step(5f);
        Assert.Equal(["create", "on", "start", "off", "on"], _log);
        Assert.True(obj.ActiveSelf);
    }
}
