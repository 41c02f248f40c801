using System.Numerics;
using Avez.Engine;
using Avez.Engine.Rendering;
using Raylib_cs;
using EngineMesh = Avez.Engine.Rendering.Mesh;
using EngineMaterial = Avez.Engine.Rendering.Material;
using RlMaterial = Raylib_cs.Material;
using EngineTexture = Avez.Engine.Rendering.Texture2D;
using Transform = Avez.Engine.Transform;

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
    private Entry[] _entries = [];
    private int _entryCount;
    private int _registryVersion = -1;
    private readonly List<MeshRenderer> _transparent = new();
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

    /// <summary>
    /// This frame's mesh renderers: the engine's registry of enabled ones, grouped again only when it changed or one
    /// of them changed its mesh, material, block or layer (or a material its shader or blending); transparent ones go
    /// to <paramref name="transparent"/>. Then each batch rewrites the matrices of the transforms that moved.
    /// </summary>
    public void Collect(List<MeshRenderer> transparent)
    {
        var registry = EngineObject.Registry<MeshRenderer>();
        var count = registry.Count;
        if (registry.Version != _registryVersion || count != _entryCount || Changed())
            Regroup(registry, count);
        transparent.AddRange(_transparent);
        // Forget batches of meshes and materials no longer drawn, so they can be collected.
        for (var i = _batchList.Count - 1; i >= 0; i--)
        {
            var b = _batchList[i];
            if (b.Count > 0)
            {
                b.IdleFrames = 0;
                b.Refresh();
            }
            else if (++b.IdleFrames > 120)
            {
                _batches.Remove((b.Mesh, b.Material));
                _batchList.RemoveAt(i);
            }
        }
    }

    /// <summary>Whether any renderer now draws otherwise than it was grouped for.</summary>
    private bool Changed()
    {
        for (var i = 0; i < _entryCount; i++)
        {
            ref var e = ref _entries[i];
            var renderer = e.Renderer;
            var filter = e.Filter is { IsAlive: true } f ? f : renderer.GetComponent<MeshFilter>();
            if (!ReferenceEquals(filter, e.Filter) || !ReferenceEquals(filter?.Mesh, e.Mesh) || !ReferenceEquals(renderer.Material, e.Material)
                || renderer.HasPropertyBlock != e.Block || renderer.GameObject.Layer != e.Layer)
                return true;
            if (e.Batch is null && e.Look.Differs(renderer.Material ?? s_default))
                return true;
        }
        foreach (var batch in _batchList)
        {
            if (batch.Count > 0 && batch.Look.Differs(batch.Material))
                return true;
        }
        return false;
    }

    private void Regroup(BehaviourRegistry<MeshRenderer> registry, int count)
    {
        _registryVersion = registry.Version;
        _entryCount = count;
        if (_entries.Length < count)
            _entries = new Entry[Math.Max(count, _entries.Length * 2)];
        foreach (var batch in _batchList)
            batch.Clear();
        _single.Clear();
        _transparent.Clear();
        for (var i = 0; i < count; i++)
        {
            var renderer = registry[i];
            var filter = renderer.GetComponent<MeshFilter>();
            var mesh = filter?.Mesh;
            var material = renderer.Material ?? s_default;
            _entries[i] = new Entry(renderer, filter, mesh, renderer.Material, renderer.HasPropertyBlock, renderer.GameObject.Layer, new MaterialLook(material), null);
            if (mesh is null)
                continue;
            var shader = _shaders.ForMaterial(material.Shader);
            if (shader is null)
                continue;
            if (RenderBlend.IsTransparent(material, shader))
            {
                _transparent.Add(renderer);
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
            b.Shader = shader;
            b.Add(renderer);
            _entries[i].Batch = b;
        }
    }

    /// <summary>
    /// The opaque batches, the one with the nearest object first: a software rasteriser shades every pixel its
    /// early depth test does not reject, so what stands in front is best drawn before what it hides.
    /// </summary>
    public void DrawOpaque(in RenderView view, RenderFrameGlobals globals)
    {
        var mask = view.Camera.CullingMask;
        // With one batch there is no order to choose.
        if (_batchList.Count > 1)
            SortNearestFirst(view, mask);
        foreach (var batch in _batchList)
        {
            if (batch.Count == 0 || batch.Shader is null || !_meshCache.TryGet(batch.Mesh, out var mesh))
                continue;
            var transforms = batch.Visible(mask);
            if (transforms.Length > 0)
                Draw(mesh, batch.Material, batch.Shader, null, transforms, view, globals);
        }
        foreach (var renderer in _single)
        {
            if (mask.Contains(renderer.GameObject.Layer))
                DrawOne(renderer, view, globals);
        }
    }

    private void SortNearestFirst(in RenderView view, LayerMask mask)
    {
        foreach (var batch in _batchList)
            batch.Nearest = batch.Count == 0 || batch.Shader is null ? float.MaxValue : batch.NearestDepth(view, mask);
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
    internal static ShaderFeatures FeaturesFor(EngineTexture? texture, ShaderProperties own, ShaderProperties? overrides, RenderFrameGlobals globals)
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

    /// <summary>What decides how a material is drawn beyond its values: its program, its blending, its queue.</summary>
    private readonly record struct MaterialLook(string Shader, Engine.Rendering.BlendMode? Blend, int Queue)
    {
        public MaterialLook(EngineMaterial material) : this(material.Shader, material.Blend, material.RenderQueue) { }

        public bool Differs(EngineMaterial material) =>
            !ReferenceEquals(Shader, material.Shader) || Blend != material.Blend || Queue != material.RenderQueue;
    }

    /// <summary>A renderer as it was grouped: what it drew with, and its batch (null when drawn on its own or not at all).</summary>
    private record struct Entry(MeshRenderer Renderer, MeshFilter? Filter, EngineMesh? Mesh, EngineMaterial? Material, bool Block, int Layer,
        MaterialLook Look, Batch? Batch);

    /// <summary>
    /// Renderers of one mesh and material, kept across frames with their matrices in raylib's layout: a matrix is
    /// written again only when its transform's version says it moved.
    /// </summary>
    private sealed class Batch(EngineMesh mesh, EngineMaterial material)
    {
        private Transform[] _transforms = new Transform[16];
        private int[] _versions = new int[16];
        private Matrix4x4[] _matrices = new Matrix4x4[16];
        private Matrix4x4[] _culled = [];
        private int _layers;

        public EngineMesh Mesh { get; } = mesh;
        public EngineMaterial Material { get; } = material;
        public MaterialLook Look { get; private set; } = new(material);
        public RenderShader? Shader { get; set; }
        public int Count { get; private set; }
        public int IdleFrames { get; set; }
        private MeshRenderer[] _renderers = new MeshRenderer[16];

        public void Clear()
        {
            Array.Clear(_renderers, 0, Count);
            Array.Clear(_transforms, 0, Count);
            Count = 0;
            _layers = 0;
            Look = new MaterialLook(Material);
        }

        public void Add(MeshRenderer renderer)
        {
            if (Count == _renderers.Length)
            {
                var size = Count * 2;
                Array.Resize(ref _renderers, size);
                Array.Resize(ref _transforms, size);
                Array.Resize(ref _versions, size);
                Array.Resize(ref _matrices, size);
            }
            _renderers[Count] = renderer;
            _transforms[Count] = renderer.Transform;
            _versions[Count] = int.MinValue;
            _layers |= 1 << renderer.GameObject.Layer;
            Count++;
        }

        /// <summary>Writes the matrices of the transforms that moved since they were last written.</summary>
        public void Refresh()
        {
            for (var i = 0; i < Count; i++)
            {
                var t = _transforms[i];
                var version = t.Version;
                if (version == _versions[i])
                    continue;
                _matrices[i] = RenderMath.ModelToRl(t.LocalToWorldMatrix);
                _versions[i] = version;
            }
        }

        /// <summary>The matrices of the renderers on layers the camera draws: all of them, unless some are on others.</summary>
        public ReadOnlySpan<Matrix4x4> Visible(LayerMask mask)
        {
            if ((mask.Value & _layers) == _layers)
                return _matrices.AsSpan(0, Count);
            if (_culled.Length < Count)
                _culled = new Matrix4x4[_matrices.Length];
            var n = 0;
            for (var i = 0; i < Count; i++)
            {
                if (mask.Contains(_renderers[i].GameObject.Layer))
                    _culled[n++] = _matrices[i];
            }
            return _culled.AsSpan(0, n);
        }

        /// <summary>This view's depth of its nearest object's origin, among those on layers the camera draws.</summary>
        public float Nearest { get; set; }

        public float NearestDepth(in RenderView view, LayerMask mask)
        {
            var all = (mask.Value & _layers) == _layers;
            var nearest = float.MaxValue;
            for (var i = 0; i < Count; i++)
            {
                if (!all && !mask.Contains(_renderers[i].GameObject.Layer))
                    continue;
                // The origin from the matrix already written this frame (raylib's layout, z towards the viewer).
                ref readonly var m = ref _matrices[i];
                nearest = MathF.Min(nearest, view.Depth(new Vector3(m.M14, m.M24, -m.M34)));
            }
            return nearest;
        }
    }
}
