using System.Numerics;
using Avez.Engine;
using Avez.Engine.Rendering;

namespace Avez.Desktop;

/// <summary>
/// The engine's global shader values for the frame being drawn, handed to each program once per frame (defaults
/// first, so a value no scene set still looks neutral), plus the per-view values each lit program needs.
/// </summary>
internal sealed class RenderFrameGlobals
{
    private long _frame;
    private int _viewStamp;

    public ShaderProperties Values { get; private set; } = new();

    public float Time { get; private set; }

    /// <summary>The lit program's rarely used parts the frame's global values call for (spotlights, mist, thunder, ...).</summary>
    public ShaderFeatures Features { get; private set; }

    /// <summary>Whether the scene is fogged this frame; without fog the programs are built without it.</summary>
    public bool FogActive { get; private set; }

    public void BeginFrame(ShaderProperties values, float time)
    {
        Values = values;
        Time = time;
        _frame++;
        FogActive = Float(RenderPropertyIds.FogIntensity) > 0f;
        var features = ShaderFeatures.None;
        if (Shines(Color(RenderPropertyIds.SpotlightColorA)) || Shines(Color(RenderPropertyIds.SpotlightColorB)))
            features |= ShaderFeatures.Spotlights;
        if (Float(RenderPropertyIds.CausticsIntensity) > 0f)
            features |= ShaderFeatures.Caustics;
        if (Values.Floats.Contains(RenderPropertyIds.MistPositionX) && FogActive)
            features |= ShaderFeatures.Mist;
        // Between strikes too, once a scene has set it: a strike must not build programs in the middle of a flight.
        if (Values.Floats.Contains(RenderPropertyIds.LightStrength))
            features |= ShaderFeatures.ThunderLight;
        if (Float(RenderPropertyIds.HardnessLightmap) > 0f || Float(RenderPropertyIds.SpreadLightmap) > 0f
            || Float(RenderPropertyIds.ColorIntensity) != 1f)
            features |= ShaderFeatures.Effects;
        Features = features;
    }

    /// <summary>Whether a spotlight of this colour adds any light (the game turns them off by making them black).</summary>
    private static bool Shines(Color color) => color.A > 0f && (color.R > 0f || color.G > 0f || color.B > 0f);

    /// <summary>Whether a material's or a block's own values need the lit program's rarely used parts.</summary>
    public static bool UsesEffects(ShaderProperties values)
    {
        if (values.IsEmpty)
            return false;
        foreach (var id in RenderPropertyIds.EffectFloats)
        {
            if (values.TryGetFloat(id, out var v) && v != 0f)
                return true;
        }
        return values.Colors.Contains(RenderPropertyIds.EmissionColor) || values.Textures.Contains(RenderPropertyIds.EmissionMap);
    }

    public void BeginView() => _viewStamp++;

    public float Float(int id) => Values.TryGetFloat(id, out var v) ? v : RenderDefaults.Float(id);

    public Color Color(int id) => Values.TryGetColor(id, out var v) ? v : RenderDefaults.Color(id);

    public void Apply(RenderShader shader, in RenderView view)
    {
        ApplyFrame(shader);
        if (shader.ViewStamp != _viewStamp)
        {
            shader.ViewStamp = _viewStamp;
            shader.SetVector3(RenderPropertyIds.ViewPosition, RenderMath.ToGl(view.Position));
        }
    }

    /// <summary>The frame's global values alone, for passes that have no view (the colour filter).</summary>
    public void ApplyFrame(RenderShader shader)
    {
        if (shader.GlobalsFrame != _frame)
        {
            shader.GlobalsFrame = _frame;
            // The program keeps its uniforms: the global values go again only once they have changed.
            if (!ReferenceEquals(shader.GlobalsSource, Values) || shader.GlobalsVersion != Values.Version)
            {
                shader.GlobalsSource = Values;
                shader.GlobalsVersion = Values.Version;
                foreach (var (id, value) in RenderDefaults.Floats)
                    shader.SetFloat(id, value);
                foreach (var (id, value) in RenderDefaults.Colors)
                    shader.SetColor(id, value);
                shader.SetAll(Values);
            }
            shader.SetFloat(RenderPropertyIds.Time, Time);
            shader.SetVector3(RenderPropertyIds.ThunderLightPosition, Point(RenderPropertyIds.WorldPositionX, RenderPropertyIds.WorldPositionY, RenderPropertyIds.WorldPositionZ));
            shader.SetVector3(RenderPropertyIds.SunDirection, RenderMath.ToGl(SunDirection()));
            // The game sets positions a coordinate at a time; the shaders take them as points in their own frame.
            shader.SetVector3(RenderPropertyIds.SpotlightAPosition, Point(RenderPropertyIds.SpotlightAX, RenderPropertyIds.SpotlightAY, RenderPropertyIds.SpotlightAZ));
            shader.SetVector3(RenderPropertyIds.SpotlightBPosition, Point(RenderPropertyIds.SpotlightBX, RenderPropertyIds.SpotlightBY, RenderPropertyIds.SpotlightBZ));
            shader.SetVector3(RenderPropertyIds.MistPosition, Point(RenderPropertyIds.MistPositionX, RenderPropertyIds.MistPositionY, RenderPropertyIds.MistPositionZ));
            shader.SetFloat(RenderPropertyIds.HasMist, Values.Floats.Contains(RenderPropertyIds.MistPositionX) ? 1f : 0f);
        }
    }

    private Vector3 Point(int x, int y, int z) => RenderMath.ToGl(new Vector3(Float(x), Float(y), Float(z)));

    /// <summary>Towards the sun, in the engine's frame: the scene's light direction when it sets one.</summary>
    public Vector3 SunDirection()
    {
        var d = new Vector3(Float(RenderPropertyIds.LightDirectionX), Float(RenderPropertyIds.LightDirectionY), Float(RenderPropertyIds.LightDirectionZ));
        return d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : Vector3.Normalize(new Vector3(0.35f, 1f, -0.45f));
    }
}
