using System.Numerics;

namespace Avez.Engine.Rendering;

/// <summary>
/// A mesh asset: either one of the built-in primitives, or triangles given as vertices and indices
/// (clockwise front faces seen from outside, in the engine's left-handed frame). Shared between renderers.
/// </summary>
public sealed class Mesh
{
    private static readonly Dictionary<PrimitiveType, Mesh> s_primitives = new();
    private static readonly object s_lock = new();

    public Mesh(string name)
    {
        Name = name;
    }

    private Mesh(PrimitiveType primitive)
    {
        Name = primitive.ToString();
        Primitive = primitive;
    }

    public string Name { get; set; }

    /// <summary>The primitive this mesh stands for, or null for a mesh built from data.</summary>
    public PrimitiveType? Primitive { get; }

    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();

    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();

    public Vector2[] UV { get; set; } = Array.Empty<Vector2>();

    public Color[] Colors { get; set; } = Array.Empty<Color>();

    public int[] Triangles { get; set; } = Array.Empty<int>();

    /// <summary>Bumped whenever the data changes, so back ends know to upload it again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>The shared mesh of a built-in primitive.</summary>
    public static Mesh GetPrimitive(PrimitiveType primitive)
    {
        lock (s_lock)
        {
            if (!s_primitives.TryGetValue(primitive, out var mesh))
            {
                mesh = new Mesh(primitive);
                PrimitiveMeshes.Fill(mesh, primitive);
                s_primitives[primitive] = mesh;
            }
            return mesh;
        }
    }

    public override string ToString() => $"Mesh {Name}";
}
