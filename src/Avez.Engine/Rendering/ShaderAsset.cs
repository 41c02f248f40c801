namespace Avez.Engine.Rendering;

/// <summary>
/// A shader materials name: the GLSL files of its vertex and fragment stages in content/shaders, and how its
/// surfaces blend unless a material says otherwise.
/// </summary>
public sealed record ShaderAsset(string Name, string VertexFile, string FragmentFile, BlendMode Blend = BlendMode.Opaque)
{
    /// <summary>The vertex stage every mesh shader uses unless it names its own.</summary>
    public const string StandardVertex = "standard.vert";
}
