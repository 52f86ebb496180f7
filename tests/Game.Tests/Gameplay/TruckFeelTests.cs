/*
 * Drives one truck prefab in a scene whose builder adds nothing and checks its mass, acceleration,
 * braking distance and reverse speeds against narrow ranges. The constructor loads the scene,
 * spawns the truck and steps a frame before it starts the engine, so a test begins with a truck
 * ready for input. The tests then write to the controller's inputs and let the host step time.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Packages.Vehicles;
using Curbside.Engine.Physics;
using Curbside.Game.Scenes;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>The shipped truck at its real mass on open ground: how it pulls, brakes and backs up.</summary>
public sealed class TruckFeelTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameSeconds: 1f / 60f) { Engine = { RethrowExceptions = true } };
    private readonly SceneObject _truck;
    private readonly VehicleController _vc;

    public TruckFeelTests()
    {
        _host.Engine.Scenes.AddToBuild("Open ground", _ => { });
        _host.Engine.LoadFirstScene();
        _truck = GameplaySceneBuilder.TruckPrefab(0).Instantiate(new Vector3(0, 0.6f, 0), Quaternion.Identity);
        _host.StepFrame();
        _vc = _truck.GetComponent<VehicleController>()!;
        _vc.StartEngine();
    }

    public void Dispose() => _host.Dispose();

    private float Seconds => (float)_host.Engine.Time.TimeSinceStart;

    private float SecondsTo(float kmh)
    {
        var start = Seconds;
        _vc.inputs.throttleInput = 1f;
        // The bound turns a truck too weak to get there into a failure with a message.
        Assert.True(_host.RunUntil(() => _vc.speed >= kmh, 60 * 60), $"never reached {kmh} km/h");
        return Seconds - start;
    }

    [Fact]
    public void The_truck_weighs_what_a_loaded_refuse_truck_weighs() =>
        Assert.Equal(9000f, _truck.GetComponent<Rigidbody>()!.Mass);

    // Bounds are a few per cent wide, so a 10 % change of engine, brakes or mass shows.
    [Fact]
    public void Full_throttle_reaches_50_kmh_in_about_eighteen_seconds() =>
        Assert.InRange(SecondsTo(50f), 17.0f, 18.7f);

    [Fact]
    public void Full_service_brake_from_80_kmh_stops_in_about_40_metres()
    {
        // Setting the velocity directly (80 / 3.6 = 22.2 m/s) keeps the engine out of the result;
        // stopping in 40 m then means about 6.2 m/s² on average.
        _truck.GetComponent<Rigidbody>()!.Velocity = _truck.Transform.Forward * (80f / 3.6f);
        _host.StepFrame();
        _vc.inputs.brakeInput = 1f;
        var from = _truck.Transform.Position;
        Assert.True(_host.RunUntil(() => _vc.speed <= 0.05f, 60 * 20));
        Assert.InRange(Vector3.Distance(from, _truck.Transform.Position), 37.8f, 41.6f);
    }

    [Fact]
    public void Reverse_pulls_gently_and_tops_out_near_15_kmh()
    {
        _vc.ShiftToGear(-1);
        _host.Step(0.5f);
        _vc.inputs.throttleInput = 1f;
        _host.Step(2f);
        // Speed is signed and negative in reverse, so the first bound is the fastest allowed.
        Assert.InRange(_vc.speed, -9.6f, -8.4f);
        _host.Step(20f);
        Assert.InRange(_vc.speed, -15.3f, -14f);
    }
}
