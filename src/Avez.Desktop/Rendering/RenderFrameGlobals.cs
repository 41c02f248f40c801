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

    public void BeginFrame(ShaderProperties values, float time)
    {
        Values = values;
        Time = time;
        _frame++;
    }

    public void BeginView() => _viewStamp++;

    public float Float(string name) => Values.TryGetFloat(name, out var v) ? v : RenderDefaults.Float(name);

    public Color Color(string name) => Values.TryGetColor(name, out var v) ? v : RenderDefaults.Color(name);

    public void Apply(RenderShader shader, in RenderView view)
    {
        ApplyFrame(shader);
        if (shader.ViewStamp != _viewStamp)
        {
            shader.ViewStamp = _viewStamp;
            shader.SetVector3("_ViewPosition", RenderMath.ToGl(view.Position));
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
                foreach (var (name, value) in RenderDefaults.Floats)
                    shader.SetFloat(name, value);
                foreach (var (name, value) in RenderDefaults.Colors)
                    shader.SetColor(name, value);
                shader.SetAll(Values);
            }
            shader.SetFloat("_Time", Time);
            shader.SetVector3("_ThunderLightPosition", RenderMath.ToGl(new Vector3(
                Float("_WorldPositionX"), Float("_WorldPositionY"), Float("_WorldPositionZ"))));
            shader.SetVector3("_SunDirection", RenderMath.ToGl(SunDirection()));
        }
    }

    /// <summary>Towards the sun, in the engine's frame: the scene's light direction when it sets one.</summary>
    public Vector3 SunDirection()
    {
        var d = new Vector3(Float("_LightDirectionX"), Float("_LightDirectionY"), Float("_LightDirectionZ"));
        return d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : Vector3.Normalize(new Vector3(0.35f, 1f, -0.45f));
    }
}
