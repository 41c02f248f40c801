using System.Numerics;
using Avez.Engine;
using Avez.Engine.Rendering;

namespace Avez.Desktop;

/// <summary>
/// Fixed scenes for checking materials by their pixels, each on a flat dark background with the camera at the origin
/// looking along +z (the field of view of <see cref="RenderEffectsScene"/>, so its <c>ScreenPixel</c> applies):
/// <list type="bullet">
/// <item><c>RenderTestBlend</c>: an additive grey cube half over a grey cube; a stretched particle flying right; an
/// energy sphere's cube grown to twice its size by its vertex stage; in full fog, an emissive lit cube beside a plain one.</item>
/// <item><c>RenderTestLights</c>: a white lit floor in the dark (no sun, no ambient) under a red and a blue spotlight.</item>
/// <item><c>RenderTestCaustics</c>: the poison's caustics over a white lit floor in the dark, only on its left half,
/// whose material takes them.</item>
/// <item><c>RenderTestFogLayer</c>: two fog layers on the floor: the left one textured with black and white stripes by
/// name, scrolled half a tile a frame; the right one without a texture; above them, in full fog, a lit cube (the fog's
/// colour is the layers' texture's name).</item>
/// </list>
/// </summary>
public static class RenderMaterialsScene
{
    public const string BlendName = "RenderTestBlend";
    public const string LightsName = "RenderTestLights";
    public const string FogLayerName = "RenderTestFogLayer";

    public static readonly Color Background = new(0.1f, 0.1f, 0.1f);

    /// <summary>The additive cube (its colour added) in front of the left half of a grey cube.</summary>
    public static readonly Vector3 AdditiveCentre = new(-4f, 2f, 12f);
    public static readonly Color AdditiveColor = new(0.3f, 0.3f, 0.3f);
    public static readonly Color UnderColor = new(0.4f, 0.4f, 0.4f);
    public const float AdditiveSize = 2f;

    /// <summary>Where the stretched particle is emitted, flying along +x.</summary>
    public static readonly Vector3 ParticleStart = new(0.8f, 2f, 12f);
    public const float ParticleSize = 0.5f;
    public const float ParticleLengthScale = 4f;

    /// <summary>The energy sphere's unit cube, grown by its relative scale.</summary>
    public static readonly Vector3 SphereCentre = new(4f, 2f, 12f);
    public const float SphereRelativeScale = 2f;
    public static readonly Color SphereColor = new(0f, 1f, 0f);

    /// <summary>In fog: an emissive lit cube and, beside it, the same cube without emission.</summary>
    public static readonly Vector3 EmissiveCentre = new(-2f, -2f, 12f);
    public static readonly Vector3 PlainCentre = new(2f, -2f, 12f);
    public static readonly Color EmissiveColor = new(1f, 0.5f, 0f);
    public static readonly Color FogColor = new(0.2f, 0.3f, 0.9f);

    /// <summary>The floor's top, and the spotlights above it.</summary>
    public const float FloorY = -2f;
    public static readonly Vector3 SpotlightA = new(-3f, 4f, 10f);
    public static readonly Vector3 SpotlightB = new(3f, 4f, 10f);
    public static readonly Color SpotlightColorA = new(1f, 0f, 0f);
    public static readonly Color SpotlightColorB = new(0f, 0f, 1f);

    /// <summary>The fog layers' tile size in world units, and the untextured one's colour.</summary>
    public const float FogSize = 4f;
    public const float FogScrollPerFrame = 0.5f;
    public static readonly Color PlainLayerColor = new(0.2f, 0.8f, 0.4f);

    public static void BuildBlend(Scene scene)
    {
        Camera();
        Shader.SetGlobalFloat("_FogIntensity", 1f);
        Shader.SetGlobalFloat("_FogDistance", 0.01f);
        Shader.SetGlobalColor("_FogColor", FogColor);

        Box("Under", AdditiveCentre + new Vector3(AdditiveSize * 0.5f, 0f, 2f), new Vector3(AdditiveSize), new Material("Under", "Unlit") { Color = UnderColor });
        Box("Additive", AdditiveCentre, new Vector3(AdditiveSize), new Material("Additive", "Unlit") { Color = AdditiveColor, Blend = BlendMode.Additive });

        var emitter = new GameObject("Spark");
        emitter.Transform.Position = ParticleStart;
        emitter.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var spark = emitter.AddComponent<ParticleSystem>();
        spark.Looping = false;
        spark.RateOverTime = 0f;
        spark.StartSpeed = 0.2f;
        spark.StartLifetime = 1000f;
        spark.StartSize = ParticleSize;
        spark.Shape = ParticleEmitterShape.Cone;
        spark.ShapeRadius = 0f;
        spark.ConeAngle = 0f;
        spark.SimulationSpace = ParticleSimulationSpace.World;
        spark.RenderMode = ParticleRenderMode.Stretched;
        spark.LengthScale = ParticleLengthScale;
        spark.Bursts.Add(new ParticleBurst(0f, 1));

        var sphere = Box("Energy Sphere", SphereCentre, Vector3.One, new Material("Energy", "EnergySphere") { Color = SphereColor });
        var block = new MaterialPropertyBlock();
        block.SetFloat("_RelativeScale", SphereRelativeScale);
        sphere.GetComponent<MeshRenderer>()!.SetPropertyBlock(block);

        var emissive = new Material("Emissive") { Color = EmissiveColor };
        emissive.SetFloat("_Emission", 1f);
        Box("Emissive", EmissiveCentre, Vector3.One, emissive);
        Box("Plain", PlainCentre, Vector3.One, new Material("Plain") { Color = EmissiveColor });
    }

    public static void BuildLights(Scene scene)
    {
        Camera();
        Shader.SetGlobalFloat("_FogIntensity", 0f);
        Shader.SetGlobalFloat("_AmbientColorIntensity", 0f);
        Shader.SetGlobalFloat("_LightDirectionY", -1f);
        SetPoint("_SpotlightA_", SpotlightA);
        SetPoint("_SpotlightB_", SpotlightB);
        Shader.SetGlobalColor("_SpotlightColorA", SpotlightColorA);
        Shader.SetGlobalColor("_SpotlightColorB", SpotlightColorB);
        Box("Floor", new Vector3(0f, FloorY - 0.5f, 15f), new Vector3(30f, 1f, 20f), new Material("Floor") { Color = Color.White });
    }

    public const string CausticsName = "RenderTestCaustics";

    public const float CausticsTile = 0.25f;

    public static readonly Color CausticsColor = new(0f, 1f, 0f);

    /// <summary>
    /// The caustics on, in green and standing still (no noise speed): a white floor in the dark, its left half a
    /// surface under the poison's mist (its material takes the caustics), its right half plain ground beside it.
    /// </summary>
    public static void BuildCaustics(Scene scene)
    {
        Camera();
        Shader.SetGlobalFloat("_FogIntensity", 0f);
        Shader.SetGlobalFloat("_AmbientColorIntensity", 0f);
        // The sun from below: the floor's top gets none of it.
        Shader.SetGlobalFloat("_LightDirectionY", -1f);
        Shader.SetGlobalFloat("_CausticsIntensity", 1f);
        Shader.SetGlobalColor("_CausticsColor", CausticsColor);
        Shader.SetGlobalFloat("_CausticsTileU", CausticsTile);
        Shader.SetGlobalFloat("_CausticsTileV", CausticsTile);
        Shader.SetGlobalFloat("_CausticsNoiseSpeed", 0f);
        var poisoned = new Material("Poisoned ground") { Color = Color.White };
        poisoned.SetFloat("_Caustics", 1f);
        Box("Poisoned", new Vector3(-7.5f, FloorY - 0.5f, 15f), new Vector3(15f, 1f, 20f), poisoned);
        Box("Plain", new Vector3(7.5f, FloorY - 0.5f, 15f), new Vector3(15f, 1f, 20f), new Material("Plain ground") { Color = Color.White });
    }

    /// <summary>A lit cube above the fog layers, in full fog of <see cref="FogColor"/>: the same name as their texture.</summary>
    public static readonly Vector3 FoggedCubeCentre = new(0f, 2f, 12f);

    public static void BuildFogLayer(Scene scene)
    {
        Camera();
        Shader.SetGlobalFloat("_FogIntensity", 1f);
        Shader.SetGlobalFloat("_FogDistance", 0.01f);
        Shader.SetGlobalColor("_FogColor", FogColor);
        Box("Fogged", FoggedCubeCentre, Vector3.One, new Material("Fogged") { Color = Color.White });
        Shader.SetGlobalFloat("_FogSize", FogSize);
        Shader.SetGlobalFloat("_UTile", 1f);
        Shader.SetGlobalFloat("_VTile", 1f);
        // Black on the left half of the tile, white on the right; blocky, so the edge is sharp.
        var stripes = new Texture2D("Stripes", 2, 1) { Smooth = false, Repeat = true };
        stripes.SetPixel(0, 0, Color.Black);
        stripes.SetPixel(1, 0, Color.White);
        var textured = new Material("Fog Stripes", "FogLayer");
        textured.SetTexture("_FogColor", stripes);
        Box("Striped Layer", new Vector3(-4f, FloorY - 0.01f, 12f), new Vector3(8f, 0.02f, 10f), textured).AddComponent<ScrollFog>();
        Box("Plain Layer", new Vector3(4f, FloorY - 0.01f, 12f), new Vector3(8f, 0.02f, 10f), new Material("Fog Plain", "FogLayer") { Color = PlainLayerColor });
    }

    private static void SetPoint(string prefix, Vector3 p)
    {
        Shader.SetGlobalFloat(prefix + "X", p.X);
        Shader.SetGlobalFloat(prefix + "Y", p.Y);
        Shader.SetGlobalFloat(prefix + "Z", p.Z);
    }

    private static void Camera()
    {
        var camera = new GameObject("Main Camera") { Tag = TagRegistry.MainCamera }.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Background;
        camera.FieldOfView = RenderEffectsScene.FieldOfView;
    }

    private static GameObject Box(string name, Vector3 position, Vector3 size, Material material)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().Mesh = Mesh.GetPrimitive(PrimitiveType.Cube);
        go.AddComponent<MeshRenderer>().Material = material;
        go.Transform.Position = position;
        go.Transform.LocalScale = size;
        return go;
    }

    /// <summary>Moves the fog layer's texture on by half a tile each frame, as an animation of its offset would.</summary>
    private sealed class ScrollFog : Behaviour
    {
        private float _offset;

        protected override void Update()
        {
            _offset += FogScrollPerFrame;
            Shader.SetGlobalFloat("_UOffset", _offset);
        }
    }
}
