/*
 * Checks the geometry and bounds that meshes report to the rest of the engine. Built-in shapes
 * come from `Mesh.Get` as shared instances that refuse edits, while meshes built from vertex lists
 * are validated in the constructor and can be refilled through `SetData`. Two theories draw their
 * cases from the static `Shapes` and `BadLists` tables. The last test needs a `TestHost`, because
 * it reads bounds through a renderer on a live game object.
 */
using System.Numerics;
using Xunit;

namespace Rotorline.Engine.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// A shape listed here gets the unit-size check unless the `expected` switch in the test names
    /// another size, as it does for the capsule and the plane.
    /// </summary>
    public static TheoryData<PrimitiveShape> Shapes => new()
    {
        PrimitiveShape.Box, PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Cone, PrimitiveShape.Plane, PrimitiveShape.Capsule,
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Built_in_shapes_fit_their_unit_size_and_face_outwards(PrimitiveShape shape)
    {
        var mesh = Mesh.Get(shape);
        // A second request must return the same instance, so whatever holds a built-in mesh shares
        // it with other users.
        Assert.Same(mesh, Mesh.Get(shape));
        Assert.Equal(shape, mesh.Shape);
        var expected = shape switch
        {
            PrimitiveShape.Capsule => new Vector3(1f, 2f, 1f),
            PrimitiveShape.Plane => new Vector3(1f, 0f, 1f),
            _ => new Vector3(1f),
        };
        Assert.True(Vector3.Distance(expected, mesh.LocalBounds.Size) < 1e-4f, $"{shape} is {mesh.LocalBounds.Size}");
        Assert.True(mesh.LocalBounds.Center.Length() < 1e-4f);
        Assert.True(mesh.TriangleCount >= 2);

        // Culling keeps the faces whose winding matches the outward side: a wrong one shows the inside.
        var p = mesh.Positions;
        var idx = mesh.Indices;
        // The capsule is 2 tall and 1 wide, so its caps are centred 0.5 above and below the
        // middle. For the other shapes 0 reduces the axis to the origin.
        float halfStretch = shape == PrimitiveShape.Capsule ? 0.5f : 0f;
        for (int i = 0; i < idx.Length; i += 3)
        {
            Vector3 a = p[idx[i]], b = p[idx[i + 1]], c = p[idx[i + 2]];
            var centroid = (a + b + c) / 3f;
            // Outward is measured from the nearest point on the capsule's inner axis: a centroid
            // at y = 0.8 is compared with (0, 0.5, 0), one at y = 0.2 with (0, 0.2, 0). The plane
            // needs a fixed up vector, since its centroids lie in the plane itself and would give
            // a dot product of 0.
            var outward = shape == PrimitiveShape.Plane ? Vector3.UnitY : centroid - new Vector3(0f, Math.Clamp(centroid.Y, -halfStretch, halfStretch), 0f);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), outward) > 0f, $"{shape} triangle {i / 3} faces inwards");
        }
        for (int i = 0; i < mesh.VertexCount; i++) Assert.Equal(1f, mesh.Normals[i].Length(), 3);
    }

    [Fact]
    public void Built_in_meshes_cannot_be_changed()
    {
        // The lists are valid in themselves, so the exception comes from the mesh being built in
        // and not from bad data.
        Assert.Throws<InvalidOperationException>(() => Mesh.Box.SetData([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2]));
    }

    /// <summary>
    /// Each row breaks one rule, and the last column is a word the exception message must contain.
    /// Three positions allow indices 0 to 2, so 3 and -1 fall just outside on either side.
    /// </summary>
    public static TheoryData<Vector3[], int[], Vector3[]?, Color[]?, string> BadLists => new()
    {
        { [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1], null, null, "multiple of three" },
        { [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 3], null, null, "outside" },
        { [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, -1], null, null, "outside" },
        { [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2], [Vector3.UnitY], null, "normals" },
        { [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2], null, [Color.White], "colours" },
        { new Vector3[Mesh.MaxVertices + 1], [0, 1, 2], null, null, "at most" },
    };

    [Theory]
    [MemberData(nameof(BadLists))]
    public void Vertex_lists_that_do_not_fit_together_are_refused_with_the_reason(Vector3[] positions, int[] indices, Vector3[]? normals, Color[]? colors, string reason)
    {
        var ex = Assert.Throws<ArgumentException>(() => new Mesh("Broken", positions, indices, normals, colors));
        Assert.Contains(reason, ex.Message);
    }

    [Fact]
    public void A_vertex_list_mesh_gets_outward_normals_bounds_and_a_new_version_on_change()
    {
        // A tetrahedron wound like the built-ins (clockwise seen from outside).
        Vector3[] p = [new(0f, 1f, 0f), new(-1f, 0f, -1f), new(1f, 0f, -1f), new(0f, 0f, 1f)];
        int[] tris = [0, 2, 1, 0, 3, 2, 0, 1, 3, 1, 2, 3];
        // These tuples repeat `tris` and must change with it. The loop guards the fixture: a
        // triangle wound inwards throws here, before it can be mistaken for a fault in the mesh's
        // normals.
        foreach (var pair in new[] { (0, 2, 1), (0, 3, 2), (0, 1, 3), (1, 2, 3) })
        {
            var n = Vector3.Cross(p[pair.Item2] - p[pair.Item1], p[pair.Item3] - p[pair.Item1]);
            var centroid = (p[pair.Item1] + p[pair.Item2] + p[pair.Item3]) / 3f;
            if (Vector3.Dot(n, centroid - new Vector3(0f, 0.25f, -0.25f)) < 0f) throw new InvalidOperationException("fixture wound the wrong way");
        }
        var mesh = new Mesh("Tetra", p, tris);
        // The average of the four corners: y = 1 / 4 and z = (0 - 1 - 1 + 1) / 4 = -0.25.
        var centre = new Vector3(0f, 0.25f, -0.25f);
        for (int i = 0; i < p.Length; i++) Assert.True(Vector3.Dot(mesh.Normals[i], p[i] - centre) > 0f);
        Assert.Equal(new Vector3(-1f, 0f, -1f), mesh.LocalBounds.Min);
        Assert.Equal(new Vector3(1f, 1f, 1f), mesh.LocalBounds.Max);
        Assert.False(mesh.HasColors);

        int version = mesh.Version;
        // Positions and indices are the same as before, so the version must rise even when colours
        // are all that differs.
        mesh.SetData(p, tris, colors: [Color.Red, Color.Red, Color.Red, Color.Red]);
        Assert.True(mesh.Version > version);
        Assert.True(mesh.HasColors);
    }

    [Fact]
    public void Renderer_bounds_follow_the_transform()
    {
        using var t = new TestHost();
        var go = new GameObject("Crate");
        go.Transform.Position = new Vector3(10f, 2f, 0f);
        go.Transform.LocalScale = new Vector3(2f, 4f, 2f);
        // A quarter turn swaps the x and z extents, and both are 2, so the size still equals the
        // scale.
        go.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var r = go.AddComponent<MeshRenderer>();
        var b = r.Bounds;
        Assert.True(Vector3.Distance(new Vector3(10f, 2f, 0f), b.Center) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(2f, 4f, 2f), b.Size) < 1e-4f);

        go.Transform.EulerAngles = new Vector3(0f, 45f, 0f);
        // At 45 degrees the 2 by 2 footprint is as wide as its diagonal, 2 x sqrt(2) = 2.83.
        // Bounds are read again after the turn, with no frame in between.
        Assert.Equal(2f * MathF.Sqrt(2f), r.Bounds.Size.X, 3);
    }
}
