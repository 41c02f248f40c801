/*
 * Draws a frame through BeginFrame, RenderCameras and EndFrame, in that order. The first
 * BeginFrame generates a mesh per primitive type and a single material. For each camera, every
 * active renderer has its mesh looked up by primitive, the shared material is recoloured, and the
 * mesh is drawn at once, so the next colour cannot affect it.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Rendering;
using Raylib_cs;
using EngineColor = Avez.Engine.Color;
using EngineMesh = Avez.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;

namespace Avez.Desktop;

/// <summary>
/// Draws the engine's cameras and mesh renderers with raylib. The world is left-handed; OpenGL is right-handed,
/// so z is flipped here and nowhere else.
/// </summary>
internal sealed class RaylibRenderer : IRenderBackend, IDisposable
{
    private static readonly Matrix4x4 s_flipZ = Matrix4x4.CreateScale(1f, 1f, -1f);
    private readonly Dictionary<PrimitiveType, Raylib_cs.Mesh> _meshes = new();
    private readonly List<MeshRenderer> _renderers = new();
    private Raylib_cs.Material _material;
    private bool _loaded;

    public void BeginFrame()
    {
        EnsureLoaded();
        Raylib.BeginDrawing();
        var main = Engine.Rendering.Camera.Main;
        Raylib.ClearBackground(ToRl(main?.BackgroundColor ?? EngineColor.Black));
    }

    public void RenderCameras()
    {
        foreach (var camera in Engine.Rendering.Camera.AllCameras())
            RenderCamera(camera);
    }

    public void RenderUI()
    {
    }

    public void EndFrame() => Raylib.EndDrawing();

    private void RenderCamera(Engine.Rendering.Camera camera)
    {
        var t = camera.Transform;
        var position = ToGl(t.Position);
        var view = new Camera3D
        {
            Position = position,
            Target = position + ToGl(t.Forward),
            Up = ToGl(t.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Raylib.BeginMode3D(view);
        _renderers.Clear();
        EngineObject.FindObjectsOfType(_renderers);
        foreach (var renderer in _renderers)
        {
            if (!renderer.IsActiveAndEnabled)
                continue;
            var mesh = renderer.GetComponent<MeshFilter>()?.Mesh;
            // A renderer with no filter, no mesh, or a mesh whose primitive is not in the table is
            // skipped.
            if (mesh?.Primitive is not { } primitive || !_meshes.TryGetValue(primitive, out var rlMesh))
                continue;
            // The offset multiplies from the left, so it applies before the object's own scale and
            // rotation: a cylinder scaled to height 4 drops by 2, not 0.5.
            var model = PrimitiveOffset(primitive) * renderer.Transform.LocalToWorldMatrix;
            var color = renderer.Material?.Color ?? EngineColor.White;
            SetColor(color);
            // Flipping on both sides keeps the triangle winding, since the two mirrors cancel, and
            // turns a translation of z = 5 into -5, matching ToGl. The transpose converts
            // System.Numerics' row-vector layout to the column-vector one raylib takes.
            Raylib.DrawMesh(rlMesh, _material, Matrix4x4.Transpose(s_flipZ * model * s_flipZ));
        }
        Raylib.EndMode3D();
    }

    private unsafe void SetColor(EngineColor color) => _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(color);

    /// <summary>raylib's cylinder and cone stand on y = 0; the engine's are centred.</summary>
    private static Matrix4x4 PrimitiveOffset(PrimitiveType primitive) => primitive switch
    {
        PrimitiveType.Cylinder or PrimitiveType.Cone => Matrix4x4.CreateTranslation(0f, -0.5f, 0f),
        _ => Matrix4x4.Identity,
    };

    /// <summary>
    /// Called from BeginFrame because generating a mesh uploads it to the GPU, which needs the
    /// window's OpenGL context.
    /// </summary>
    private void EnsureLoaded()
    {
        if (_loaded)
            return;
        _loaded = true;
        _material = Raylib.LoadMaterialDefault();
        _meshes[PrimitiveType.Cube] = Raylib.GenMeshCube(1f, 1f, 1f);
        _meshes[PrimitiveType.Sphere] = Raylib.GenMeshSphere(0.5f, 16, 24);
        _meshes[PrimitiveType.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 24);
        _meshes[PrimitiveType.Cone] = Raylib.GenMeshCone(0.5f, 1f, 24);
        _meshes[PrimitiveType.Plane] = Raylib.GenMeshPlane(10f, 10f, 1, 1);
        _meshes[PrimitiveType.Quad] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        _meshes[PrimitiveType.Capsule] = Raylib.GenMeshSphere(0.5f, 16, 24);
    }

    private static Vector3 ToGl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// Clamps before the cast because a channel above 1 would not fit a byte; the cast truncates,
    /// so 0.5 becomes 127.
    /// </summary>
    private static RlColor ToRl(EngineColor c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f));

    /// <summary>
    /// Must run while the OpenGL context still exists. Resetting the flag makes a second call do
    /// nothing.
    /// </summary>
    public void Dispose()
    {
        if (!_loaded)
            return;
        foreach (var mesh in _meshes.Values)
            Raylib.UnloadMesh(mesh);
        _meshes.Clear();
        _loaded = false;
    }
}
