using System.Numerics;

namespace Avez.Engine.Rendering;

/// <summary>
/// A perspective view from its object's transform, looking along +z. Cameras draw in ascending <see cref="Depth"/>.
/// Screen points are in pixels with the origin at the bottom left and z the distance in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    public float NearClipPlane = 0.1f;

    public float FarClipPlane = 1000f;

    public CameraClearFlags ClearFlags = CameraClearFlags.Skybox;

    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f);

    public float Depth;

    /// <summary>The layers this camera draws.</summary>
    public LayerMask CullingMask = LayerMask.Everything;

    /// <summary>Whether the renderer keeps a depth texture for shaders that read it.</summary>
    public bool DepthTextureMode;

    /// <summary>
    /// The first enabled camera tagged "MainCamera", in hierarchy order. Kept by the engine: it is looked for again only
    /// after a camera was enabled, disabled or moved in the hierarchy, or an object's tag changed.
    /// </summary>
    public static Camera? Main => EngineLoop.Current.World.MainCamera();

    /// <summary>The camera being rendered right now, or null outside rendering (set by the render back end).</summary>
    public static Camera? Current => EngineLoop.CurrentOrNull?.GetSystem<RenderingSystem>()?.Camera;

    /// <summary>For render back ends: marks <paramref name="camera"/> as the one being drawn (null when done).</summary>
    public static void SetCurrent(Camera? camera) => EngineLoop.Current.GetOrAddSystem<RenderingSystem>().Camera = camera;

    /// <summary>Every enabled camera on an active object, in draw order.</summary>
    public static List<Camera> AllCameras()
    {
        var cameras = EngineLoop.Current.World.Registry<Camera>();
        var list = new List<Camera>(cameras.Count);
        for (var i = 0; i < cameras.Count; i++)
            list.Add(cameras[i]);
        list.Sort((a, b) => a.Depth.CompareTo(b.Depth));
        return list;
    }

    public float Aspect => Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;

    /// <summary>World to view space: x right, y up, z forward from the camera.</summary>
    public Matrix4x4 WorldToCameraMatrix => Transform.WorldToLocalMatrixUnscaled();

    /// <summary>Projects a world point to the screen in pixels (origin bottom left); z is the depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, Screen.Width, Screen.Height);

    public Vector3 WorldToScreenPoint(Vector3 world, int width, int height)
    {
        var view = Vector3.Transform(world, WorldToCameraMatrix);
        var f = 1f / MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        var aspect = height > 0 ? (float)width / height : 1f;
        var z = view.Z;
        var safeZ = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        var ndcX = view.X * f / aspect / safeZ;
        var ndcY = view.Y * f / safeZ;
        return new Vector3((ndcX + 1f) * 0.5f * width, (ndcY + 1f) * 0.5f * height, z);
    }

    /// <summary>The world-space ray from the camera through a screen pixel (origin bottom left).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel)
    {
        var width = Screen.Width;
        var height = Screen.Height;
        var f = 1f / MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        var aspect = height > 0 ? (float)width / height : 1f;
        var ndcX = pixel.X / width * 2f - 1f;
        var ndcY = pixel.Y / height * 2f - 1f;
        var local = Vector3.Normalize(new Vector3(ndcX * aspect / f, ndcY / f, 1f));
        return (Transform.Position, Transform.TransformDirection(local));
    }
}
