using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Rendering;

namespace Curbside.Engine.Tests.Rendering;

public sealed class CullingAndLightingTests
{
    // A camera at the origin looking down −Z, 90° vertical field, square picture, clip 1..100.
    private static readonly Frustum View = new(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 90f, 1f, 1f, 100f);

    [Theory]
    [InlineData(0f, 0f, -10f, true)]      // straight ahead
    [InlineData(0f, 0f, 10f, false)]      // behind
    [InlineData(0f, 0f, -0.2f, false)]    // nearer than the near plane
    [InlineData(0f, 0f, -150f, false)]    // beyond the far plane
    [InlineData(9f, 0f, -10f, true)]      // just inside the right edge (45° half angle)
    [InlineData(12f, 0f, -10f, false)]    // right of it
    [InlineData(-12f, 0f, -10f, false)]   // left of it
    [InlineData(0f, 12f, -10f, false)]    // above
    [InlineData(0f, -12f, -10f, false)]   // below
    public void A_small_box_is_seen_only_inside_all_six_planes(float x, float y, float z, bool seen)
    {
        var box = Bounds.FromCenterSize(new Vector3(x, y, z), new Vector3(0.2f));
        Assert.Equal(seen, View.Intersects(box));
        Assert.Equal(seen, View.Intersects(new Vector3(x, y, z), 0.1f));
    }

    [Fact]
    public void Large_boxes_and_scaled_instances_straddling_an_edge_count_as_seen()
    {
        // A long road running from behind the camera to far ahead, and a wall whose centre is off to the right.
        Assert.True(View.Intersects(new Bounds(new Vector3(-4, -1, -500), new Vector3(4, 0, 50))));
        Assert.True(View.Intersects(Bounds.FromCenterSize(new Vector3(14, 0, -10), new Vector3(10, 1, 1))));
        // A unit box moved off screen is culled, but scaled up so that it reaches into view it is not.
        var local = Bounds.FromCenterSize(Vector3.Zero, Vector3.One);
        Assert.False(View.Intersects(local, Matrix4x4.CreateTranslation(16, 0, -10)));
        Assert.True(View.Intersects(local, Matrix4x4.CreateScale(12f) * Matrix4x4.CreateTranslation(16, 0, -10)));
    }

    private static readonly SceneLighting Light = new(
        SunDirection: -Vector3.UnitY, SunColor: new Vector3(0.5f),
        AmbientSky: new Vector3(0.6f, 0.6f, 0.8f), AmbientEquator: new Vector3(0.4f), AmbientGround: new Vector3(0.2f, 0.1f, 0f));

    [Fact]
    public void Light_mixes_the_hemisphere_by_facing_and_adds_the_sun()
    {
        Assert.Equal(new Vector3(1.1f, 1.1f, 1.3f), Light.At(Vector3.UnitY));   // sky plus full sun
        Assert.Equal(new Vector3(0.4f), Light.At(Vector3.UnitX));               // equator, sun grazing
        Assert.Equal(new Vector3(0.2f, 0.1f, 0f), Light.At(-Vector3.UnitY));    // ground, no sun
    }

    [Fact]
    public void Baked_colours_multiply_vertex_colour_material_and_light_and_clamp()
    {
        var mesh = new Mesh("quad", [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ],
            [Vector3.UnitY * 3f, Vector3.UnitX, -Vector3.UnitY], [0, 1, 2],
            colors: [Color.White, new Color(0.5f, 1f, 1f, 0.5f), Color.White]);
        var rgba = new byte[12];

        Light.Bake(mesh, new Color(1f, 0.5f, 0.5f, 1f), unlit: false, rgba);
        // Facing up (the normal is normalised first): 1.1 × 1 clamps to 255; 1.1 × 0.5 and 1.3 × 0.5 do not.
        Assert.Equal(new byte[] { 255, 140, 166, 255 }, rgba[..4]);
        // The vertex's own colour and alpha multiply in.
        Assert.Equal(new byte[] { 51, 51, 51, 128 }, rgba[4..8]);
        Assert.Equal(new byte[] { 51, 13, 0, 255 }, rgba[8..]);

        Light.Bake(mesh, new Color(1f, 0.5f, 0.5f, 1f), unlit: true, rgba);
        Assert.Equal(new byte[] { 255, 128, 128, 255 }, rgba[..4]);
        Assert.Throws<ArgumentException>(() => Light.Bake(mesh, Color.White, false, new byte[8]));
    }

    [Fact]
    public void Static_batches_split_by_ground_cell_so_distant_parts_can_be_culled()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.AddToBuild("Test", _ => { });
        host.Engine.LoadFirstScene();
        var world = host.Engine.GetSystem<RenderWorld>();
        var grey = Material.ForColor(new Color(0.5f, 0.5f, 0.5f));
        var level = new SceneObject("Level");
        foreach (var x in new[] { 10f, 20f, 30f, 310f, 320f })
        {
            var box = new SceneObject("box", level.Transform);
            box.Transform.Position = new Vector3(x, 0, 5);
            box.AddComponent(new MeshRenderer { Mesh = Mesh.UnitBox, Material = grey, IsStatic = true });
        }

        Assert.Equal(2, world.BuildStaticBatches(level.Transform));
        Assert.Equal([3, 2], world.StaticBatches.Select(b => b.SourceCount).Order().Reverse());
        Assert.All(world.StaticBatches, b => Assert.True(b.Mesh.Bounds.Size.X < 100f));
    }
}
