using System.Numerics;
using Avez.Engine;
using Avez.Engine.Rendering;

namespace Avez.Desktop;

/// <summary>One camera (or one eye of it) being drawn: its pose, matrices and place on the target, in both frames.</summary>
internal readonly struct RenderView
{
    public RenderView(Camera camera, Vector3 eyeOffset, int x, int y, int width, int height, int targetHeight)
    {
        Camera = camera;
        var t = camera.Transform;
        Rotation = t.Rotation;
        Position = t.Position + Vector3.Transform(eyeOffset, Rotation);
        X = x;
        Y = y;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        TargetHeight = targetHeight;
        Aspect = (float)Width / Height;
        WorldToCamera = Matrix4x4.CreateTranslation(-Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Rotation));
        View = RenderMath.ViewToRl(WorldToCamera);
        Projection = RenderMath.PerspectiveToRl(camera.FieldOfView, Aspect, camera.NearClipPlane, camera.FarClipPlane);
    }

    public Camera Camera { get; }

    /// <summary>The eye's position in the engine's frame.</summary>
    public Vector3 Position { get; }

    public Quaternion Rotation { get; }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Pixel rectangle on the target, origin top left (raylib's convention).</summary>
    public int X { get; }

    public int Y { get; }

    public int Width { get; }

    public int Height { get; }

    public int TargetHeight { get; }

    public float Aspect { get; }

    public Matrix4x4 WorldToCamera { get; }

    /// <summary>raylib-layout view and projection matrices for the GL frame.</summary>
    public Matrix4x4 View { get; }

    public Matrix4x4 Projection { get; }

    /// <summary>Distance along the view direction, for sorting transparent things.</summary>
    public float Depth(Vector3 world) => Vector3.Dot(world - Position, Forward);
}
