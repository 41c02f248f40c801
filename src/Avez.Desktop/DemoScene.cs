/*
 * Builds a small fixed scene entirely from primitives, with no content files: a tagged main camera
 * looking down at a ground plane, three still shapes and one cube that turns. Build places the
 * camera itself and passes every visible object through Shape, then attaches Spin to the one that
 * moves.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Rendering;

namespace Avez.Desktop;

/// <summary>A small scene built in code so the window shows something until the shipped scenes are loaded from content.</summary>
internal static class DemoScene
{
    public const string Name = "Demo";

    public static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = TagRegistry.MainCamera };
        var camera = cameraObject.AddComponent<Engine.Rendering.Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.45f, 0.62f, 0.85f);
        cameraObject.Transform.Position = new Vector3(0f, 3f, -9f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0.5f, 0f));

        Shape("Ground", PrimitiveType.Plane, new Vector3(0f, 0f, 0f), new Vector3(3f, 1f, 3f), new Color(0.3f, 0.42f, 0.3f));
        // The y position is half the y scale here and for the sphere (0.75 of 1.5) and tower (1.5
        // of 3), which rests a centred unit shape on the plane at y = 0.
        Shape("Red Cube", PrimitiveType.Cube, new Vector3(0f, 0.5f, 0f), Vector3.One, new Color(0.85f, 0.15f, 0.12f));
        Shape("Blue Sphere", PrimitiveType.Sphere, new Vector3(-2.5f, 0.75f, 1.5f), new Vector3(1.5f), new Color(0.2f, 0.35f, 0.9f));
        Shape("Tower", PrimitiveType.Cube, new Vector3(3f, 1.5f, 3f), new Vector3(1f, 3f, 1f), new Color(0.8f, 0.8f, 0.75f));
        var spinner = Shape("Spinner", PrimitiveType.Cube, new Vector3(2f, 0.6f, -1f), new Vector3(0.6f), new Color(1f, 0.75f, 0.1f));
        spinner.AddComponent<Spin>();
    }

    private static GameObject Shape(string name, PrimitiveType primitive, Vector3 position, Vector3 scale, Color color)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().Mesh = Mesh.GetPrimitive(primitive);
        // Each object gets a material of its own, so recolouring one leaves the others alone.
        go.AddComponent<MeshRenderer>().Material = new Material(name) { Color = color };
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        return go;
    }

    private sealed class Spin : Behaviour
    {
        /// <summary>
        /// Scaling by the frame's time keeps the speed independent of frame rate: a frame of 1/60 s
        /// turns it by 1.5.
        /// </summary>
        protected override void Update() => Transform.Rotate(0f, 90f * Time.DeltaTime, 0f);
    }
}
