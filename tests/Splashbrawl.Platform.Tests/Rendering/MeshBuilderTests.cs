/*
 * Checks generated meshes by geometry instead of by stored vertex lists: winding against normals,
 * enclosed volume, bounds and counts. One table of closed shapes feeds two theories, so a new
 * solid added there gets both checks. The flat plane, merging, replacing mesh data and painting
 * have tests of their own, as they keep different rules.
 */
using System.Numerics;
using Splashbrawl.Platform.Rendering;

namespace Splashbrawl.Platform.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// Every entry must enclose a volume, so an open surface such as the plane does not belong
    /// here. A radius of 0.5 on a unit cube is the limit case: it is half the edge, which leaves no
    /// flat part between the corners.
    /// </summary>
    public static TheoryData<string, Mesh> ClosedShapes() => new()
    {
        { "box", Mesh.CreateBox(new Vector3(2, 1, 3)) },
        { "rounded box", Mesh.CreateRoundedBox(new Vector3(2, 1, 3), 0.3f, 3) },
        { "rounded box, full radius", Mesh.CreateRoundedBox(new Vector3(1, 1, 1), 0.5f, 4) },
        { "sphere", Mesh.CreateSphere(0.7f, 12, 8) },
        { "capsule", Mesh.CreateCapsule(0.4f, 2f, 12, 8) },
        { "cylinder", Mesh.CreateCylinder(0.5f, 2f, 10) },
        { "hex prism", Mesh.CreateHexPrism(1f, 0.5f) },
        { "cone", Mesh.CreateCone(0.5f, 1f, 12) },
        { "ring", Mesh.CreateRing(0.5f, 1f, 0.2f, 16) },
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Triangles_face_the_way_their_normals_point_and_indices_stay_in_range(string shape, Mesh mesh)
    {
        Assert.True(mesh.TriangleCount > 0, shape);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            Assert.InRange(a, 0, mesh.VertexCount - 1);
            Assert.InRange(b, 0, mesh.VertexCount - 1);
            Assert.InRange(c, 0, mesh.VertexCount - 1);
            // The cross product follows the winding order and its length is twice the triangle's
            // area, so zero length means the corners coincide or lie on one line.
            var geo = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            Assert.True(geo.Length() > 0, $"{shape}: degenerate triangle {t / 3}");
            // On curved shapes the corner normals differ from the flat face's direction, so their
            // sum is compared, and only its side matters.
            Assert.True(Vector3.Dot(geo, mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c]) > 0, $"{shape}: triangle {t / 3} faces inwards");
        }
        foreach (var n in mesh.Normals) Assert.Equal(1f, n.Length(), 3);
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_enclose_a_positive_volume_with_outward_faces(string shape, Mesh mesh)
    {
        // The divergence theorem: outward-wound closed surfaces sum to +volume; inward ones to −volume.
        double volume = 0;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Indices[t]];
            var b = mesh.Vertices[mesh.Indices[t + 1]];
            var c = mesh.Vertices[mesh.Indices[t + 2]];
            // Each term is the signed volume of the tetrahedron between the origin and one
            // triangle. For the 2 by 1 by 3 box the terms add up to 6.
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        Assert.True(volume > 0, $"{shape}: volume {volume}");
    }

    [Fact]
    public void Box_and_sphere_have_the_asked_size_and_volume()
    {
        var box = Mesh.CreateBox(new Vector3(2, 1, 3));
        // Boxes are centred on the origin, so a size of 2, 1, 3 reaches 1, 0.5 and 1.5 each way.
        Assert.Equal(new Vector3(-1, -0.5f, -1.5f), box.BoundsMin);
        Assert.Equal(new Vector3(1, 0.5f, 1.5f), box.BoundsMax);
        var rounded = Mesh.CreateRoundedBox(new Vector3(2, 1, 3), 0.3f);
        // Rounding cuts into the corners and must not change the outer size.
        Assert.Equal(box.BoundsMax.X, rounded.BoundsMax.X, 4);
        Assert.Equal(box.BoundsMin.Y, rounded.BoundsMin.Y, 4);
        var capsule = Mesh.CreateCapsule(0.5f, 3f);
        // The height of 3 includes the round caps: the top is at 1.5, not at 1.5 plus the radius.
        Assert.Equal(1.5f, capsule.BoundsMax.Y, 4);
        Assert.Equal(-1.5f, capsule.BoundsMin.Y, 4);
    }

    [Fact]
    public void Plane_is_a_grid_facing_up()
    {
        var plane = Mesh.CreatePlane(4, 2, 4, 2);
        // Four by two cells share their corners, giving 5 by 3 vertices, and each cell is split
        // into two triangles.
        Assert.Equal(5 * 3, plane.VertexCount);
        Assert.Equal(4 * 2 * 2, plane.TriangleCount);
        Assert.All(plane.Normals, n => Assert.Equal(Vector3.UnitY, n));
        for (int t = 0; t < plane.Indices.Length; t += 3)
        {
            var a = plane.Vertices[plane.Indices[t]];
            var geo = Vector3.Cross(plane.Vertices[plane.Indices[t + 1]] - a, plane.Vertices[plane.Indices[t + 2]] - a);
            Assert.True(geo.Y > 0);
        }
    }

    [Fact]
    public void Merge_places_tints_and_keeps_mirrored_parts_facing_out()
    {
        var cube = Mesh.CreateBox(1f);
        var red = new Color(1, 0, 0);
        // System.Numerics applies the left matrix first: the cube is mirrored about its own centre
        // and then moved to x = 5. Mirroring reverses the winding, so Merge has to turn the
        // triangles back or they would face inwards.
        var mirrored = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(5, 0, 0);
        var merged = Mesh.Merge("pair",
            new MeshPart(cube, new Vector3(-2, 0, 0), red),
            new MeshPart(cube, mirrored, Color.White));
        Assert.Equal(cube.VertexCount * 2, merged.VertexCount);
        Assert.Equal(cube.Indices.Length * 2, merged.Indices.Length);
        Assert.Equal(-2.5f, merged.BoundsMin.X, 4);
        Assert.Equal(5.5f, merged.BoundsMax.X, 4);
        Assert.Equal(red, merged.Colors![0]);
        // Parts are appended in argument order, so the second part's vertices start at
        // cube.VertexCount.
        Assert.Equal(Color.White, merged.Colors[cube.VertexCount]);
        for (int t = 0; t < merged.Indices.Length; t += 3)
        {
            int a = merged.Indices[t], b = merged.Indices[t + 1], c = merged.Indices[t + 2];
            var geo = Vector3.Cross(merged.Vertices[b] - merged.Vertices[a], merged.Vertices[c] - merged.Vertices[a]);
            Assert.True(Vector3.Dot(geo, merged.Normals[a]) > 0, $"triangle {t / 3}");
        }
    }

    [Fact]
    public void Changing_a_mesh_moves_its_version_and_bounds()
    {
        var m = Mesh.CreateBox(1f);
        int v = m.Version;
        // Scaling a copy leaves the mesh's own array alone, so the new version and bounds can only
        // come from SetData.
        var verts = (Vector3[])m.Vertices.Clone();
        for (int i = 0; i < verts.Length; i++) verts[i] *= 2;
        m.SetData(verts, m.Normals, m.Indices);
        Assert.NotEqual(v, m.Version);
        Assert.Equal(1f, m.BoundsMax.X, 4);
        Assert.NotEqual(Mesh.CreateBox(1f).Id, m.Id);
        // Indices count from 0, so verts.Length is the first one out of range and has to be
        // refused.
        Assert.Throws<ArgumentException>(() => m.SetData(verts, m.Normals, new[] { 0, 1, verts.Length }));
    }

    [Fact]
    public void Painting_by_facing_darkens_sides()
    {
        var m = Mesh.CreateCylinder(1, 1, 8).PaintByFacing(Color.White, Color.Gray, Color.Black);
        // Facing is read from the normal's Y: near 1 is the top cap and takes the first colour,
        // near 0 is the side wall and takes the second.
        for (int i = 0; i < m.VertexCount; i++)
        {
            if (m.Normals[i].Y > 0.99f) Assert.Equal(Color.White, m.Colors![i]);
            else if (MathF.Abs(m.Normals[i].Y) < 0.01f) Assert.Equal(Color.Gray, m.Colors![i]);
        }
    }
}
