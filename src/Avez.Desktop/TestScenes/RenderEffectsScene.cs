using System.Numerics;
using Avez.Engine;
using Avez.Engine.Rendering;
using Avez.Engine.UI;

namespace Avez.Desktop;

/// <summary>
/// A fixed scene for checking effects and UI depth by their pixels (<c>--scene RenderTestEffects</c>), on a flat
/// dark background with flat (unlit) cubes, the camera at the origin looking along +z:
/// a cyan burst of particles on the left with a red cube in front of its middle; a yellow trail behind a mover
/// that slides right along the bottom and stops; a white world-space panel on the right with a blue cube in front
/// of its middle; and an orange screen-space rectangle in the bottom-right corner on a plane farther away than the
/// blue cube in front of it (taller than the rectangle), drawn over it all the same.
/// </summary>
public static class RenderEffectsScene
{
    public const string Name = "RenderTestEffects";
    public const float FieldOfView = 60f;

    public static readonly Color Background = new(0.1f, 0.1f, 0.1f);
    public static readonly Color ParticleColor = new(0f, 1f, 1f);
    public static readonly Color TrailColor = new(1f, 1f, 0f);
    public static readonly Color PanelColor = new(1f, 1f, 1f);
    public static readonly Color ScreenRectColor = new(1f, 0.5f, 0f);

    /// <summary>The burst's centre and radius; the red cube covers its middle out to about a third of the radius.</summary>
    public static readonly Vector3 BurstCentre = new(-5f, 1.5f, 10f);
    public const float BurstRadius = 1f;

    /// <summary>Where the mover starts and stops, sliding <see cref="MoverStep"/> a frame.</summary>
    public static readonly Vector3 MoverStart = new(-1f, -2.5f, 10f);
    public const float MoverEndX = 3f;
    public const float MoverStep = 0.4f;

    /// <summary>The world-space panel's centre and size; the blue cube covers its middle, a unit across.</summary>
    public static readonly Vector3 PanelCentre = new(5f, 2f, 10f);
    public static readonly Vector2 PanelSize = new(3f, 2f);

    /// <summary>The screen-space rectangle: its size in pixels and its gap from the bottom-right corner.</summary>
    public static readonly Vector2 ScreenRectSize = new(120f, 80f);
    public const float ScreenRectMargin = 20f;
    public const float ScreenPlaneDistance = 5f;

    /// <summary>The cube in front of the rectangle: this far ahead (nearer than its plane) and taller than it.</summary>
    public const float CornerCubeDistance = 3f;
    public const float CornerCubeSize = 1f;

    public static void Build(Scene scene)
    {
        Shader.SetGlobalFloat("_FogIntensity", 0f);

        var cameraObject = new GameObject("Main Camera") { Tag = TagRegistry.MainCamera };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Background;
        camera.FieldOfView = FieldOfView;

        // The burst: dense, still particles in a ball.
        var burst = new GameObject("Burst");
        burst.Transform.Position = BurstCentre;
        var particles = burst.AddComponent<ParticleSystem>();
        particles.Looping = false;
        particles.Duration = 1f;
        particles.RateOverTime = 0f;
        particles.StartSpeed = 0f;
        particles.StartLifetime = 1000f;
        particles.StartSize = 0.8f;
        particles.StartColor = ParticleColor;
        particles.Shape = ParticleEmitterShape.Sphere;
        particles.ShapeRadius = BurstRadius;
        particles.SimulationSpace = ParticleSimulationSpace.World;
        particles.RandomSeed = 7;
        particles.Bursts.Add(new ParticleBurst(0f, 400));
        // Nearer than the burst, on the same line of sight as its centre.
        Cube("Burst Cover", BurstCentre * 0.7f, 0.5f, new Color(1f, 0f, 0f));

        var mover = new GameObject("Mover");
        mover.Transform.Position = MoverStart;
        var trail = mover.AddComponent<TrailRenderer>();
        trail.Time = 100f;
        trail.StartWidth = 0.4f;
        trail.EndWidth = 0.4f;
        trail.StartColor = TrailColor;
        trail.EndColor = TrailColor;
        trail.MinVertexDistance = 0.1f;
        mover.AddComponent<Slide>();

        var panelObject = new GameObject("Panel");
        panelObject.Transform.Position = PanelCentre;
        var panel = panelObject.AddComponent<Canvas>();
        panel.RenderMode = RenderMode.WorldSpace;
        var panelRect = panelObject.AddComponent<RectTransform>();
        panelRect.OffsetMin = -PanelSize * 0.5f;
        panelRect.OffsetMax = PanelSize * 0.5f;
        var fill = new GameObject("Panel Fill");
        fill.Transform.SetParent(panelObject.Transform, false);
        fill.AddComponent<RectTransform>().Stretch();
        fill.AddComponent<Image>().Color = PanelColor;
        Cube("Panel Cover", PanelCentre * 0.7f, 0.7f, new Color(0f, 0f, 1f));

        var hudObject = new GameObject("Corner HUD");
        var hud = hudObject.AddComponent<Canvas>();
        hud.WorldCamera = camera;
        hud.PlaneDistance = ScreenPlaneDistance;
        var corner = new GameObject("Corner");
        corner.Transform.SetParent(hudObject.Transform, false);
        corner.AddComponent<RectTransform>().Place(new Vector2(1f, 0f), new Vector2(-ScreenRectMargin, ScreenRectMargin), ScreenRectSize);
        corner.AddComponent<Image>().Color = ScreenRectColor;
        Cube("Corner Cover", Vector3.Zero, CornerCubeSize, new Color(0f, 0f, 1f)).AddComponent<InFrontOfCorner>();
    }

    /// <summary>The point <paramref name="distance"/> ahead whose line of sight goes through the corner rectangle's middle.</summary>
    private static Vector3 CornerCubePosition(int width, int height, float distance)
    {
        var centreX = width - ScreenRectMargin - ScreenRectSize.X * 0.5f;
        var centreY = ScreenRectMargin + ScreenRectSize.Y * 0.5f;
        var tanHalf = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        var ndcX = centreX / width * 2f - 1f;
        var ndcY = centreY / height * 2f - 1f;
        return new Vector3(ndcX * tanHalf * width / height * distance, ndcY * tanHalf * distance, distance);
    }

    /// <summary>Where a world point shows on a screen of the given size, in pixels from the top left.</summary>
    public static Vector2 ScreenPixel(Vector3 world, int width, int height)
    {
        var f = 1f / MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        var ndcX = world.X / world.Z * f / ((float)width / height);
        var ndcY = world.Y / world.Z * f;
        return new Vector2((ndcX + 1f) * 0.5f * width, (1f - ndcY) * 0.5f * height);
    }

    private static GameObject Cube(string name, Vector3 position, float size, Color color)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().Mesh = Mesh.GetPrimitive(PrimitiveType.Cube);
        go.AddComponent<MeshRenderer>().Material = new Material(name, "Unlit") { Color = color };
        go.Transform.Position = position;
        go.Transform.LocalScale = new Vector3(size);
        return go;
    }

    /// <summary>Slides right a fixed step each frame until it reaches its end.</summary>
    private sealed class Slide : Behaviour
    {
        protected override void Update()
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(MathF.Min(MoverEndX, p.X + MoverStep), p.Y, p.Z);
        }
    }

    /// <summary>Keeps its cube in front of the corner rectangle, nearer than its plane, whatever the window's size.</summary>
    private sealed class InFrontOfCorner : Behaviour
    {
        protected override void Update() => Transform.Position = CornerCubePosition(Screen.Width, Screen.Height, CornerCubeDistance);
    }
}
