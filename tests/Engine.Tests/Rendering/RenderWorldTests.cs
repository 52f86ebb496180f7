/*
 * Checks how the render world sorts what is to be drawn: moving renderers into groups by mesh and
 * material, static ones into merged batches, and cameras and lights by priority. Each test builds
 * scene objects in an empty scene on a headless host, changes them, and calls Gather before it
 * looks at groups or at rebuilt batches, because Gather is what brings those up to date. Batches
 * come from an explicit BuildStaticBatches call, and later gathers keep them in step with their
 * sources. The host belongs to one test and is disposed after it.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Rendering;

namespace Curbside.Engine.Tests.Rendering;

public sealed class RenderWorldTests : IDisposable
{
    /// <summary>
    /// With exceptions rethrown, a failure inside the engine fails the test instead of passing
    /// unseen.
    /// </summary>
    private readonly HeadlessHost _host = new() { Engine = { RethrowExceptions = true } };

    public RenderWorldTests()
    {
        _host.Engine.Scenes.AddToBuild("Test", _ => { });
        _host.Engine.LoadFirstScene();
    }

    public void Dispose() => _host.Dispose();

    private RenderWorld World => _host.Engine.GetSystem<RenderWorld>();

    /// <summary>
    /// The renderer is fully set up before AddComponent, so the world first meets it with its mesh,
    /// material and static flag in place.
    /// </summary>
    private static MeshRenderer AddBox(Vector3 position, Material material, bool isStatic, Transform? parent = null)
    {
        var obj = new SceneObject("box", parent);
        obj.Transform.Position = position;
        return obj.AddComponent(new MeshRenderer { Mesh = Mesh.UnitBox, Material = material, IsStatic = isStatic });
    }

    [Fact]
    public void A_pool_built_parked_with_room_reserved_comes_on_without_allocating_and_keeps_its_groups_while_parked()
    {
        var paint = new Material("pool paint", new Color(0, 1, 0));
        var wheel = new Material("pool tyre", new Color(0, 0, 0));
        var pool = new List<SceneObject>();
        for (var i = 0; i < 40; i++)
        {
            var car = AddBox(new Vector3(i * 3, 0, 0), paint, false).SceneObject;
            for (var w = 0; w < 4; w++) AddBox(new Vector3(i * 3, 0, w), wheel, false, car.Transform);
            car.SetActive(false);
            // Each car is reserved after it is parked, together with its wheels, with room for 40
            // copies. That has to cover the whole pool: 40 bodies and 40 × 4 = 160 wheels.
            World.Reserve(car, copies: 40);
            pool.Add(car);
        }
        // Plenty of other groups emptying meanwhile: the reserved ones are not forgotten with them.
        for (var i = 0; i < 200; i++) AddBox(Vector3.Zero, Material.ForColor(new Color(i / 200f, 0.3f, 0.3f)), false).SceneObject.SetActive(false);

        // Everything up to the second reading counts towards the total, including the World
        // lookup, so the assertions wait until after it. The counter covers this thread alone.
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var car in pool) car.SetActive(true);
        World.Gather();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(40, Assert.Single(World.Groups, g => g.Material == paint).Count);
        Assert.Equal(160, Assert.Single(World.Groups, g => g.Material == wheel).Count);
    }

    [Fact]
    public void Static_boxes_of_one_look_merge_into_one_batch_per_cell_with_their_colours_in_the_vertices()
    {
        // Two colours without a picture can share a batch, because the colour moves into the
        // vertices and the batch's own material stays white.
        var grey = Material.ForColor(new Color(0.5f, 0.5f, 0.5f));
        var red = new Material("red paint", new Color(1, 0, 0));
        var level = new SceneObject("Level");
        level.Transform.Position = new Vector3(100, 0, 0);
        for (var i = 0; i < 20; i++) AddBox(new Vector3(100 + i * 2, 0, 0), grey, true, level.Transform);
        for (var i = 0; i < 5; i++) AddBox(new Vector3(100, 0, 10 + i * 2), red, true, level.Transform);
        var moving = AddBox(new Vector3(0, 5, 0), grey, false, level.Transform);

        Assert.Equal(1, World.BuildStaticBatches(level.Transform));
        World.Gather();

        var batch = Assert.Single(World.StaticBatches);
        Assert.Equal(25, batch.SourceCount);
        Assert.Equal(Color.White, batch.Material.Color);
        // The first box is at x = 100 and half a unit wide on each side, so the batch starts at
        // 99.5; the level's own offset of 100 is not added a second time. The last grey box, at
        // 100 + 19 × 2 = 138, ends at 138.5.
        Assert.Equal(new Vector3(99.5f, -0.5f, -0.5f), batch.Mesh.Bounds.Min);
        Assert.Equal(new Vector3(138.5f, 0.5f, 18.5f), batch.Mesh.Bounds.Max);
        var colours = VertexColours(batch.Mesh);
        // Half grey becomes the byte 128, since 0.5 × 255 = 127.5 is rounded up.
        Assert.Equal(20 * Mesh.UnitBox.VertexCount, colours.Count(c => c == (128, 128, 128, 255)));
        Assert.Equal(5 * Mesh.UnitBox.VertexCount, colours.Count(c => c == (255, 0, 0, 255)));
        // Batched renderers are no longer drawn one by one; the moving one still is.
        var greyGroup = Assert.Single(World.Groups, g => g.Material == grey);
        Assert.Equal(1, greyGroup.Count);
        Assert.Equal(moving.Transform.LocalToWorld, greyGroup.Transforms[0]);
        // The red group is still listed after its renderers went into the batch, but it draws
        // nothing.
        Assert.Equal(0, Assert.Single(World.Groups, g => g.Material == red).Count);
        // A second build finds no static renderer left to merge, so it makes no new batch.
        Assert.Equal(0, World.BuildStaticBatches(level.Transform));

        // A repainted material shows at once, as it would unbatched.
        var version = batch.Version;
        // Only the material changes here; no renderer is touched. Gather has to notice it, bake
        // the new colour into the same batch and raise its version.
        red.Color = new Color(0, 0, 1);
        World.Gather();
        Assert.True(batch.Version > version);
        Assert.Equal(5 * Mesh.UnitBox.VertexCount, VertexColours(batch.Mesh).Count(c => c == (0, 0, 255, 255)));
    }

    [Fact]
    public void With_an_atlas_plain_and_pictured_boxes_share_one_batch_and_a_swapped_picture_moves_to_its_cell()
    {
        var brick = new Picture("brick", 8, 8).Fill((x, y) => new Color(0.6f, 0.2f, 0.1f));
        var lit = new Picture("lit", 8, 8).Fill((x, y) => new Color(1f, 0.9f, 0.5f));
        var stray = new Picture("not in the atlas", 8, 8);
        var atlas = new TextureAtlas("test atlas", 4, 2, 16);
        var brickCell = atlas.Add(brick);
        var litCell = atlas.Add(lit);
        // Adding a picture again gives back the cell it already has and takes up no second one.
        Assert.Equal(brickCell, atlas.Add(brick));
        // The sample sits 9 pixels down a 16-pixel cell, beyond the picture's own 8 rows, so an
        // added picture must fill its whole cell. Colours are compared as bytes because 0.6 does
        // not survive storage exactly.
        Assert.Equal(new Color(0.6f, 0.2f, 0.1f).ToBytes(), atlas.Picture.GetPixel(brickCell.Column * 16 + 3, brickCell.Row * 16 + 9).ToBytes());

        var wall = new Material("wall", Color.White) { Texture = brick, TextureScale = new Vector2(3, 3) };
        var poster = new Material("poster", Color.White) { Texture = stray };
        var level = new SceneObject("Level");
        for (var i = 0; i < 3; i++) AddBox(new Vector3(i * 2, 0, 0), Material.ForColor(Color.Grey), true, level.Transform);
        for (var i = 0; i < 3; i++) AddBox(new Vector3(i * 2, 0, 4), wall, true, level.Transform);
        for (var i = 0; i < 2; i++) AddBox(new Vector3(i * 2, 0, 8), poster, true, level.Transform);
        // The atlas must be set before the build, which decides there which materials can share a
        // batch.
        World.Atlas = atlas;

        // The plain and the brick boxes merge; a picture the atlas lacks keeps its own batch.
        Assert.Equal(2, World.BuildStaticBatches(level.Transform));
        var merged = Assert.Single(World.StaticBatches, b => ReferenceEquals(b.Material.Texture, atlas.Picture));
        Assert.Equal(6, merged.SourceCount);
        Assert.Single(World.StaticBatches, b => ReferenceEquals(b.Material.Texture, stray));
        var box = Mesh.UnitBox.VertexCount;
        // This relies on the merge keeping the order in which the boxes were made: three plain
        // ones, then three brick ones. Plain boxes point at the atlas's white cell, so their
        // vertex colour shows unchanged.
        Assert.All(CellsOf(merged.Mesh).Take(3 * box), c => Assert.Equal(TextureAtlas.White, c));
        Assert.All(CellsOf(merged.Mesh).Skip(3 * box), c => Assert.Equal(brickCell, c));
        // The wall's repeat survives: the place within the cell runs three times across a face.
        var span = merged.Mesh.TexCoords.ToArray()[(3 * box)..].Select(uv => uv.X - brickCell.Column * TextureAtlas.Span).ToArray();
        // A unit box's face runs from 0 to 1, and the texture scale of 3 stretches that to 3.
        Assert.Equal(3f, span.Max() - span.Min(), 3);

        // Lighting a sign at night swaps its picture: the batch is rebuilt with the new cell.
        wall.Texture = lit;
        World.Gather();
        // The batch is looked up afresh rather than through the earlier variable, so the test
        // holds whether Gather updates it or replaces it.
        merged = Assert.Single(World.StaticBatches, b => ReferenceEquals(b.Material.Texture, atlas.Picture));
        Assert.All(CellsOf(merged.Mesh).Skip(3 * box), c => Assert.Equal(litCell, c));
    }

    /// <summary>
    /// A texture coordinate carries two things: whole multiples of Span give the cell, and the
    /// remainder gives the place within it. A u of 2 × Span + 1.5 therefore means column 2, place
    /// 1.5. Span has to exceed the repeat, or one face would spread over several cells.
    /// </summary>
    private static IEnumerable<TextureAtlas.Cell> CellsOf(Mesh mesh)
    {
        foreach (var uv in mesh.TexCoords.ToArray())
            yield return new TextureAtlas.Cell((int)MathF.Floor(uv.X / TextureAtlas.Span), (int)MathF.Floor(uv.Y / TextureAtlas.Span));
    }

    /// <summary>
    /// Colours are stored as four bytes per vertex, so the list has one entry for each vertex, in
    /// vertex order.
    /// </summary>
    private static List<(byte, byte, byte, byte)> VertexColours(Mesh mesh)
    {
        var bytes = mesh.Colors;
        var list = new List<(byte, byte, byte, byte)>();
        for (var i = 0; i + 3 < bytes.Length; i += 4) list.Add((bytes[i], bytes[i + 1], bytes[i + 2], bytes[i + 3]));
        return list;
    }

    [Fact]
    public void Disabling_a_batched_renderer_rebuilds_its_batch_without_it_and_destroying_all_retires_it()
    {
        var m = Material.ForColor(new Color(0.2f, 0.6f, 0.2f));
        var boxes = Enumerable.Range(0, 4).Select(i => AddBox(new Vector3(i * 3, 0, 0), m, true)).ToList();
        World.BuildStaticBatches(_host.Engine.Scenes.ActiveScene);
        var batch = Assert.Single(World.StaticBatches);
        // Kept so that the mesh handed out as retired can be shown to be this very object, not a
        // copy.
        var before = batch.Mesh;

        boxes[3].SceneObject.SetActive(false);
        World.Gather();
        Assert.Equal(3, batch.SourceCount);
        // The boxes stand at x = 0, 3, 6 and 9; without the last, the batch ends at 6.5.
        Assert.Equal(6.5f, batch.Mesh.Bounds.Max.X, 3);
        Assert.True(World.TryTakeRetiredMesh(out var retired));
        Assert.Same(before, retired);

        boxes[3].SceneObject.SetActive(true);
        World.Gather();
        // Switching a renderer back on does not return it to its batch. It is drawn through a
        // group from then on.
        Assert.False(boxes[3].IsBatched);
        Assert.Equal(1, Assert.Single(World.Groups).Count);

        foreach (var b in boxes) SceneObject.Destroy(b.SceneObject);
        // The frame is stepped before Gather, so the destroyed objects are gone by the time the
        // world is read.
        _host.StepFrame();
        World.Gather();
        Assert.Empty(World.StaticBatches);
        Assert.Empty(World.Groups);
    }

    [Fact]
    public void Renderers_of_one_mesh_and_material_share_a_group_and_hidden_ones_are_left_out()
    {
        var m = Material.ForColor(new Color(0.9f, 0.9f, 0.1f));
        var rs = Enumerable.Range(0, 10).Select(i => AddBox(new Vector3(i, 0, 0), m, false)).ToList();
        rs[2].Visible = false;
        rs[5].Enabled = false;
        World.Gather();
        var g = Assert.Single(World.Groups);
        // A renderer with Visible off remains a member and is merely not drawn, while a disabled
        // one leaves the group: 10 − 1 = 9 members, of which 8 are drawn.
        Assert.Equal(9, g.MemberCount);
        Assert.Equal(8, g.Count);

        rs[0].Material = Material.ForColor(Color.Blue);
        World.Gather();
        Assert.Equal(2, World.Groups.Count);
        // The repainted renderer has moved to a group of its own, which leaves 8 − 1 = 7 here.
        Assert.Equal(7, World.Groups.Single(x => x.Material == m).Count);
    }

    [Fact]
    public void Main_camera_is_the_tagged_one_else_the_deepest_enabled_camera()
    {
        Camera Make(string name, float depth, string tag = "Untagged")
        {
            var o = new SceneObject(name) { Tag = tag };
            return o.AddComponent(new Camera { Depth = depth });
        }
        Assert.Null(Camera.Main);
        var low = Make("low", -1);
        var high = Make("high", 5);
        Assert.Same(high, Camera.Main);
        var tagged = Make("tagged", 0, Camera.MainCameraTag);
        // The tag wins over depth: this camera's 0 is below the 5 of the other one.
        Assert.Same(tagged, Camera.Main);
        tagged.SceneObject.SetActive(false);
        Assert.Same(high, Camera.Main);
        high.Enabled = false;
        Assert.Same(low, Camera.Main);

        var ordered = new List<Camera>();
        high.Enabled = true;
        // The tagged camera is still inactive and so is left out. The same list is passed to the
        // calls below, each of which must replace its contents rather than add to them.
        World.GetCamerasByDepth(ordered);
        Assert.Equal([low, high], ordered);

        // A higher camera that clears colour hides the lower ones; an overlay that clears only depth does not.
        World.GetVisibleCameras(ordered);
        Assert.Equal([high], ordered);
        high.ClearFlags = CameraClearFlags.DepthOnly;
        World.GetVisibleCameras(ordered);
        Assert.Equal([low, high], ordered);
        // One drawing into part of the window leaves the rest of the lower picture showing.
        high.ClearFlags = CameraClearFlags.SolidColor;
        high.Rect = new Vector4(0.7f, 0.7f, 0.3f, 0.3f);
        World.GetVisibleCameras(ordered);
        Assert.Equal([low, high], ordered);
    }

    [Fact]
    public void Sun_is_the_first_enabled_directional_light()
    {
        // The point light is made first, so a search that took the first light of any type would
        // fail.
        new SceneObject("lamp").AddComponent(new Light { Type = LightType.Point });
        var first = new SceneObject("sun").AddComponent(new Light());
        var second = new SceneObject("sun2").AddComponent(new Light());
        Assert.Same(first, World.Sun);
        first.Enabled = false;
        Assert.Same(second, World.Sun);
        Assert.Same(second, RenderSettings.Current.ResolveSun(World));
    }
}
