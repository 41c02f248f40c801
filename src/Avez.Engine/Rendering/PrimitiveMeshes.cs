using System.Numerics;

namespace Avez.Engine.Rendering;

/// <summary>
/// Builds the vertex data of the built-in meshes in the engine's frame: clockwise front faces seen from outside,
/// so the cross product of a triangle's two first edges points out of the shape.
/// Cube, sphere and quad are 1 across; cylinder and cone are 1 across and 1 tall; the capsule is 1 across and
/// 2 tall; the plane is 10 by 10 on y = 0 facing up. All are centred on their origin.
/// </summary>
internal static class PrimitiveMeshes
{
    private const int Segments = 24;
    private const int Rings = 12;

    public static void Fill(Mesh mesh, PrimitiveType primitive)
    {
        var b = new Builder();
        switch (primitive)
        {
            case PrimitiveType.Cube:
                Cube(b);
                break;
            case PrimitiveType.Sphere:
                Sphere(b, 0f);
                break;
            case PrimitiveType.Capsule:
                Sphere(b, 0.5f);
                break;
            case PrimitiveType.Cylinder:
                Cylinder(b, topRadius: 0.5f);
                break;
            case PrimitiveType.Cone:
                Cylinder(b, topRadius: 0f);
                break;
            case PrimitiveType.Plane:
                Face(b, Vector3.Zero, Vector3.UnitY, new Vector3(5f, 0f, 0f), new Vector3(0f, 0f, 5f));
                break;
            case PrimitiveType.Quad:
                Face(b, Vector3.Zero, -Vector3.UnitZ, new Vector3(0.5f, 0f, 0f), new Vector3(0f, 0.5f, 0f));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(primitive), primitive, null);
        }
        mesh.Vertices = b.Positions.ToArray();
        mesh.Normals = b.Normals.ToArray();
        mesh.UV = b.Uvs.ToArray();
        mesh.Triangles = b.Indices.ToArray();
        mesh.MarkChanged();
    }

    private static void Cube(Builder b)
    {
        // For each face: its normal, and the viewer's right and up when looking at it from outside.
        Face(b, new Vector3(0f, 0f, -0.5f), -Vector3.UnitZ, new Vector3(0.5f, 0f, 0f), new Vector3(0f, 0.5f, 0f));
        Face(b, new Vector3(0f, 0f, 0.5f), Vector3.UnitZ, new Vector3(-0.5f, 0f, 0f), new Vector3(0f, 0.5f, 0f));
        Face(b, new Vector3(0.5f, 0f, 0f), Vector3.UnitX, new Vector3(0f, 0f, 0.5f), new Vector3(0f, 0.5f, 0f));
        Face(b, new Vector3(-0.5f, 0f, 0f), -Vector3.UnitX, new Vector3(0f, 0f, -0.5f), new Vector3(0f, 0.5f, 0f));
        Face(b, new Vector3(0f, 0.5f, 0f), Vector3.UnitY, new Vector3(0.5f, 0f, 0f), new Vector3(0f, 0f, 0.5f));
        Face(b, new Vector3(0f, -0.5f, 0f), -Vector3.UnitY, new Vector3(0.5f, 0f, 0f), new Vector3(0f, 0f, -0.5f));
    }

    /// <summary>A flat rectangle centred on <paramref name="centre"/>, wound clockwise as seen from its normal's side.</summary>
    private static void Face(Builder b, Vector3 centre, Vector3 normal, Vector3 halfRight, Vector3 halfUp)
    {
        var i = b.Add(centre - halfRight + halfUp, normal, new Vector2(0f, 1f));
        b.Add(centre + halfRight + halfUp, normal, new Vector2(1f, 1f));
        b.Add(centre + halfRight - halfUp, normal, new Vector2(1f, 0f));
        b.Add(centre - halfRight - halfUp, normal, new Vector2(0f, 0f));
        b.Triangle(i, i + 1, i + 2, normal);
        b.Triangle(i, i + 2, i + 3, normal);
    }

    /// <summary>A sphere of radius 0.5; with a stretch, its halves move apart by that much each way (a capsule).</summary>
    private static void Sphere(Builder b, float stretch)
    {
        var rows = new List<int>();
        for (var ring = 0; ring <= Rings; ring++)
        {
            // The equator is emitted twice when stretched, once for each half, so the band between is the cylinder.
            var copies = stretch > 0f && ring == Rings / 2 ? 2 : 1;
            for (var copy = 0; copy < copies; copy++)
            {
                var theta = MathF.PI * ring / Rings - MathF.PI / 2f;
                var shift = stretch == 0f ? 0f : (ring < Rings / 2 || (ring == Rings / 2 && copy == 0)) ? -stretch : stretch;
                rows.Add(b.Positions.Count);
                for (var s = 0; s <= Segments; s++)
                {
                    var phi = 2f * MathF.PI * s / Segments;
                    var n = new Vector3(MathF.Cos(theta) * MathF.Cos(phi), MathF.Sin(theta), MathF.Cos(theta) * MathF.Sin(phi));
                    b.Add(n * 0.5f + new Vector3(0f, shift, 0f), n, new Vector2((float)s / Segments, (float)ring / Rings));
                }
            }
        }
        for (var r = 0; r + 1 < rows.Count; r++)
        {
            for (var s = 0; s < Segments; s++)
            {
                int a = rows[r] + s, c = rows[r + 1] + s;
                b.Quad(a, a + 1, c + 1, c);
            }
        }
    }

    /// <summary>A cylinder 1 tall of bottom radius 0.5, or a cone when the top radius is 0; capped.</summary>
    private static void Cylinder(Builder b, float topRadius)
    {
        const float bottomRadius = 0.5f;
        var slope = (bottomRadius - topRadius) / 1f;
        var bottom = b.Positions.Count;
        for (var s = 0; s <= Segments; s++)
        {
            var phi = 2f * MathF.PI * s / Segments;
            var dir = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
            var n = Vector3.Normalize(dir + new Vector3(0f, slope, 0f));
            b.Add(dir * bottomRadius + new Vector3(0f, -0.5f, 0f), n, new Vector2((float)s / Segments, 0f));
            b.Add(dir * topRadius + new Vector3(0f, 0.5f, 0f), n, new Vector2((float)s / Segments, 1f));
        }
        for (var s = 0; s < Segments; s++)
        {
            int i = bottom + s * 2;
            b.Quad(i, i + 2, i + 3, i + 1);
        }
        Cap(b, -0.5f, bottomRadius, -Vector3.UnitY);
        if (topRadius > 0f)
            Cap(b, 0.5f, topRadius, Vector3.UnitY);
    }

    private static void Cap(Builder b, float y, float radius, Vector3 normal)
    {
        var centre = b.Add(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        for (var s = 0; s <= Segments; s++)
        {
            var phi = 2f * MathF.PI * s / Segments;
            var dir = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
            b.Add(dir * radius + new Vector3(0f, y, 0f), normal, new Vector2(0.5f + dir.X * 0.5f, 0.5f + dir.Z * 0.5f));
        }
        for (var s = 0; s < Segments; s++)
            b.Triangle(centre, centre + 1 + s, centre + 2 + s, normal);
    }

    private sealed class Builder
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<int> Indices = new();

        public int Add(Vector3 position, Vector3 normal, Vector2 uv)
        {
            Positions.Add(position);
            Normals.Add(normal);
            Uvs.Add(uv);
            return Positions.Count - 1;
        }

        /// <summary>Adds the triangle wound so that it faces <paramref name="outward"/>; degenerate ones are dropped.</summary>
        public void Triangle(int a, int b, int c, Vector3 outward)
        {
            var cross = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            if (cross.LengthSquared() < 1e-12f)
                return;
            if (Vector3.Dot(cross, outward) < 0f)
                (b, c) = (c, b);
            Indices.Add(a);
            Indices.Add(b);
            Indices.Add(c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            var outward = Normals[a] + Normals[b] + Normals[c] + Normals[d];
            Triangle(a, b, c, outward);
            Triangle(a, c, d, outward);
        }
    }
}
