using System.Numerics;
using System.Runtime.InteropServices;
using Avez.Engine;
using Avez.Engine.Rendering;
using Raylib_cs;
using EngineMesh = Avez.Engine.Rendering.Mesh;
using EngineMaterial = Avez.Engine.Rendering.Material;
using RlMaterial = Raylib_cs.Material;
using EngineTexture = Avez.Engine.Rendering.Texture2D;

namespace Avez.Desktop;

/// <summary>
/// Draws mesh renderers. Opaque renderers that share a mesh and a material and have no property block become one
/// instanced draw; a renderer with a property block is drawn on its own with its values; transparent ones are
/// handed out for the back-to-front pass.
/// </summary>
internal sealed unsafe class RenderMeshes : IDisposable
{
    private readonly RenderShaderLibrary _shaders;
    private readonly RenderMeshCache _meshCache;
    private readonly RenderTextureCache _textures;
    private readonly RenderStats _stats;
    private readonly List<MeshRenderer> _renderers = new();
    private readonly Dictionary<(EngineMesh, EngineMaterial), Batch> _batches = new();
    private readonly List<Batch> _batchList = new();
    private readonly List<MeshRenderer> _single = new();
    private readonly Dictionary<RenderShader, RlMaterial> _materials = new(ReferenceEqualityComparer.Instance);
    private static readonly EngineMaterial s_default = new("Default");

    public RenderMeshes(RenderShaderLibrary shaders, RenderMeshCache meshes, RenderTextureCache textures, RenderStats stats)
    {
        _shaders = shaders;
        _meshCache = meshes;
        _textures = textures;
        _stats = stats;
    }

    /// <summary>Groups this frame's mesh renderers; transparent ones go to <paramref name="transparent"/>.</summary>
    public void Collect(List<MeshRenderer> transparent)
    {
        foreach (var batch in _batchList)
            batch.Renderers.Clear();
        _single.Clear();
        _renderers.Clear();
        EngineObject.FindObjectsOfType(_renderers);
        foreach (var renderer in _renderers)
        {
            if (!renderer.IsActiveAndEnabled)
                continue;
            var mesh = renderer.GetComponent<MeshFilter>()?.Mesh;
            if (mesh is null)
                continue;
            var material = renderer.Material ?? s_default;
            var shader = _shaders.ForMaterial(material.Shader);
            if (shader is null)
                continue;
            if (RenderBlend.IsTransparent(material, shader))
            {
                transparent.Add(renderer);
                continue;
            }
            if (renderer.HasPropertyBlock)
            {
                _single.Add(renderer);
                continue;
            }
            if (!_batches.TryGetValue((mesh, material), out var b))
            {
                b = new Batch(mesh, material);
                _batches[(mesh, material)] = b;
                _batchList.Add(b);
            }
            b.Renderers.Add(renderer);
        }
        // Forget batches of meshes and materials no longer drawn, so they can be collected.
        for (var i = _batchList.Count - 1; i >= 0; i--)
        {
            var b = _batchList[i];
            if (b.Renderers.Count == 0 && ++b.IdleFrames > 120)
            {
                _batches.Remove((b.Mesh, b.Material));
                _batchList.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// The opaque batches, the one with the nearest object first: a software rasteriser shades every pixel its
    /// early depth test does not reject, so what stands in front is best drawn before what it hides.
    /// </summary>
    public void DrawOpaque(in RenderView view, RenderFrameGlobals globals)
    {
        var mask = view.Camera.CullingMask;
        foreach (var batch in _batchList)
        {
            batch.Transforms.Clear();
            batch.Nearest = float.MaxValue;
            if (batch.Renderers.Count == 0)
                continue;
            batch.IdleFrames = 0;
            foreach (var renderer in batch.Renderers)
            {
                if (!mask.Contains(renderer.GameObject.Layer))
                    continue;
                batch.Transforms.Add(RenderMath.ModelToRl(renderer.Transform.LocalToWorldMatrix));
                batch.Nearest = MathF.Min(batch.Nearest, view.Depth(renderer.Transform.Position));
            }
        }
        // Insertion sort: a handful of batches, mostly in last frame's order already, and no allocation.
        for (var i = 1; i < _batchList.Count; i++)
        {
            var b = _batchList[i];
            var j = i - 1;
            while (j >= 0 && _batchList[j].Nearest > b.Nearest)
            {
                _batchList[j + 1] = _batchList[j];
                j--;
            }
            _batchList[j + 1] = b;
        }
        foreach (var batch in _batchList)
        {
            if (batch.Transforms.Count == 0 || !_meshCache.TryGet(batch.Mesh, out var mesh))
                continue;
            var shader = _shaders.ForMaterial(batch.Material.Shader);
            if (shader is null || RenderBlend.IsTransparent(batch.Material, shader))
                continue;
            Draw(mesh, batch.Material, shader, null, CollectionsMarshal.AsSpan(batch.Transforms), view, globals);
        }
        foreach (var renderer in _single)
        {
            if (mask.Contains(renderer.GameObject.Layer))
                DrawOne(renderer, view, globals);
        }
    }

    /// <summary>Draws one renderer on its own (transparent pass, or with a property block).</summary>
    public void DrawOne(MeshRenderer renderer, in RenderView view, RenderFrameGlobals globals)
    {
        var mesh = renderer.GetComponent<MeshFilter>()?.Mesh;
        if (mesh is null || !_meshCache.TryGet(mesh, out var rlMesh))
            return;
        var material = renderer.Material ?? s_default;
        var shader = _shaders.ForMaterial(material.Shader);
        if (shader is null)
            return;
        Span<Matrix4x4> one = [RenderMath.ModelToRl(renderer.Transform.LocalToWorldMatrix)];
        Draw(rlMesh, material, shader, renderer.PropertyOverrides, one, view, globals);
    }

    private void Draw(Raylib_cs.Mesh mesh, EngineMaterial material, RenderShader shader, ShaderProperties? overrides,
        ReadOnlySpan<Matrix4x4> transforms, in RenderView view, RenderFrameGlobals globals)
    {
        var own = material.Properties;
        var color = material.Color;
        var texture = material.MainTexture;
        if (overrides is not null)
        {
            if (overrides.TryGetColor(RenderPropertyIds.Color, out var c))
                color = c;
            if (overrides.TryGetTexture(RenderPropertyIds.MainTex, out var t))
                texture = t;
        }
        if (shader.Features != ShaderFeatures.None)
            shader = _shaders.Variant(shader, FeaturesFor(texture, own, overrides, globals));
        globals.Apply(shader, view);
        var rl = MaterialFor(shader);
        rl.Maps[(int)MaterialMapIndex.Albedo].Color = RenderMath.ToRl(color);
        rl.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Get(texture);
        shader.SetVector4(RenderPropertyIds.MainTexST, new Vector4(material.MainTextureScale, material.MainTextureOffset.X, material.MainTextureOffset.Y));
        if (!own.IsEmpty)
            shader.SetAll(own);
        if (overrides is not null)
            shader.SetAll(overrides);
        shader.BindTextures(overrides, own, globals.Values, _textures);
        fixed (Matrix4x4* p = transforms)
            Raylib.DrawMeshInstanced(mesh, rl, p, transforms.Length);
        _stats.DrawCalls++;
        _stats.MeshInstances += transforms.Length;
        if (!own.IsEmpty)
            shader.Restore(own, globals.Values);
        if (overrides is not null)
            shader.Restore(overrides, globals.Values);
    }

    /// <summary>
    /// Draws a renderer's mesh once into whatever target is bound, with its program, textures and blending as the
    /// frame would: a software driver builds its code for a program and state at the first draw with them.
    /// </summary>
    public void Prime(MeshRenderer renderer, RenderFrameGlobals globals)
    {
        var mesh = renderer.GetComponent<MeshFilter>()?.Mesh;
        if (mesh is null || !_meshCache.TryGet(mesh, out var rlMesh))
            return;
        var material = renderer.Material ?? s_default;
        if (_shaders.ForMaterial(material.Shader) is not { } shader)
            return;
        if (shader.Features != ShaderFeatures.None)
            shader = _shaders.Variant(shader, FeaturesFor(material.MainTexture, material.Properties, renderer.PropertyOverrides, globals));
        globals.ApplyFrame(shader);
        var rl = MaterialFor(shader);
        rl.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Get(material.MainTexture);
        shader.BindTextures(renderer.PropertyOverrides, material.Properties, globals.Values, _textures);
        var one = Matrix4x4.Identity;
        Raylib.DrawMeshInstanced(rlMesh, rl, &one, 1);
    }

    /// <summary>The parts of its program a draw needs: those its values use, less the texture and fog it does without.</summary>
    private static ShaderFeatures FeaturesFor(EngineTexture? texture, ShaderProperties own, ShaderProperties? overrides, RenderFrameGlobals globals)
    {
        var features = globals.Features;
        if (RenderFrameGlobals.UsesEffects(own) || (overrides is not null && RenderFrameGlobals.UsesEffects(overrides)))
            features |= ShaderFeatures.Effects;
        if (texture is null)
            features |= ShaderFeatures.Untextured;
        if (!globals.FogActive)
            features |= ShaderFeatures.NoFog;
        return features;
    }

    private RlMaterial MaterialFor(RenderShader shader)
    {
        if (!_materials.TryGetValue(shader, out var m))
        {
            m = Raylib.LoadMaterialDefault();
            m.Shader = shader.Handle;
            _materials[shader] = m;
        }
        return m;
    }

    public void Dispose()
    {
        foreach (var m in _materials.Values)
        {
            // The shader belongs to the library; free only the material's map array.
            Raylib.MemFree(m.Maps);
        }
        _materials.Clear();
    }

    private sealed class Batch(EngineMesh mesh, EngineMaterial material)
    {
        public EngineMesh Mesh { get; } = mesh;
        public EngineMaterial Material { get; } = material;
        public List<MeshRenderer> Renderers { get; } = new();
        public List<Matrix4x4> Transforms { get; } = new();
        public int IdleFrames { get; set; }

        /// <summary>This view's depth of its nearest object's origin.</summary>
        public float Nearest { get; set; }
    }
}
