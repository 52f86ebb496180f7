/*
 * Gives physics tests a headless engine with an empty scene, plus builders for boxes and balls and
 * a component that records contacts. The test framework constructs the class anew for each test
 * case and disposes it afterwards, so bodies and layer settings start from a new host. Tests build
 * objects, step the host so that physics picks them up, then set velocities and step again.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Physics;

namespace Curbside.Engine.Tests.Physics;

/// <summary>A running engine with an empty scene and helpers to put boxes and balls into it.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected readonly HeadlessHost Host;

    protected PhysicsFixture()
    {
        // Exceptions thrown inside the engine must reach the test, or a failing hook could go
        // unnoticed.
        Host = new HeadlessHost { Engine = { RethrowExceptions = true } };
        Host.Engine.Time.FixedDeltaTime = 1f / 50f;
        Host.Engine.Scenes.AddToBuild("Test", _ => { });
        Host.Engine.LoadFirstScene();
    }

    public void Dispose() => Host.Dispose();

    protected PhysicsWorld World => Host.Engine.GetSystem<PhysicsWorld>();

    protected static SceneObject Box(string name, Vector3 position, Vector3 size, float? mass = null, bool trigger = false, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        // Without a mass the object gets a collider and no Rigidbody, which makes it fixed scenery
        // such as a wall.
        if (mass is { } m) obj.AddComponent(new Rigidbody { Mass = m });
        obj.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        return obj;
    }

    protected static SceneObject Ball(string name, Vector3 position, float radius, float? mass = null, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        if (mass is { } m) obj.AddComponent(new Rigidbody { Mass = m });
        obj.AddComponent(new SphereCollider { Radius = radius });
        return obj;
    }

    /// <summary>Writes every contact hook it hears, with the other object's name.</summary>
    protected sealed class ContactLog : Component
    {
        public readonly List<string> Events = [];
        public readonly List<Collision> Collisions = [];
        public Action<Collision>? OnEnter;
        protected internal override void OnTriggerEnter(Collider other) => Events.Add("TriggerEnter:" + other.Name);
        protected internal override void OnTriggerExit(Collider other) => Events.Add("TriggerExit:" + other.Name);
        protected internal override void OnCollisionEnter(Collision c)
        {
            Events.Add("CollisionEnter:" + c.SceneObject.Name);
            // The event and collision are stored before the callback runs, so a callback that
            // destroys this object still leaves its record.
            Collisions.Add(c);
            OnEnter?.Invoke(c);
        }
        protected internal override void OnCollisionExit(Collision c) => Events.Add("CollisionExit:" + c.SceneObject.Name);
    }
}
