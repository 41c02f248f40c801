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

    /// <summary>How fast every drone turns about its vertical axis, in degrees a second.</summary>
    public const float TurnDegreesPerSecond = 45f;

    public const float FogIntensity = 0.6f;
    public const float FogDistance = 120f;

    /// <summary>The plane's 10 units a side, scaled to 120.</summary>
    public const float GroundScale = 12f;

    public static readonly Vector3 CameraPosition = new(0f, 18f, -45f);
    public static readonly Vector3 CameraTarget = new(0f, 4f, 10f);
    public static readonly Vector3 DroneScale = new(1f, 0.4f, 1f);
    public static readonly Color DroneColor = new(0.7f, 0.72f, 0.78f);
    public static readonly Color GroundColor = new(0.35f, 0.45f, 0.3f);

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

    /// <summary>How far above its place drone <paramref name="index"/> is at <paramref name="time"/>.</summary>
    public static float Bob(int index, float time) => 0.5f * MathF.Sin(time * 2f + index * PhaseStep);

    /// <summary>How far every drone has turned about its vertical axis at <paramref name="time"/>, in radians.</summary>
    public static float Turn(float time) => time * TurnDegreesPerSecond * MathF.PI / 180f;

    /// <summary>The name of the benchmark with another number of drones (the scene list has only the one of 500).</summary>
    public static string NameFor(int drones) => drones == Drones ? Name : $"{Name} {drones}";

    public static void Build(Scene scene) => Build(Drones, ownMaterials: false);

    public static void BuildUnbatched(Scene scene) => Build(Drones, ownMaterials: true);

    /// <summary>The benchmark with another number of drones (the grid grows away from the camera).</summary>
    public static void Build(int drones) => Build(drones, ownMaterials: false);

    private static void Build(int drones, bool ownMaterials)
    {
        Shader.SetGlobalFloat("_FogIntensity", FogIntensity);
        Shader.SetGlobalFloat("_FogDistance", FogDistance);

        var cameraObject = new GameObject("Main Camera") { Tag = TagRegistry.MainCamera };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.Skybox;
        cameraObject.Transform.Position = CameraPosition;
        cameraObject.Transform.LookAt(CameraTarget);

        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().Mesh = Mesh.GetPrimitive(PrimitiveType.Plane);
        ground.AddComponent<MeshRenderer>().Material = new Material("Ground") { Color = GroundColor };
        ground.Transform.LocalScale = new Vector3(GroundScale, 1f, GroundScale);

        var cube = Mesh.GetPrimitive(PrimitiveType.Cube);
        var shared = new Material("Drone") { Color = DroneColor };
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
            drone.Transform.LocalScale = DroneScale;
            drone.AddComponent<Hover>().Index = i;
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

    /// <summary>
    /// Bobs and turns, so every drone's matrix changes every frame as in play. Its pose is a function of the time
    /// alone, so the plain raylib loop, given the same time, draws the very same picture.
    /// </summary>
    private sealed class Hover : Behaviour
    {
        public int Index;
        private float _baseY;

        protected override void Start() => _baseY = Transform.Position.Y;

        protected override void Update()
        {
            var time = Time.CurrentTime;
            var p = Transform.Position;
            Transform.SetPositionAndRotation(new Vector3(p.X, _baseY + Bob(Index, time), p.Z),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, Turn(time)));
        }
    }
}
