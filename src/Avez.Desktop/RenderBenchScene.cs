using System.Numerics;
using Avez.Engine;
using Avez.Engine.Rendering;

namespace Avez.Desktop;

/// <summary>
/// The rendering benchmark (<c>--bench render</c>): 500 drones (cubes, each moving on its own) over a ground
/// under the sky, seen from above and behind. All drones share one mesh and one material, so they are one
/// instanced draw; <see cref="UnbatchedName"/> gives each its own material, one draw each, for comparison.
/// </summary>
public static class RenderBenchScene
{
    public const string Name = "RenderBench";
    public const string UnbatchedName = "RenderBenchUnbatched";
    public const int Drones = 500;

    public static void Build(Scene scene) => Build(ownMaterials: false);

    public static void BuildUnbatched(Scene scene) => Build(ownMaterials: true);

    private static void Build(bool ownMaterials)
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
        const int columns = 25;
        for (var i = 0; i < Drones; i++)
        {
            var drone = new GameObject($"Drone {i}");
            drone.AddComponent<MeshFilter>().Mesh = cube;
            var renderer = drone.AddComponent<MeshRenderer>();
            renderer.Material = ownMaterials
                ? new Material($"Drone {i}") { Color = new Color(0.5f + 0.5f * (i % 7) / 6f, 0.72f, 0.78f) }
                : shared;
            var x = (i % columns - columns / 2) * 3f;
            var z = (i / columns) * 3f - 5f;
            drone.Transform.Position = new Vector3(x, 3f + (i % 5), z);
            drone.Transform.LocalScale = new Vector3(1f, 0.4f, 1f);
            drone.AddComponent<Hover>().Phase = i * 0.37f;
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
