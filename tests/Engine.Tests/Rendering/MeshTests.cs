/*
 * Checks the built-in primitive meshes, the validation in Mesh.SetData and the world bounds
 * computed by MeshRenderer. Primitives are cached and read-only, so repeated requests return one
 * instance and writing to it throws. Triangles are wound clockwise seen from the front, and both
 * the primitive and the computed-normal tests rely on that convention.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class MeshTests
{
    [Theory]
    [InlineData(PrimitiveShape.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveShape.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveShape.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveShape.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveShape.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveShape.Cone, 1f, 1f, 1f)]
    [InlineData(PrimitiveShape.Quad, 1f, 1f, 0f)]
    public void Primitives_have_unit_sizes_centred_on_the_origin_and_outward_faces(PrimitiveShape shape, float x, float y, float z)
    {
        var mesh = Mesh.GetPrimitive(shape);
        Assert.Same(mesh, Mesh.GetPrimitive(shape));
        Assert.True(mesh.IsReadOnly);
        var size = mesh.Bounds.Size;
        Assert.Equal(x, size.X, 3);
        Assert.Equal(y, size.Y, 3);
        Assert.Equal(z, size.Z, 3);
        Assert.True(mesh.Bounds.Center.Length() < 1e-3f);
        Assert.True(mesh.TriangleCount > 0);

        // front faces (clockwise seen from the front) point the way of their vertex normals
        var p = mesh.Positions;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        for (var i = 0; i < idx.Length; i += 3)
        {
            // With this winding the cross product of the two edges leaves the front side. Its dot
            // product with the summed vertex normals is positive when winding and normals agree,
            // and a degenerate triangle fails too because its cross product is zero.
            var face = Vector3.Cross(p[idx[i + 1]] - p[idx[i]], p[idx[i + 2]] - p[idx[i]]);
            Assert.True(Vector3.Dot(face, n[idx[i]] + n[idx[i + 1]] + n[idx[i + 2]]) > 0f, $"{shape} triangle {i / 3} faces inward");
        }
        // closed shapes: faces point away from the centre
        if (shape is PrimitiveShape.Cube or PrimitiveShape.Sphere or PrimitiveShape.Capsule or PrimitiveShape.Cylinder)
        {
            // This works because the shapes are centred on the origin, so a vertex position
            // doubles as the direction away from the centre.
            for (var i = 0; i < n.Length; i++) Assert.True(Vector3.Dot(n[i], p[i]) > 0f, $"{shape} vertex {i} normal points inward");
        }
    }

    [Fact]
    public void Generated_data_is_checked_and_missing_normals_are_computed()
    {
        var mesh = new Mesh("Tri");
        // clockwise seen from −Z: the face points towards −Z
        mesh.SetData([new(0, 0, 0), new(0, 1, 0), new(1, 1, 0)], [], [], [0, 1, 2]);
        // The first accepted SetData takes the version to 1, the value that must survive the
        // rejected calls below.
        Assert.Equal(1, mesh.Version);
        // The edges (0,1,0) and (1,1,0) have the cross product (0,0,-1), which is the normal
        // filled in for the empty list.
        Assert.Equal(-Vector3.UnitZ, mesh.Normals[0]);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), mesh.Bounds.Center);

        var e = Assert.Throws<ArgumentException>(() => mesh.SetData([Vector3.Zero], [], [], [0, 0, 3]));
        Assert.StartsWith("Mesh Tri: index 3 at 2 is outside the 1 positions.", e.Message);
        // Two indices do not make a whole triangle.
        Assert.Throws<ArgumentException>(() => mesh.SetData([Vector3.Zero], [], [], [0, 0]));
        // Two positions with a single normal: a normal list that is not empty must match the
        // positions.
        Assert.Throws<ArgumentException>(() => mesh.SetData([Vector3.Zero, Vector3.One], [Vector3.UnitY], [], []));
        Assert.Equal(1, mesh.Version); // a rejected change keeps the old data
        Assert.Throws<InvalidOperationException>(() => Mesh.Cube.SetData([], [], [], []));
    }

    [Fact]
    public void World_bounds_follow_rotation_and_scale()
    {
        // Row vectors apply the left matrix first: scaling gives half sizes (1, 0.5, 0.5), the
        // quarter turn about Y swaps X and Z to (0.5, 0.5, 1), and the translation moves only the
        // centre.
        var m = Matrix4x4.CreateScale(2f, 1f, 1f) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(5, 0, 0);
        var bounds = MeshRenderer.TransformBounds(Mesh.Cube.Bounds, m);
        Assert.Equal(5f, bounds.Center.X, 4);
        Assert.Equal(0.5f, bounds.Extents.X, 4);
        Assert.Equal(0.5f, bounds.Extents.Y, 4);
        Assert.Equal(1f, bounds.Extents.Z, 4);
    }
}
