using Avez.Engine.Rendering;
using Raylib_cs;
using EngineBlend = Avez.Engine.Rendering.BlendMode;
using EngineMaterial = Avez.Engine.Rendering.Material;

namespace Avez.Desktop;

/// <summary>
/// The blend state of the transparent pass: each item's mode from its material, else its shader, switched only
/// when it changes (a switch ends raylib's batch).
/// </summary>
internal sealed class RenderBlend
{
    private EngineBlend _current = EngineBlend.Alpha;

    /// <summary>The mode last set (never opaque: opaque things in the transparent pass are alpha blended).</summary>
    public EngineBlend Current => _current;

    /// <summary>How a material blends: its own mode, else its shader's; drawn in the transparent pass unless opaque.</summary>
    public static EngineBlend Of(EngineMaterial? material, RenderShader? shader) =>
        material?.Blend ?? shader?.Blend ?? (material is null ? null : ShaderAssets.Find(material.Shader)?.Blend) ?? EngineBlend.Opaque;

    /// <summary>Whether a mesh with this material goes to the transparent pass.</summary>
    public static bool IsTransparent(EngineMaterial material, RenderShader shader) =>
        Of(material, shader) != EngineBlend.Opaque || material.RenderQueue >= 3000;

    /// <summary>Sets the mode for what is drawn next in the transparent pass (opaque things there are alpha blended).</summary>
    public void Use(EngineBlend mode)
    {
        if (mode == EngineBlend.Opaque)
            mode = EngineBlend.Alpha;
        if (mode == _current)
            return;
        RenderImmediate.Flush();
        _current = mode;
        Rlgl.SetBlendMode(mode switch
        {
            EngineBlend.Additive => Raylib_cs.BlendMode.Additive,
            EngineBlend.Multiply => Raylib_cs.BlendMode.Multiplied,
            _ => Raylib_cs.BlendMode.Alpha,
        });
    }

    /// <summary>Back to alpha blending, which the rest of the frame (UI, overlays) expects.</summary>
    public void Reset() => Use(EngineBlend.Alpha);
}
