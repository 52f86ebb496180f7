/*
 * Exercises the persistent and the scene-local singleton bases through three small component
 * types: which copy GetInstance answers with, when it makes one, and what outlives a scene load.
 * Tests that place copies themselves assign Build before Start, since that callback fills scenes
 * as they load; the others let GetInstance create the object. Frames are stepped after each
 * LoadScene before the outcome is asserted.
 */
using Curbside.Engine.Core;
using Zenfold;

namespace Curbside.Game.Tests.Framework;

public sealed class SingletonTests : LibraryTestHost
{
    private sealed class Service : SingletonPresistent<Service>
    {
        public int State;
    }

    private sealed class OtherService : SingletonPresistent<OtherService>;

    private sealed class Local : Singleton<Local>;

    [Fact]
    public void Placed_copy_brought_by_a_later_scene_is_destroyed_and_the_first_keeps_its_state()
    {
        var placed = new List<Service>();
        // Build runs for each scene that loads, so Start adds placed[0] and loading Menu adds
        // placed[1].
        Build = _ => placed.Add(new SceneObject("Placed").AddComponent<Service>());
        Start();
        var first = Service.GetInstance()!;
        first.State = 7;

        Engine.Scenes.LoadScene("Menu");
        Host.StepFrames(2);

        Assert.Equal(2, placed.Count);
        Assert.Same(placed[0], first);
        Assert.True(placed[1].SceneObject.IsDestroyed);
        Assert.Same(first, Service.GetInstance());
        Assert.Equal(7, first.State);
        Assert.Single(SceneObject.FindObjectsOfType<Service>());
    }

    [Fact]
    public void Created_instance_is_named_after_the_type_and_survives_scene_loads()
    {
        Start();
        var created = Service.GetInstance()!;
        Assert.Equal("Service", created.SceneObject.Name);

        Engine.Scenes.LoadScene("Level");
        Host.StepFrames(2);

        Assert.True(created.IsAlive());
        Assert.Same(created, Service.GetInstance());
        // Survival comes from the object living in the persistent scene, which a scene load does
        // not unload.
        Assert.Same(Engine.Scenes.PersistentScene, created.SceneObject.Scene);
    }

    [Fact]
    public void Instance_asked_for_before_the_placed_copy_is_created_is_that_copy_and_stays()
    {
        Service? found = null, placed = null;
        Build = _ =>
        {
            // Creation hooks wait until the scene is built, so this asks before the copy's hook ran.
            placed = new SceneObject("Placed").AddComponent<Service>();
            found = Service.GetInstance();
        };
        Start();
        Host.StepFrames(1);

        // The lookup has to find the component already in the half-built scene; creating another
        // here would leave two rivals.
        Assert.Same(placed, found);
        Assert.True(placed.IsAlive());
        Assert.Same(Engine.Scenes.PersistentScene, placed.SceneObject.Scene);
    }

    [Fact]
    public void Quitting_answers_null_for_that_type_only_and_creates_nothing()
    {
        Start();
        // Both instances must exist before the quit, because it is the live copy that hears it.
        Service.GetInstance();
        Local.GetInstance();
        Engine.NotifyQuit();

        Assert.Null(Service.GetInstance());
        // Asking again shows that the first null answer did not create an instance as a side
        // effect.
        Assert.Null(Service.GetInstance());
        Assert.Null(Local.GetInstance());
        // No copy of OtherService existed to hear the quit: it is still reachable.
        Assert.NotNull(OtherService.GetInstance());
    }

    [Fact]
    public void Scene_local_singleton_ends_with_its_scene_and_is_made_again()
    {
        Start();
        var first = Local.GetInstance()!;
        Engine.Scenes.LoadScene("Second");
        Host.StepFrames(1);

        Assert.False(first.IsAlive());
        // A destroyed instance does not count as existing, so this call builds a new object.
        var second = Local.GetInstance()!;
        Assert.NotSame(first, second);
        Assert.Equal("Local", second.SceneObject.Name);
    }
}
