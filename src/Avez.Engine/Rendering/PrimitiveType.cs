namespace Avez.Engine.Rendering;

/// <summary>The built-in meshes, each of unit size centred on its origin (the plane is 10 by 10 on y = 0).</summary>
public enum PrimitiveType
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Quad,
    Cone,
}
