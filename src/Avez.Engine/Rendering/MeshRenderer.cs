namespace Avez.Engine.Rendering;

/// <summary>
/// Draws its object's <see cref="MeshFilter"/> mesh with its material, while enabled and active. Renderers that
/// share a mesh and a material, with no property block, are drawn together in one instanced call.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public bool CastShadows = true;
}
