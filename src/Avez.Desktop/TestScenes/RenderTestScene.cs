using System.Numerics;
using Avez.Engine;
using Avez.Engine.Rendering;
using Avez.Engine.UI;

namespace Avez.Desktop;

/// <summary>
/// A fixed scene for checking the renderer by its pixels (<c>--scene RenderTest</c>): a sky from orange at the
/// bottom to blue at the top, a lit red cube straight ahead, two white cubes of the same apparent size in green
/// fog (one near, one far), and a white bar at the top filled halfway from the left. Also a sprite, a billboard,
/// a line and a text to look at. The camera looks along +z from the origin.
/// </summary>
public static class RenderTestScene
{
    public const string Name = "RenderTest";

    /// <summary>The same scene with the colour filter turning it grey and a black overlay in the bottom-right corner.</summary>
    public const string FilteredName = "RenderTestFiltered";
    public const string DamagedName = "RenderTestDamaged";

    /// <summary>The damaged look's darkness over the whole view: the second overlay's opacity, black.</summary>
    public const float DamagedDarkness = 0.5f;

    /// <summary>The overlay of the filtered scene, in pixels from the bottom-left corner of the window.</summary>
    public static readonly Vector2 OverlaySize = new(100f, 60f);

    public static readonly Color SkyTop = new(0.1f, 0.2f, 0.9f);
    public static readonly Color SkyBottom = new(0.9f, 0.5f, 0.1f);
    public static readonly Color Fog = new(0.2f, 0.9f, 0.3f);

    /// <summary>What the camera clears to when the sky cannot be drawn.</summary>
    public static readonly Color Background = new(0.3f, 0.3f, 0.3f);
    public const float FogDistance = 40f;
    public const float FieldOfView = 60f;

    /// <summary>Directions from the camera to the near and far fog cubes, and their distances.</summary>
    public static readonly Vector3 NearDirection = new(-0.5f, -0.3f, 1f);
    public static readonly Vector3 FarDirection = new(0.5f, -0.3f, 1f);
    public const float NearDistance = 6f;
    public const float FarDistance = 45f;

    /// <summary>The filled bar: its size in pixels, and the gap above it.</summary>
    public static readonly Vector2 BarSize = new(200f, 40f);
    public const float BarTop = 20f;

    public static void Build(Scene scene)
    {
        Shader.SetGlobalColor("_SkyColorTop", SkyTop);
        Shader.SetGlobalColor("_SkyColorBottom", SkyBottom);
        Shader.SetGlobalFloat("_SkyDifference", 0.5f);
        Shader.SetGlobalColor("_FogColor", Fog);
        Shader.SetGlobalFloat("_FogIntensity", 1f);
        Shader.SetGlobalFloat("_FogDistance", FogDistance);

        var cameraObject = new GameObject("Main Camera") { Tag = TagRegistry.MainCamera };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.Skybox;
        camera.FieldOfView = FieldOfView;
        camera.BackgroundColor = Background;

        Cube("Red Cube", new Vector3(0f, 0f, 4f), 1f, new Color(1f, 0f, 0f));
        var white = new Color(1f, 1f, 1f);
        // Same apparent size: scaled with distance.
        Cube("Near Cube", Vector3.Normalize(NearDirection) * NearDistance, 0.12f * NearDistance, white);
        Cube("Far Cube", Vector3.Normalize(FarDirection) * FarDistance, 0.12f * FarDistance, white);

        var dot = new Texture2D("Dot", 8, 8) { Smooth = false };
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
                dot.SetPixel(x, y, (x - 3.5f) * (x - 3.5f) + (y - 3.5f) * (y - 3.5f) < 12f ? Color.White : Color.Clear);
        dot.Apply();
        var sprite = new Sprite("Dot", dot, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), pixelsPerUnit: 8f);
        var marker = new GameObject("Billboard");
        marker.Transform.Position = new Vector3(-2.5f, 1.2f, 6f);
        var billboard = marker.AddComponent<SpriteRenderer>();
        billboard.Sprite = sprite;
        billboard.Color = new Color(1f, 1f, 0f, 0.8f);
        billboard.Billboard = true;

        var laser = new GameObject("Laser").AddComponent<LineRenderer>();
        laser.SetPositions([new Vector3(1.5f, 0.3f, 3f), new Vector3(3f, 1.5f, 10f)]);
        laser.Width = 0.08f;
        laser.StartColor = new Color(1f, 0f, 1f);
        laser.EndColor = new Color(1f, 0f, 1f, 0.2f);

        var canvasObject = new GameObject("HUD");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = 1f;

        var bar = new GameObject("Bar");
        bar.Transform.SetParent(canvasObject.Transform, false);
        bar.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -BarTop), BarSize);
        var image = bar.AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0.5f;

        var label = new GameObject("Label");
        label.Transform.SetParent(canvasObject.Transform, false);
        var labelRect = label.AddComponent<RectTransform>();
        labelRect.AnchorMin = new Vector2(0f, 0f);
        labelRect.AnchorMax = new Vector2(1f, 0f);
        labelRect.OffsetMin = new Vector2(10f, 10f);
        labelRect.OffsetMax = new Vector2(-10f, 50f);
        var text = label.AddComponent<Text>();
        text.Value = "Render test: sky, fog, fill 50 %";
        text.FontSize = 24;
        text.Alignment = TextAnchor.LowerCenter;
    }

    /// <summary>The same scene with white clouds over the whole sky above the horizon.</summary>
    public const string CloudyName = "RenderTestCloudy";

    public static void BuildCloudy(Scene scene)
    {
        Build(scene);
        Shader.SetGlobalFloat("_CloudsOpacity", 1f);
        Shader.SetGlobalFloat("_CloudsSpread", 1f);
        Shader.SetGlobalColor("_CloudsThinColor", Color.White);
        Shader.SetGlobalColor("_CloudsThickColor", Color.White);
    }

    /// <summary>The same scene with clouds from a texture, all of it white, and the clouds themselves red: red over the whole sky above the horizon.</summary>
    public const string CloudyTexturedName = "RenderTestCloudyTextured";

    public static void BuildCloudyTextured(Scene scene)
    {
        Build(scene);
        Shader.SetGlobalFloat("_CloudsOpacity", 1f);
        Shader.SetGlobalFloat("_CloudsSpread", 1f);
        Shader.SetGlobalColor("_CloudsThinColor", Color.Red);
        Shader.SetGlobalColor("_CloudsThickColor", Color.Red);
        var white = new Texture2D("White Clouds", 2, 2) { Repeat = true };
        for (var y = 0; y < 2; y++)
        {
            for (var x = 0; x < 2; x++)
                white.SetPixel(x, y, Color.White);
        }
        Shader.SetGlobalTexture("_CloudsRGB", white);
    }

    public static void BuildFiltered(Scene scene)
    {
        Build(scene);
        Shader.SetGlobalFloat("_RGBSaturation", 0f);
        new GameObject("Fade").AddComponent<CornerFade>();
    }

    /// <summary>
    /// The test picture under both overlays of the colour filter: the first one red, masked by its vignette (so the
    /// view's corners turn red and its middle keeps its colour), the second one black at
    /// <see cref="DamagedDarkness"/> over all of it.
    /// </summary>
    public static void BuildDamaged(Scene scene)
    {
        Build(scene);
        Shader.SetGlobalFloat("_FilterIntensity", 1f);
        Shader.SetGlobalColor("_FilterColor", new Color(1f, 0f, 0f, 1f));
        Shader.SetGlobalFloat("_Filter2Intensity", 1f);
        Shader.SetGlobalColor("_Filter2Color", new Color(0f, 0f, 0f, DamagedDarkness));
    }

    /// <summary>
    /// The test picture under the first overlay with a texture of its own, two texels over the whole view: the left
    /// one clear (the picture shows through), the right one opaque green (the overlay's white tint shows it as it is).
    /// </summary>
    public const string DamagedTexturedName = "RenderTestDamagedTextured";

    public static void BuildDamagedTextured(Scene scene)
    {
        Build(scene);
        var halves = new Texture2D("Clear And Green", 2, 1) { Smooth = false };
        halves.SetPixel(0, 0, new Color(0f, 0f, 0f, 0f));
        halves.SetPixel(1, 0, new Color(0f, 1f, 0f, 1f));
        Shader.SetGlobalTexture("_Filter", halves);
        Shader.SetGlobalFloat("_FilterIntensity", 1f);
        Shader.SetGlobalColor("_FilterColor", new Color(1f, 1f, 1f, 1f));
    }

    /// <summary>Covers the bottom-right corner after the world is drawn, as a screen fade would cover all of it.</summary>
    private sealed class CornerFade : Behaviour
    {
        protected override void OnPostRender() =>
            ScreenOverlays.DrawRect(new Rect(Screen.Width - OverlaySize.X, 0f, OverlaySize.X, OverlaySize.Y), Color.Black);
    }

    /// <summary>Where a direction from the camera shows on screen, as fractions of the width and height from the top left.</summary>
    public static Vector2 ScreenFraction(Vector3 direction, float aspect)
    {
        var f = 1f / MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        var ndcX = direction.X / direction.Z * f / aspect;
        var ndcY = direction.Y / direction.Z * f;
        return new Vector2((ndcX + 1f) * 0.5f, (1f - ndcY) * 0.5f);
    }

    private static void Cube(string name, Vector3 position, float size, Color color)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().Mesh = Mesh.GetPrimitive(PrimitiveType.Cube);
        go.AddComponent<MeshRenderer>().Material = new Material(name) { Color = color };
        go.Transform.Position = position;
        go.Transform.LocalScale = new Vector3(size);
    }
}
