using System.Numerics;
using Avez.Engine.Content;
using Avez.Engine.Rendering;

namespace Avez.Engine.UI;

/// <summary>
/// The root of a piece of UI: the images and texts below it are laid out in its rectangle and drawn after the
/// world, in hierarchy order (later ones over earlier ones), canvases in ascending <see cref="SortingOrder"/>.
/// A <see cref="RenderMode.ScreenSpaceCamera"/> canvas is as many units wide and high as the screen has pixels and
/// sits facing its camera at <see cref="PlaneDistance"/>, filling the view; a <see cref="RenderMode.WorldSpace"/>
/// canvas is its own rectangle (its <see cref="RectTransform"/>, around the pivot) placed by its transform.
/// </summary>
[ContentType]
public sealed class Canvas : Behaviour
{
    public RenderMode RenderMode = RenderMode.ScreenSpaceCamera;

    /// <summary>The camera a screen-space canvas is fixed to; without one it follows the main camera.</summary>
    public Camera? WorldCamera;

    /// <summary>How far in front of its camera a screen-space canvas sits, in world units.</summary>
    public float PlaneDistance = 1f;

    /// <summary>Canvases with a higher order draw over those with a lower one.</summary>
    public int SortingOrder;

    /// <summary>The camera a screen-space canvas is drawn for this frame (its own, else the main one), or null.</summary>
    public Camera? TargetCamera => RenderMode == RenderMode.ScreenSpaceCamera ? (WorldCamera ?? Camera.Main) : null;

    /// <summary>The canvas's own rectangle in canvas units, for a screen of the given size.</summary>
    public Rect CanvasRect(int screenWidth, int screenHeight)
    {
        if (RenderMode == RenderMode.ScreenSpaceCamera)
            return new Rect(0f, 0f, Math.Max(1, screenWidth), Math.Max(1, screenHeight));
        var own = GetComponent<RectTransform>();
        var size = own?.SizeDelta ?? new Vector2(100f, 100f);
        var pivot = own?.Pivot ?? new Vector2(0.5f, 0.5f);
        size = Vector2.Max(size, Vector2.Zero);
        return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>
    /// Canvas units (x right, y up, on the canvas plane) to world space, for a screen of the given size; null for a
    /// screen-space canvas without a camera.
    /// </summary>
    public Matrix4x4? CanvasToWorld(int screenWidth, int screenHeight)
    {
        if (RenderMode == RenderMode.WorldSpace)
            return Transform.LocalToWorldMatrix;
        var camera = TargetCamera;
        if (camera is null)
            return null;
        return ScreenPlane(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView, PlaneDistance,
            Math.Max(1, screenWidth), Math.Max(1, screenHeight));
    }

    /// <summary>
    /// The pose of a screen-sized canvas at <paramref name="distance"/> in front of a camera: the screen's centre on
    /// the view axis and one pixel's height so that the screen's height fills the vertical field of view.
    /// </summary>
    public static Matrix4x4 ScreenPlane(Vector3 cameraPosition, Quaternion cameraRotation, float fieldOfView, float distance, int screenWidth, int screenHeight)
    {
        var d = distance > 0f ? distance : 0.01f;
        var unit = 2f * d * MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad) / screenHeight;
        var centre = new Vector3(-screenWidth * 0.5f, -screenHeight * 0.5f, 0f);
        return Matrix4x4.CreateTranslation(centre) * Matrix4x4.CreateScale(unit, unit, unit)
            * Matrix4x4.CreateTranslation(0f, 0f, d) * Matrix4x4.CreateFromQuaternion(cameraRotation)
            * Matrix4x4.CreateTranslation(cameraPosition);
    }
}
