/*
 * Checks the mesh generators, the merging of meshes and the refusal of malformed geometry. The
 * shape theory takes its cases from a table and walks the index list three at a time, because
 * facing has to hold for each triangle. The merge theory runs the same winding check on parts that
 * were moved, stretched and mirrored, once merged at once and once merged on demand.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Engine.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// The counts follow from how each shape is built: a 10-sided cylinder has 20 side triangles
    /// and 10 in each cap, so 40. The sphere's 6 bands of 10 segments give 10 triangles at each
    /// pole and 20 in each of the 4 bands between, so 100.
    /// </summary>
    public static TheoryData<string, Mesh, int> Shapes => new()
    {
        { "box", Mesh.Box(new Vector3(2, 1, 3)), 12 },
        { "plane", Mesh.Plane(4, 2), 2 },
        { "cylinder", Mesh.Cylinder(0.5f, 2f, 10), 40 },
        { "cone", Mesh.Cone(1f, 2f, 8), 16 },
        { "sphere", Mesh.Sphere(1f, 6, 10), 10 * 2 + 10 * 4 * 2 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Generated_shapes_have_unit_outward_normals_and_front_faces_wound_outward(string name, Mesh mesh, int triangles)
    {
        Assert.Equal(triangles, mesh.TriangleCount);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        var centre = mesh.Bounds.Center;
        for (var t = 0; t < idx.Length; t += 3)
        {
            var (a, b, c) = (v[idx[t]], v[idx[t + 1]], v[idx[t + 2]]);
            // The cross product is twice the triangle's area in length, so a value near zero means
            // a collapsed triangle with no facing to test.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-7f, $"{name}: triangle {t / 3} is degenerate");
            var faceCentre = (a + b + c) / 3f;
            // On curved shapes a corner's normal leans away from the flat face's, so the sign of
            // the dot product is tested, not equality.
            for (var k = 0; k < 3; k++)
            {
                var normal = n[idx[t + k]];
                Assert.InRange(normal.Length(), 0.999f, 1.001f);
                // Counter-clockwise winding agrees with the stored normal (back-face culling keeps the face).
                Assert.True(Vector3.Dot(face, normal) > 0, $"{name}: triangle {t / 3} winds against its normal");
            }
            // A plane's centre lies in the plane itself, so this dot product would be zero and
            // could not tell in from out.
            if (name != "plane")
                Assert.True(Vector3.Dot(n[idx[t]], faceCentre - centre) > 0, $"{name}: triangle {t / 3} faces inward");
        }
    }

    [Fact]
    public void Plane_faces_up_and_box_bounds_match_size()
    {
        Assert.All(Mesh.Plane(1, 1).Normals.ToArray(), nn => Assert.Equal(Vector3.UnitY, nn));
        var box = Mesh.Box(new Vector3(2, 4, 6));
        Assert.Equal(new Vector3(-1, -2, -3), box.Bounds.Min);
        Assert.Equal(new Vector3(1, 2, 3), box.Bounds.Max);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Combine_places_parts_bakes_colours_and_keeps_mirrored_parts_facing_out(bool later)
    {
        var box = Mesh.Box(1f);
        var red = new Color(1, 0, 0);
        // The second part is scaled, then moved, so it spans x −10.5 to −9.5 and y −1 to 1.
        // Mirroring on X reverses its winding, which the merge must undo for the triangle loop
        // below to pass.
        Mesh.Part[] parts =
        [
            new Mesh.Part(box, Matrix4x4.CreateTranslation(10, 0, 0), red),
            new Mesh.Part(box, Matrix4x4.CreateScale(-1, 2, 1) * Matrix4x4.CreateTranslation(-10, 0, 0), Color.White),
        ];
        var merged = later ? Mesh.CombineLater(parts) : Mesh.Combine(parts);
        // The counts are read before IsMade is tested, so a later merge must know them without
        // building its geometry.
        Assert.Equal(box.VertexCount * 2, merged.VertexCount);
        Assert.Equal(box.TriangleCount * 2, merged.TriangleCount);
        Assert.True(merged.HasColors);
        // A later merge knows its size at once and is put together only when its geometry is read.
        Assert.Equal(!later, merged.IsMade);
        Assert.Equal(new Vector3(-10.5f, -1f, -0.5f), merged.Bounds.Min);
        Assert.Equal(new Vector3(10.5f, 1f, 0.5f), merged.Bounds.Max);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, merged.Colors[..4].ToArray());
        var v = merged.Vertices;
        var idx = merged.Indices;
        for (var t = 0; t < idx.Length; t += 3)
        {
            var face = Vector3.Cross(v[idx[t + 1]] - v[idx[t]], v[idx[t + 2]] - v[idx[t]]);
            Assert.True(Vector3.Dot(face, merged.Normals[idx[t]]) > 0, $"triangle {t / 3} winds against its normal");
        }
    }

    [Fact]
    public void Bad_geometry_is_refused_with_a_clear_error()
    {
        var ex = Assert.Throws<ArgumentException>(() => new Mesh("broken", [Vector3.Zero, Vector3.One, Vector3.UnitX], [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], [0, 1, 5]));
        Assert.Contains("broken", ex.Message);
        // The indices are in range here; the vertex without a normal is what gets refused.
        Assert.Throws<ArgumentException>(() => new Mesh("short", [Vector3.Zero], [], [0, 0, 0]));
        Assert.Throws<ArgumentException>(() => Mesh.Combine([]));
        Assert.Throws<ArgumentException>(() => Mesh.CombineLater([]));
    }
}
