/*
 * Checks the event bus and its bindings, the start-up scan and clearing of the buses, and how a
 * scene command chooses between names and indices. Each event type has its own static bus, so the
 * bus tests raise private event types and watch counters or lists changed by the callbacks. The
 * scan test uses the game's own event types and compares the log instead.
 */
using Zenfold;

namespace Curbside.Game.Tests.Framework;

public sealed class EventBusTests : LibraryTestHost
{
    private struct Ping : IEvent
    {
        public int n;
    }

    /// <summary>
    /// A second type, there to show that raising on one bus does not reach the listeners of
    /// another.
    /// </summary>
    private struct Unheard : IEvent;

    [Fact]
    public void Binding_registered_twice_is_called_once_with_the_value_then_its_parameterless_callback()
    {
        var calls = new List<string>();
        var binding = new EventBinding<Ping>(e => calls.Add("typed " + e.n));
        binding.Add(() => calls.Add("no args"));
        EventBus<Ping>.Register(binding);
        // The bus holds a binding only once, so the raise gives two calls and not four: the typed
        // callback, then the parameterless one.
        EventBus<Ping>.Register(binding);

        EventBus<Ping>.Raise(new Ping { n = 4 });

        Assert.Equal(["typed 4", "no args"], calls);
    }

    [Fact]
    public void Two_bindings_around_one_callback_are_two_subscriptions()
    {
        var count = 0;
        Action callback = () => count++;
        // The bus tells subscriptions apart by binding and not by callback, so two bindings around
        // one delegate are called separately.
        EventBus<Ping>.Register(new EventBinding<Ping>(callback));
        EventBus<Ping>.Register(new EventBinding<Ping>(callback));

        EventBus<Ping>.Raise(default);

        Assert.Equal(2, count);
    }

    [Fact]
    public void Self_deregistering_binding_is_not_called_again_and_one_deregistered_before_its_turn_is_skipped()
    {
        var calls = new List<string>();
        // Declared ahead of both lambdas, because each of them refers to both bindings.
        EventBinding<Ping>? a = null, b = null;
        // Order within a raise is not defined: whichever runs first takes both off the bus.
        a = new EventBinding<Ping>(() => { calls.Add("a"); EventBus<Ping>.Deregister(a!); EventBus<Ping>.Deregister(b!); });
        b = new EventBinding<Ping>(() => { calls.Add("b"); EventBus<Ping>.Deregister(a!); EventBus<Ping>.Deregister(b!); });
        EventBus<Ping>.Register(a);
        EventBus<Ping>.Register(b);

        EventBus<Ping>.Raise(default);
        EventBus<Ping>.Raise(default);

        // One entry after two raises covers both rules: the first raise skips the binding that has
        // not had its turn, and the second finds neither.
        Assert.Single(calls);
    }

    [Fact]
    public void Binding_registered_during_a_raise_waits_for_the_next_one()
    {
        var late = 0;
        var lateBinding = new EventBinding<Ping>(() => late++);
        // This binding registers lateBinding in each raise. In the second raise lateBinding is
        // already on the bus, so it runs once and registering it again adds nothing.
        EventBus<Ping>.Register(new EventBinding<Ping>(() => EventBus<Ping>.Register(lateBinding)));

        EventBus<Ping>.Raise(default);
        Assert.Equal(0, late);
        EventBus<Ping>.Raise(default);
        Assert.Equal(1, late);
    }

    [Fact]
    public void Parameterless_binding_ignores_the_value_and_removing_its_only_callback_leaves_it_harmless()
    {
        var count = 0;
        // Held in a variable so that Remove is given the same delegate as the binding.
        Action callback = () => count++;
        var binding = new EventBinding<Ping>(callback);
        EventBus<Ping>.Register(binding);
        EventBus<Ping>.Raise(new Ping { n = 9 });

        // The binding stays registered with no callback left, so the next raise must pass over it
        // without an error and leave the count at 1.
        binding.Remove(callback);
        EventBus<Ping>.Raise(default);

        Assert.Equal(1, count);
    }

    [Fact]
    public void Raising_an_event_nobody_listens_to_reaches_no_other_bus()
    {
        var pings = 0;
        var unheard = 0;
        EventBus<Ping>.Register(new EventBinding<Ping>(() => pings++));
        var gone = new EventBinding<Unheard>(() => unheard++);
        EventBus<Unheard>.Register(gone);
        EventBus<Unheard>.Deregister(gone);

        EventBus<Unheard>.Raise(default);

        Assert.Equal((0, 0), (pings, unheard));
        Assert.Empty(Log.Lines);
        EventBus<Ping>.Raise(default);
        Assert.Equal(1, pings);
    }

    [Fact]
    public void Start_up_finds_the_game_events_and_clearing_logs_every_bus_in_order()
    {
        EventBusUtil.Initialize();
        var heard = 0;
        EventBus<OnStopRuntimeCommercial>.Register(new EventBinding<OnStopRuntimeCommercial>(() => heard++));

        Assert.Contains(typeof(OnStopRuntimeCommercial), EventBusUtil.EventTypes);
        Assert.Contains(typeof(OnStartRuntimeCommercial), EventBusUtil.EventTypes);
        Assert.Contains(typeof(OnLoadScene), EventBusUtil.EventTypes);
        Assert.True(Log.Contains("Initialized EventBus<OnLoadScene>"));
        Assert.True(Log.Contains("Initialized EventBus<OnStopRuntimeCommercial>"));

        // The last check compares the whole log, so the start-up lines have to go first.
        Log.Clear();
        EventBusUtil.ClearAllBuses();
        EventBus<OnStopRuntimeCommercial>.Raise(default);

        Assert.Equal(0, heard);
        // Built from EventTypes itself, so it pins the order and one line per bus, and needs no
        // change when an event type is added.
        var expected = new[] { "Clearing all buses..." }
            .Concat(EventBusUtil.EventTypes.Select(t => "Clearing " + t.Name + " bindings"));
        Assert.Equal(expected, Log.Lines.Select(l => l.Message));
    }

    [Fact]
    public void Scene_command_loads_by_names_only_when_they_are_present_and_not_empty()
    {
        var byNames = new SceneLoadCommand(["Level"]);
        // An empty name array does not count as names, so the command falls back to the indices
        // set beside it.
        var emptyNames = new SceneLoadCommand(Array.Empty<string>()) { sceneIndices = [2] };
        var byIndices = new SceneLoadCommand([1, 2]);

        Assert.True(byNames.IsByName);
        Assert.Equal(["Level"], byNames.GetSceneNames()!);
        Assert.Null(byNames.GetSceneIndexes());
        Assert.False(emptyNames.IsByName);
        Assert.Equal([2], emptyNames.GetSceneIndexes()!);
        Assert.Null(byIndices.sceneNames);
        Assert.Equal([1, 2], byIndices.GetSceneIndexes()!);
    }
}
