/*
 * Exercises the static physics queries against boxes placed by the fixture: sphere overlaps,
 * downward rays, free rays and line casts. Each test steps one frame after building its boxes and
 * before asking, so the queries see them in the world. The expected values follow from box edges,
 * which lie half the size from the centre.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using P = Curbside.Engine.Physics.Physics;

namespace Curbside.Engine.Tests.Physics;

public sealed class PhysicsQueryTests : PhysicsFixture
{
    /// <summary>
    /// The box reaches 1 on both axes. From (1.8, 1.8) the corner is about 1.13 away, outside the
    /// radius of 1; from (1.3, 1.3) it is about 0.42. CheckSphere must agree with OverlapSphere in
    /// each case.
    /// </summary>
    [Theory]
    [InlineData(1.9f, 0f, true)]    // beside the face
    [InlineData(1.8f, 1.8f, false)] // bounding boxes overlap, the corner is further than the radius
    [InlineData(1.3f, 1.3f, true)]  // near the corner
    [InlineData(0f, 0f, true)]      // centre inside
    public void OverlapSphere_tests_the_shape_itself(float x, float z, bool expected)
    {
        Box("box", Vector3.Zero, new Vector3(2, 2, 2));
        Host.StepFrame();
        var hits = P.OverlapSphere(new Vector3(x, 0, z), 1f);
        Assert.Equal(expected, hits.Length == 1);
        Assert.Equal(expected, P.CheckSphere(new Vector3(x, 0, z), 1f));
    }

    [Fact]
    public void Overlap_respects_layer_masks_height_and_triggers()
    {
        Box("car", new Vector3(0, 0, 0), Vector3.One, mass: 100, layer: LayerMask.NameToLayer("Traffic"));
        Box("crate", new Vector3(1, 0, 0), Vector3.One, layer: LayerMask.NameToLayer("Props"));
        Box("gate", new Vector3(0, 0, 1), Vector3.One, trigger: true);
        // The sign's underside is at 9.5, far above the sphere's top at 2, so it must be missing
        // even with the full mask.
        Box("sign", new Vector3(0, 10, 0), Vector3.One);
        Host.StepFrame();

        string[] Names(int mask, bool triggers = true) =>
            P.OverlapSphere(Vector3.Zero, 2f, mask, triggers).Select(c => c.Name).Order().ToArray();

        Assert.Equal(["car"], Names(LayerMask.GetMask("Traffic")));
        // An unknown layer name adds nothing to the mask and does not spoil the known ones.
        Assert.Equal(["car", "crate"], Names(LayerMask.GetMask("Traffic", "Props", "NoSuchLayer")));
        Assert.Equal(["car", "crate", "gate"], Names(LayerMask.AllLayers));
        Assert.Equal(["car", "crate"], Names(LayerMask.AllLayers, triggers: false));

        // Three colliders match but the buffer holds two, so the count returned is what was
        // written, not what was found.
        var buffer = new Collider[2];
        Assert.Equal(2, P.OverlapSphereNonAlloc(Vector3.Zero, 2f, buffer, LayerMask.AllLayers));
        Assert.Equal(-1, LayerMask.NameToLayer("NoSuchLayer"));
        Assert.Equal("Player", LayerMask.LayerToName(9));
        Assert.Equal("", LayerMask.LayerToName(40));
    }

    /// <summary>
    /// A null name stands for the ground plane: the ray still returns true, with a distance but no
    /// collider. Starting below the ground at -1 returns false.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 7f, "roof")]   // over the box: its top at 3
    [InlineData(6f, 10f, 10f, null)]    // beside it: the ground plane
    [InlineData(0f, 2f, 2f, null)]      // inside the box, below its top: the ground under it
    public void A_ray_straight_down_finds_the_highest_top_below_or_the_ground(float x, float y, float drop, string? name)
    {
        Box("roof", new Vector3(0, 2, 0), new Vector3(4, 2, 4));
        Host.StepFrame();
        Assert.True(P.RaycastDown(new Vector3(x, y, 0), out var distance, out var collider));
        Assert.Equal(drop, distance, 3);
        Assert.Equal(name, collider?.Name);
        Assert.False(P.RaycastDown(new Vector3(6f, -1f, 0), out _, out _));
    }

    [Fact]
    public void Raycast_reports_the_nearest_hit_distance_normal_and_collider()
    {
        Box("near", new Vector3(10, 0, 0), new Vector3(2, 2, 2));
        Box("far", new Vector3(20, 0, 0), new Vector3(2, 2, 2));
        // The ghost stands in front of the near box, yet the default mask skips its layer 2. It
        // turns up once the ray is given the full mask.
        Box("ghost", new Vector3(5, 0, 0), new Vector3(1, 2, 1), layer: 2);
        Host.StepFrame();

        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100f));
        Assert.Equal("near", hit.Collider.Name);
        Assert.Equal(9f, hit.Distance, 2);
        Assert.Equal(new Vector3(9, 0, 0), hit.Point);
        Assert.Equal(-1f, hit.Normal.X, 3);

        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitX, out _, 8f));
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 100f, LayerMask.AllLayers));
        Assert.Equal("ghost", hit.Collider.Name);
        // Above the boxes' height range the ray passes over them.
        Assert.False(P.Raycast(new Vector3(0, 5, 0), Vector3.UnitX, out _, 100f));
        // The line starts at 15, beyond the near box's far face at 11, so the far box is the first
        // one met.
        Assert.True(P.Linecast(new Vector3(15, 0, 0), new Vector3(25, 0, 0), out hit));
        Assert.Equal("far", hit.Collider.Name);
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitY, out _, 100f));
    }
}
