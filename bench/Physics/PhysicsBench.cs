/*
 * Times one traffic load twice, built straight on an Aether world and then through the engine's
 * physics components, and prints both costs with their ratio. RunRaw and RunOurs each create their
 * bodies, wrap the pushes and the world step in a local Step, and hand it to Measure, which warms
 * up, times and averages. Both sides share the position and yaw helpers but repeat masses, sizes,
 * damping and forces by hand, so those have to change together or the ratio compares different
 * loads.
 */
using System.Diagnostics;
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Physics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Curbside.Bench.Physics;

/// <summary>
/// Our physics layer against bare Aether on the same level-sized load: a truck, 60 traffic cars driving under a
/// constant push, 200 static boxes. Same step count after the same warm-up; time and allocation per step.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    private const int Cars = 60;
    private const int Statics = 200;
    private const int WarmUp = 500;
    private const int Steps = 3000;
    private const float Dt = 1f / 60f;

    public string Name => "physics";

    public void Run(BenchReport report)
    {
        var (rawUs, rawBytes, rawContacts) = RunRaw();
        var (oursUs, oursBytes, oursContacts) = RunOurs();
        // Second round: the first one of each may still carry JIT or GC noise.
        (rawUs, rawBytes, rawContacts) = RunRaw();
        (oursUs, oursBytes, oursContacts) = RunOurs();
        report.Line($"{Cars} cars + truck + {Statics} static boxes, {Steps} steps of 1/60 s after {WarmUp} warm-up steps");
        report.Figure("raw Aether: time per step", rawUs, "µs");
        report.Figure("our layer: time per step", oursUs, "µs");
        report.Ratio("our layer / raw Aether time", oursUs / rawUs, 1.2);
        report.Figure("raw Aether: allocated per step", rawBytes, "bytes");
        report.Figure("our layer: allocated per step", oursBytes, "bytes");
        report.Figure("our layer: extra allocated per step", oursBytes - rawBytes, "bytes");
        report.Figure("raw Aether: contacts at the end", rawContacts, "contacts");
        report.Figure("our layer: contacts at the end", oursContacts, "contacts");
        // Fixed text, printed whatever the figures are, so it has to be kept true by hand when the
        // contact path or Listener changes.
        report.Line("our extra bytes are the Collision records handed to contact hooks when cars hit boxes, not per-step costs");
    }

    /// <summary>
    /// Ten cars to a row, 12 apart in x and 14 in z: car 37 is column 7 of row 3, so x = -60 + 84 =
    /// 24 and z = -40 + 42 = 2.
    /// </summary>
    private static Vector3 CarPosition(int i) => new(-60 + (i % 10) * 12f, 0.75f, -40 + (i / 10) * 14f);
    /// <summary>
    /// Heading in degrees, wrapped to 0 to 359: car 10 gets 470 % 360 = 110.
    /// </summary>
    private static float CarYaw(int i) => (i * 47) % 360;
    /// <summary>
    /// Twenty boxes to a row: box 45 is column 5 of row 2, so x = -70 + 35 = -35 and z = -50 + 20 +
    /// 5 = -25.
    /// </summary>
    private static Vector3 StaticPosition(int i) => new(-70 + (i % 20) * 7f, 1f, -50 + (i / 20) * 10f + 5f);

    private static (double us, double bytes, int contacts) RunRaw()
    {
        var world = new World(AVector2.Zero);
        var truck = world.CreateBody(new AVector2(0, 0), 0, BodyType.Dynamic);
        // The third argument is a density, so the wanted mass is divided by the area: 8000 / 22.5
        // gives a body of mass 8000.
        truck.CreateRectangle(2.5f, 9f, 8000f / (2.5f * 9f), AVector2.Zero);
        var cars = new Body[Cars];
        for (var i = 0; i < Cars; i++)
        {
            var p = CarPosition(i);
            // The flat world takes x and -z, which turns the engine side's push along local -z
            // into one along local +y. Aether wants the angle in radians.
            var b = world.CreateBody(new AVector2(p.X, -p.Z), CarYaw(i) * MathUtil.Deg2Rad, BodyType.Dynamic);
            b.CreateRectangle(1.8f, 4.2f, 1200f / (1.8f * 4.2f), AVector2.Zero);
            b.LinearDamping = 0.5f;
            cars[i] = b;
        }
        for (var i = 0; i < Statics; i++)
        {
            var p = StaticPosition(i);
            var b = world.CreateBody(new AVector2(p.X, -p.Z), 0, BodyType.Static);
            b.CreateRectangle(2f, 2f, 1f, AVector2.Zero);
        }
        void Step()
        {
            truck.ApplyForce(truck.GetWorldVector(new AVector2(0, 1)) * 20000f);
            for (var i = 0; i < Cars; i++) cars[i].ApplyForce(cars[i].GetWorldVector(new AVector2(0, 1)) * 3000f);
            world.Step(Dt);
        }
        return Measure(Step, () => world.ContactCount);
    }

    private static (double us, double bytes, int contacts) RunOurs()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.AddToBuild("Bench", _ => { });
        // An empty scene is loaded first, and the objects are then created by hand as in RunRaw.
        host.Engine.LoadFirstScene();
        var physics = host.Engine.GetSystem<PhysicsWorld>();
        var truckObj = new SceneObject("truck");
        var truck = truckObj.AddComponent(new Rigidbody { Mass = 8000, Interpolation = RigidbodyInterpolation.Interpolate });
        truckObj.AddComponent(new BoxCollider { Size = new Vector3(2.5f, 3, 9) });
        var cars = new Rigidbody[Cars];
        for (var i = 0; i < Cars; i++)
        {
            var o = new SceneObject("car" + i) { Layer = 8 };
            o.Transform.Position = CarPosition(i);
            o.Transform.Rotation = MathUtil.Yaw(CarYaw(i));
            cars[i] = o.AddComponent(new Rigidbody { Mass = 1200, Drag = 0.5f, AngularDrag = 0 });
            o.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.5f, 4.2f) });
            o.AddComponent<Listener>();
        }
        // Zero, like the cars, to match the raw bodies, which are given no angular damping.
        truck.AngularDrag = 0;
        for (var i = 0; i < Statics; i++)
        {
            var o = new SceneObject("box" + i);
            o.Transform.Position = StaticPosition(i);
            // No Rigidbody here: these stand against the static bodies of RunRaw.
            o.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2) });
        }
        void Step()
        {
            truck.AddRelativeForce(new Vector3(0, 0, -20000f));
            for (var i = 0; i < Cars; i++) cars[i].AddRelativeForce(new Vector3(0, 0, -3000f));
            // Steps the physics system directly rather than running host frames, so the figure
            // holds only the pushes and the physics step.
            physics.FixedStep(Dt);
        }
        return Measure(Step, () => physics.World.ContactCount);
    }

    /// <summary>
    /// Returns averages per timed step, and the contact count read once after the last step. Bytes
    /// are counted for the calling thread only, so allocations made on other threads would not
    /// show.
    /// </summary>
    private static (double us, double bytes, int contacts) Measure(Action step, Func<int> contacts)
    {
        for (var i = 0; i < WarmUp; i++) step();
        // Clears the garbage of set-up and warm-up, so that its collection is less likely to land
        // in the timed steps.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < Steps; i++) step();
        sw.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        return (sw.Elapsed.TotalMicroseconds / Steps, (double)bytes / Steps, contacts());
    }

    /// <summary>Listens to contacts as game components would, so dispatch costs are in the figure.</summary>
    private sealed class Listener : Component
    {
        public int Hits;
        protected internal override void OnCollisionEnter(Collision collision) => Hits++;
    }
}
