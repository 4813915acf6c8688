/*
 * Turns a shape value into finished geometry for Mesh.GetPrimitive, which keeps the results as
 * shared meshes. Build makes one Builder, lets the chosen shape method append vertices and faces
 * to it, then converts the collected lists into a Mesh. Round shapes are put together from
 * latitude rings, side walls and caps that read their detail from the Builder, while flat shapes
 * ignore it. Vertices must be added before the faces that name them, because Builder looks up
 * their positions and normals to choose the winding.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>Generates the primitive shapes. Triangles are oriented so their front faces point along the vertex normals.</summary>
internal static class PrimitiveMeshes
{
    /// <summary>Builds a shape; <paramref name="coarse"/> uses well under half the segments (for shadows and for shapes drawn small).</summary>
    public static Mesh Build(PrimitiveShape shape, bool coarse = false)
    {
        // Segments go around the Y axis and rings run from pole to pole. The ring count has to
        // stay even: LatLong takes ring Rings / 2 as the equator, for example 6 of 12 or 3 of 6,
        // and only then does it lie at height 0.
        var b = new Builder(coarse ? 10 : 24, coarse ? 6 : 12);
        switch (shape)
        {
            case PrimitiveShape.Cube: Cube(b); break;
            case PrimitiveShape.Sphere: Sphere(b); break;
            case PrimitiveShape.Cylinder: Cylinder(b, 0.5f, -1f, 1f); break;
            case PrimitiveShape.Capsule: Capsule(b); break;
            case PrimitiveShape.Plane: Grid(b, 10f, 10); break;
            case PrimitiveShape.Cone: Cone(b); break;
            case PrimitiveShape.Quad: Quad(b); break;
            default: throw new ArgumentOutOfRangeException(nameof(shape), shape, null);
        }
        return b.ToMesh(coarse ? shape + " (coarse)" : shape.ToString());
    }

    private static void Cube(Builder b)
    {
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // The helper axis must not be parallel to the normal, or the cross product below would
            // be zero and the face would collapse. The ±Y faces therefore use X and the others use
            // Y.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            // Each face adds its own four corners, 24 for the cube, because corners shared between
            // faces could hold only one normal and the edges would shade as if rounded.
            var i0 = b.Vertex(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 0));
            var i1 = b.Vertex(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 0));
            var i2 = b.Vertex(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 1));
            var i3 = b.Vertex(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 1));
            b.Quad(i0, i1, i2, i3);
        }
    }

    private static void Sphere(Builder b) => LatLong(b, 0.5f, 0f);

    /// <summary>
    /// A sphere of the given radius; with a <paramref name="halfGap"/> its halves are moved apart by that much each
    /// way and the equator ring is doubled, so the band between them is a cylinder (a capsule).
    /// </summary>
    private static void LatLong(Builder b, float radius, float halfGap)
    {
        var start = b.Count;
        var rows = 0;
        for (var r = 0; r <= b.Rings; r++)
        {
            var equator = r == b.Rings / 2;
            var copies = equator && halfGap > 0f ? 2 : 1;
            for (var copy = 0; copy < copies; copy++)
            {
                var phi = MathF.PI * r / b.Rings; // 0 at the top
                var y = MathF.Cos(phi);
                var ring = MathF.Sin(phi);
                // The upper half and the first equator copy move up, the second copy and the lower
                // half move down. With a radius and gap of 0.5 the equator rings land at +0.5 and
                // -0.5 and the poles at +1 and -1.
                var shift = r < b.Rings / 2 || (equator && copy == 0) ? halfGap : -halfGap;
                var v = 1f - (float)r / b.Rings;
                // The last column repeats the first position with a texture u of 1 instead of 0,
                // so the texture does not run backwards across the seam. A row therefore holds
                // Segments + 1 vertices.
                for (var s = 0; s <= b.Segments; s++)
                {
                    var theta = 2f * MathF.PI * s / b.Segments;
                    var n = new Vector3(ring * MathF.Cos(theta), y, ring * MathF.Sin(theta));
                    b.Vertex(n * radius + new Vector3(0, shift, 0), n, new Vector2((float)s / b.Segments, v));
                }
                rows++;
            }
        }
        // Uses the rows really written, not the ring count: at 12 rings a sphere has 13 rows and a
        // capsule 14.
        for (var r = 0; r < rows - 1; r++)
        {
            for (var s = 0; s < b.Segments; s++)
            {
                var a = start + r * (b.Segments + 1) + s;
                var c = a + b.Segments + 1;
                // At a pole one row shrinks to a point, so one triangle of each quad has no area
                // and Triangle drops it.
                b.Quad(a, a + 1, c + 1, c);
            }
        }
    }

    private static void Cylinder(Builder b, float radius, float bottom, float top)
    {
        Side(b, radius, radius, bottom, top);
        Cap(b, radius, top, Vector3.UnitY);
        Cap(b, radius, bottom, -Vector3.UnitY);
    }

    private static void Side(Builder b, float bottomRadius, float topRadius, float bottom, float top)
    {
        var start = b.Count;
        // Tilts the normal to stand at right angles to the wall: 0 for a cylinder, about 0.5 for
        // the cone. Bottom and top must differ, since their distance is the divisor.
        var slope = (bottomRadius - topRadius) / (top - bottom);
        for (var s = 0; s <= b.Segments; s++)
        {
            var theta = 2f * MathF.PI * s / b.Segments;
            var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            b.Vertex(dir * bottomRadius + new Vector3(0, bottom, 0), n, new Vector2((float)s / b.Segments, 0));
            b.Vertex(dir * topRadius + new Vector3(0, top, 0), n, new Vector2((float)s / b.Segments, 1));
        }
        for (var s = 0; s < b.Segments; s++)
        {
            var i = start + s * 2;
            // Vertices alternate bottom and top, so i and i + 1 are one column and i + 2 and i + 3
            // the next.
            b.Quad(i, i + 1, i + 3, i + 2);
        }
    }

    private static void Cap(Builder b, float radius, float y, Vector3 normal)
    {
        // The cap has its own centre and rim rather than reusing the wall's vertices, whose
        // normals point outward instead of along the axis.
        var center = b.Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        var start = b.Count;
        for (var s = 0; s <= b.Segments; s++)
        {
            var theta = 2f * MathF.PI * s / b.Segments;
            var c = MathF.Cos(theta);
            var sn = MathF.Sin(theta);
            b.Vertex(new Vector3(c * radius, y, sn * radius), normal, new Vector2(0.5f + c * 0.5f, 0.5f + sn * 0.5f));
        }
        for (var s = 0; s < b.Segments; s++) b.Triangle(center, start + s, start + s + 1);
    }

    private static void Capsule(Builder b)
    {
        // height 2, radius 0.5: two half spheres joined by a cylinder of height 1
        LatLong(b, 0.5f, 0.5f);
    }

    private static void Cone(Builder b)
    {
        // The tip is a ring of radius 0.0001, not a single point, and gets no cap. Its slivers are
        // still large enough to pass the area test in Triangle.
        Side(b, 0.5f, 0.0001f, -0.5f, 0.5f);
        Cap(b, 0.5f, -0.5f, -Vector3.UnitY);
    }

    private static void Grid(Builder b, float size, int cells)
    {
        var start = b.Count;
        for (var z = 0; z <= cells; z++)
        {
            for (var x = 0; x <= cells; x++)
            {
                var u = (float)x / cells;
                var v = (float)z / cells;
                b.Vertex(new Vector3((u - 0.5f) * size, 0, (v - 0.5f) * size), Vector3.UnitY, new Vector2(u, v));
            }
        }
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                var i = start + z * (cells + 1) + x;
                // A row holds cells + 1 vertices, so with 10 cells the first quad is 0, 1, 12, 11.
                b.Quad(i, i + 1, i + cells + 2, i + cells + 1);
            }
        }
    }

    private static void Quad(Builder b)
    {
        // a unit square in the XY plane facing −Z (towards a camera looking along +Z)
        var n = -Vector3.UnitZ;
        var i0 = b.Vertex(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 0));
        var i1 = b.Vertex(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 0));
        var i2 = b.Vertex(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 1));
        var i3 = b.Vertex(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 1));
        b.Quad(i0, i1, i2, i3);
    }

    private sealed class Builder
    {
        public Builder(int segments, int rings)
        {
            Segments = segments;
            Rings = rings;
        }

        public int Segments { get; }
        public int Rings { get; }

        private readonly List<Vector3> positions = [];
        private readonly List<Vector3> normals = [];
        private readonly List<Vector2> uvs = [];
        private readonly List<int> indices = [];

        public int Count => positions.Count;

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            positions.Add(position);
            normals.Add(normal);
            uvs.Add(uv);
            return positions.Count - 1;
        }

        /// <summary>Adds a triangle, turned so that its front face points along its vertices' normals.</summary>
        public void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            // The cross product's length is twice the triangle's area; slivers this small have no
            // reliable direction to compare with the normals.
            if (face.LengthSquared() < 1e-12f) return;
            var average = normals[a] + normals[b] + normals[c];
            // Swapping two corners reverses the face. For the Quad shape, 0, 1, 2 gives a face
            // along +Z against normals along -Z, so 0, 2, 1 is stored.
            if (Vector3.Dot(face, average) < 0f) (b, c) = (c, b);
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }

        /// <summary>
        /// Corners must follow the outline in either direction, as the split runs along the
        /// diagonal from a to c.
        /// </summary>
        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>
        /// The Mesh constructor passes these fresh arrays through SetData, which must happen before
        /// GetPrimitive sets Shape and makes the mesh read-only.
        /// </summary>
        public Mesh ToMesh(string name) => new(name, [.. positions], [.. normals], [.. uvs], [.. indices]);
    }
}
