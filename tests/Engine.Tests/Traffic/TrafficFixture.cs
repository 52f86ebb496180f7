using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Packages.Traffic;

namespace Curbside.Engine.Tests.Traffic;

/// <summary>A loaded empty scene on a stepped 60 fps clock, with helpers for lanes and a stand-in truck.</summary>
public abstract class TrafficFixture : IDisposable
{
    protected readonly HeadlessHost Host;

    protected TrafficFixture()
    {
        Host = new HeadlessHost { Engine = { RethrowExceptions = true } };
        Host.Engine.Scenes.AddToBuild("Test", _ => { });
        Host.Engine.LoadFirstScene();
    }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    protected TrafficSensing Sensing => Host.Engine.GetSystem<TrafficSensing>();

    /// <summary>A straight lane heading −Z (forward) from z = 0 to z = −length, at x.</summary>
    protected static LaneData Straight(float length, float x = 0f, float kmh = 50f, params int[] next) =>
        new([new Vector2(x, 0f), new Vector2(x, -length)], next, kmh);

    protected static TrafficCar AddCar(LaneNetwork network, int lane, float distance, int seed = 1, float speed = 0f)
    {
        var car = new SceneObject("car").AddComponent<TrafficCar>();
        car.Place(network, lane, distance, new Random(seed), speed);
        return car;
    }

    /// <summary>A truck standing at (x, z) facing along <paramref name="yawDegrees"/>, tracked as the player.</summary>
    protected SceneObject AddTruck(float x, float z, float yawDegrees = 0f)
    {
        var truck = new SceneObject("Truck") { Tag = "Player" };
        truck.Transform.SetPositionAndRotation(new Vector3(x, 0f, z), MathUtil.Yaw(yawDegrees));
        Sensing.TrackPlayer(truck.Transform, 1.4f, 4f);
        return truck;
    }

    protected static Vector2 Ground(Transform t) => new(t.Position.X, t.Position.Z);
}
