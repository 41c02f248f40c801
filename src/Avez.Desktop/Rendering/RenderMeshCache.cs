using System.Numerics;
using Avez.Engine;
using Raylib_cs;
using EngineMesh = Avez.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Avez.Desktop;

/// <summary>
/// Engine meshes uploaded to the GPU, once each and again when their data changes. Positions and normals are
/// mirrored in z on the way. Mirroring the world and the camera together leaves a triangle's winding on screen as
/// it was, so the engine's clockwise front faces are still clockwise: each triangle's order is reversed here to
/// give OpenGL the counter-clockwise front faces it keeps.
/// </summary>
internal sealed unsafe class RenderMeshCache : IDisposable
{
    private readonly Dictionary<EngineMesh, (RlMesh Mesh, int Version)> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<EngineMesh> _reported = new(ReferenceEqualityComparer.Instance);

    /// <summary>The uploaded mesh, or false for a mesh with no triangles (or broken indices, logged once).</summary>
    public bool TryGet(EngineMesh mesh, out RlMesh uploaded)
    {
        if (_meshes.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version)
        {
            uploaded = entry.Mesh;
            return uploaded.VertexCount > 0;
        }
        if (entry.Mesh.VertexCount > 0)
            Raylib.UnloadMesh(entry.Mesh);
        uploaded = Upload(mesh);
        _meshes[mesh] = (uploaded, mesh.Version);
        return uploaded.VertexCount > 0;
    }

    private RlMesh Upload(EngineMesh mesh)
    {
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        if (vertices.Length == 0 || triangles.Length < 3)
            return default;
        foreach (var index in triangles)
        {
            if ((uint)index >= (uint)vertices.Length)
            {
                if (_reported.Add(mesh))
                    Log.Error($"Mesh '{mesh.Name}' has a triangle index {index} beyond its {vertices.Length} vertices; it is not drawn.");
                return default;
            }
        }
        var normals = mesh.Normals.Length == vertices.Length ? mesh.Normals : ComputeNormals(vertices, triangles);
        var uv = mesh.UV.Length == vertices.Length ? mesh.UV : null;
        var colors = mesh.Colors.Length == vertices.Length ? mesh.Colors : null;

        // raylib indexes with 16 bits; a bigger mesh is drawn unindexed.
        var indexed = vertices.Length <= ushort.MaxValue;
        // A trailing partial triangle is ignored.
        var indexCount = triangles.Length / 3 * 3;
        var count = indexed ? vertices.Length : indexCount;
        var m = new RlMesh
        {
            VertexCount = count,
            TriangleCount = triangles.Length / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float))),
        };
        if (colors is not null)
            m.Colors = (byte*)Raylib.MemAlloc((uint)(count * 4));
        for (var i = 0; i < count; i++)
        {
            var src = indexed ? i : triangles[Reversed(i)];
            var p = vertices[src];
            var n = normals[src];
            m.Vertices[i * 3] = p.X;
            m.Vertices[i * 3 + 1] = p.Y;
            m.Vertices[i * 3 + 2] = -p.Z;
            m.Normals[i * 3] = n.X;
            m.Normals[i * 3 + 1] = n.Y;
            m.Normals[i * 3 + 2] = -n.Z;
            var t = uv?[src] ?? Vector2.Zero;
            m.TexCoords[i * 2] = t.X;
            m.TexCoords[i * 2 + 1] = t.Y;
            if (colors is not null)
            {
                var c = RenderMath.ToRl(colors[src]);
                m.Colors[i * 4] = c.R;
                m.Colors[i * 4 + 1] = c.G;
                m.Colors[i * 4 + 2] = c.B;
                m.Colors[i * 4 + 3] = c.A;
            }
        }
        if (indexed)
        {
            m.Indices = (ushort*)Raylib.MemAlloc((uint)(indexCount * sizeof(ushort)));
            for (var i = 0; i < indexCount; i++)
                m.Indices[i] = (ushort)triangles[Reversed(i)];
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>The index read for slot <paramref name="i"/> with each triangle's last two corners swapped.</summary>
    private static int Reversed(int i) => (i % 3) switch { 1 => i + 1, 2 => i - 1, _ => i };

    private static Vector3[] ComputeNormals(Vector3[] vertices, int[] triangles)
    {
        var normals = new Vector3[vertices.Length];
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (var i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        return normals;
    }

    public void Dispose()
    {
        foreach (var (mesh, _) in _meshes.Values)
        {
            if (mesh.VertexCount > 0)
                Raylib.UnloadMesh(mesh);
        }
        _meshes.Clear();
    }
}
