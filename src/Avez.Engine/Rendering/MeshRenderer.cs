namespace Avez.Engine.Rendering;

/// <summary>Draws its object's <see cref="MeshFilter"/> mesh with a material, while enabled and active.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Material? Material;

    public bool CastShadows = true;
}
