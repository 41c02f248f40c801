using System.Numerics;
using Avez.Engine;
using Avez.Engine.Rendering;
using Avez.Engine.UI;

namespace Avez.Desktop;

/// <summary>
/// The rendering benchmark (<c>--bench render</c>): 500 drones (cubes, each moving on its own) over a ground
/// under the sky, seen from above and behind, and a few HUD rectangles. All drones share one mesh and one
/// material, so they are one instanced draw; <see cref="UnbatchedName"/> gives each its own material, one draw
/// each, for comparison. <see cref="BareRenderBench"/> draws the same picture with plain raylib calls.
/// </summary>
public static class RenderBenchScene
{
    public const string Name = "RenderBench";
    public const string UnbatchedName = "RenderBenchUnbatched";
    public const int Drones = 500;

    /// <summary>How much later each drone is in its bobbing than the one before it, in radians.</summary>
    public const float PhaseStep = 0.37f;

    private const int Columns = 25;

    /// <summary>The HUD: rectangles in pixels from the bottom-left corner of the window, and their colours.</summary>
    public static readonly (Rect Rect, Color Color)[] UiRectangles =
    [
        (new Rect(20f, 20f, 300f, 28f), new Color(0.1f, 0.1f, 0.12f, 0.8f)),
        (new Rect(24f, 24f, 200f, 20f), new Color(0.85f, 0.2f, 0.15f)),
        (new Rect(20f, 60f, 120f, 40f), new Color(0.15f, 0.3f, 0.5f, 0.8f)),
        (new Rect(150f, 60f, 40f, 40f), new Color(0.95f, 0.8f, 0.2f)),
    ];

    /// <summary>Where drone <paramref name="index"/> hovers (before bobbing), in the engine's frame.</summary>
    public static (float X, float Y, float Z) DronePlace(int index) =>
        ((index % Columns - Columns / 2) * 3f, 3f + index % 5, index / Columns * 3f - 5f);

    public static void Build(Scene scene) => Build(Drones, ownMaterials: false);

    public static void BuildUnbatched(Scene scene) => Build(Drones, ownMaterials: true);

    /// <summary>The benchmark with another number of drones (the grid grows away from the camera).</summary>
    public static void Build(int drones) => Build(drones, ownMaterials: false);

    private static void Build(int drones, bool ownMaterials)
    {
        Shader.SetGlobalFloat("_FogIntensity", 0.6f);
        Shader.SetGlobalFloat("_FogDistance", 120f);

        var cameraObject = new GameObject("Main Camera") { Tag = TagRegistry.MainCamera };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.Skybox;
        cameraObject.Transform.Position = new Vector3(0f, 18f, -45f);
        cameraObject.Transform.LookAt(new Vector3(0f, 4f, 10f));

        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().Mesh = Mesh.GetPrimitive(PrimitiveType.Plane);
        ground.AddComponent<MeshRenderer>().Material = new Material("Ground") { Color = new Color(0.35f, 0.45f, 0.3f) };
        ground.Transform.LocalScale = new Vector3(12f, 1f, 12f);

        var cube = Mesh.GetPrimitive(PrimitiveType.Cube);
        var shared = new Material("Drone") { Color = new Color(0.7f, 0.72f, 0.78f) };
        for (var i = 0; i < drones; i++)
        {
            var drone = new GameObject($"Drone {i}");
            drone.AddComponent<MeshFilter>().Mesh = cube;
            var renderer = drone.AddComponent<MeshRenderer>();
            renderer.Material = ownMaterials
                ? new Material($"Drone {i}") { Color = new Color(0.5f + 0.5f * (i % 7) / 6f, 0.72f, 0.78f) }
                : shared;
            var (x, y, z) = DronePlace(i);
            drone.Transform.Position = new Vector3(x, y, z);
            drone.Transform.LocalScale = new Vector3(1f, 0.4f, 1f);
            drone.AddComponent<Hover>().Phase = i * PhaseStep;
        }

        var hud = new GameObject("HUD").AddComponent<Canvas>();
        hud.WorldCamera = camera;
        for (var i = 0; i < UiRectangles.Length; i++)
        {
            var (rect, color) = UiRectangles[i];
            var element = new GameObject($"HUD {i}");
            element.Transform.SetParent(hud.Transform, false);
            element.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(rect.X, rect.Y), new Vector2(rect.Width, rect.Height));
            element.AddComponent<Image>().Color = color;
        }
    }

    /// <summary>Bobs and turns, so every drone's matrix changes every frame as in play.</summary>
    private sealed class Hover : Behaviour
    {
        public float Phase;
        private float _baseY;

        protected override void Start() => _baseY = Transform.Position.Y;

        protected override void Update()
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, _baseY + 0.5f * MathF.Sin(Time.CurrentTime * 2f + Phase), p.Z);
            Transform.Rotate(0f, 45f * Time.DeltaTime, 0f);
        }
    }
}
