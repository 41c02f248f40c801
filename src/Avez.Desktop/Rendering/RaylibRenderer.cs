using System.Numerics;
using Avez.Engine;
using Avez.Engine.Rendering;
using Avez.Engine.UI;
using Avez.Engine.XR;
using Raylib_cs;
using EngineCamera = Avez.Engine.Rendering.Camera;

namespace Avez.Desktop;

/// <summary>
/// Draws the engine's cameras with raylib: each enabled camera in ascending depth (once per eye in stereo),
/// cleared to the sky, its background colour, depth only or not at all; then the opaque meshes it sees
/// (identical mesh and material in one instanced call), then the transparent things back to front: meshes,
/// sprites, lines, trails, particle systems and world-space canvases, all hidden by nearer opaque geometry. When
/// the colour filter changes the picture, or the edge filter is the antialiasing, the world is drawn into an
/// off-screen target and copied to the window through one pass that does both; the camera-fixed UI and the overlays
/// queued by post-render hooks (fades) go over the filtered picture, never hidden by the world.
/// </summary>
internal sealed class RaylibRenderer : IRenderBackend, IDisposable
{
    /// <summary>Sort key of the first item in the overlay queue (render queue 4000 and up).</summary>
    private const int OverlayOrder = 4000 * 65536;

    private readonly List<EngineCamera> _cameras = new();
    private readonly List<MeshRenderer> _transparent = new();
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<LineRenderer> _lineRenderers = new();
    private readonly List<TrailRenderer> _trails = new();
    private readonly List<ParticleSystem> _particleSystems = new();
    private readonly List<Vector3> _particleCentres = new();
    private readonly List<(float Depth, int Order, Component Item)> _sorted = new();
    private readonly List<RenderView> _views = new();
    private readonly RenderFrameGlobals _globals = new();
    private readonly RenderBlend _blend = new();
    private RenderShaderLibrary? _shaders;
    private RenderMeshCache? _meshCache;
    private RenderTextureCache? _textures;
    private RenderMeshes? _meshes;
    private RenderWorldQuads? _quads;
    private RenderParticles? _particles;
    private RenderFonts? _fonts;
    private RenderCanvases? _canvases;
    // By what shows: clouds (1), the thunder glow (2), the clouds' own texture (4).
    private readonly RenderShader?[] _skies = new RenderShader?[8];
    private readonly bool[] _skyTried = new bool[8];
    // By what it does: the first overlay (1), with its own texture (2), the second overlay (4), the edge
    // filter (8), saturation and brightness (16).
    private readonly RenderShader?[] _filters = new RenderShader?[32];
    private readonly bool[] _filterTried = new bool[32];
    // Fogged, then built without the fog (for frames without any).
    private readonly RenderShader?[] _quadShaders = new RenderShader?[2];
    private readonly bool[] _quadTried = new bool[2];
    private RenderShader? _quadActive;
    private float _quadAdditive;
    private RenderTexture2D _scene;
    private RenderTexture2D _primeTarget;
    private bool _offscreen;
    private string? _screenshotPath;
    private bool _filtered;
    private bool _loaded;
    private int _targetWidth;
    private int _targetHeight;

    public RenderStats Stats { get; } = new();

    /// <summary>The fonts the canvases draw with; the desktop's own screens share them (the window must be open).</summary>
    public RenderFonts Fonts
    {
        get
        {
            EnsureLoaded();
            return _fonts!;
        }
    }

    /// <summary>Draw each camera twice, side by side, from two eyes half the eye separation to either side.</summary>
    public bool Stereo { get; set; }

    /// <summary>Smooth the world's edges in the full-screen pass (content/shaders/filter.frag) instead of multisampling.</summary>
    public bool EdgeFilter { get; set; }

    public void BeginFrame()
    {
        EnsureLoaded();
        Stats.Reset();
        RenderImmediate.TakeDraws();
        _globals.BeginFrame(Engine.Rendering.Shader.Globals, Time.CurrentTime);
        Raylib.BeginDrawing();
        _targetWidth = Math.Max(1, Raylib.GetRenderWidth());
        _targetHeight = Math.Max(1, Raylib.GetRenderHeight());
        _filtered = !FilterIsNeutral();
        _offscreen = _filtered || EdgeFilter;
        if (_offscreen)
            FitTarget(ref _scene);
    }

    /// <summary>An off-screen target the size of the window (made again when the window's size changes).</summary>
    private void FitTarget(ref RenderTexture2D target)
    {
        if (target.Id != 0 && target.Texture.Width == _targetWidth && target.Texture.Height == _targetHeight)
            return;
        if (target.Id != 0)
            Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(_targetWidth, _targetHeight);
    }

    /// <summary>Saves the next frame to a PNG just before it is shown (the back buffer is undefined after the swap).</summary>
    public void CaptureNextFrame(string path) => _screenshotPath = path;

    public void RenderCameras()
    {
        CollectCameras();
        _transparent.Clear();
        _meshes!.Collect(_transparent);
        CollectActive(_sprites);
        CollectActive(_lineRenderers);
        CollectActive(_trails);
        CollectParticles();
        _canvases!.Collect();
        _views.Clear();
        if (_offscreen)
            Raylib.BeginTextureMode(_scene);
        // Each camera clears what it draws over, and the first one all of it (its views cover the target).
        if (_cameras.Count == 0)
            Raylib.ClearBackground(Raylib_cs.Color.Black);
        var first = true;
        var halfSeparation = Stereo ? XRSystem.Current.EyeSeparation * 0.5f : 0f;
        foreach (var camera in _cameras)
        {
            if (Stereo)
            {
                var half = _targetWidth / 2;
                var left = new RenderView(camera, new Vector3(-halfSeparation, 0f, 0f), 0, 0, half, _targetHeight, _targetHeight);
                var right = new RenderView(camera, new Vector3(halfSeparation, 0f, 0f), half, 0, _targetWidth - half, _targetHeight, _targetHeight);
                _views.Add(left);
                _views.Add(right);
                RenderViewOf(left, first);
                RenderViewOf(right, first);
            }
            else
            {
                var view = new RenderView(camera, Vector3.Zero, 0, 0, _targetWidth, _targetHeight, _targetHeight);
                _views.Add(view);
                RenderViewOf(view, first);
            }
            first = false;
        }
        Restore2D();
        if (!_offscreen)
            return;
        Raylib.EndTextureMode();
        DrawFiltered(_scene);
    }

    /// <summary>
    /// Whether the colour filter would leave every pixel as it is; then the world is drawn straight into the
    /// window and the off-screen copy (a full-screen pass) is saved.
    /// </summary>
    private bool FilterIsNeutral() =>
        _globals.Float(RenderPropertyIds.FilterIntensity) <= 0f && _globals.Float(RenderPropertyIds.Filter2Intensity) <= 0f
        && _globals.Float(RenderPropertyIds.RGBSaturation) == 1f && _globals.Float(RenderPropertyIds.RGBBrightness) == 1f;

    public void RenderUI()
    {
        if (_canvases!.AnyScreenSpace)
        {
            Rlgl.DisableBackfaceCulling();
            foreach (var view in _views)
            {
                Begin3D(view);
                // Camera-fixed UI is drawn over the world, never hidden by it (world-space canvases were drawn
                // with the world, depth tested).
                Rlgl.DisableDepthTest();
                _canvases.DrawScreenSpace(view);
                End3D();
            }
            Rlgl.EnableBackfaceCulling();
            Restore2D();
        }
        DrawOverlays();
    }

    /// <summary>
    /// Uploads the meshes and textures and builds the programs and fonts a scene that is still being held back will
    /// draw with, active or not, so its first frame only draws.
    /// </summary>
    public void Warm(Scene scene) => WarmStep(scene, double.PositiveInfinity);

    /// <summary>The scene a warm-up in shares is under way for, what it draws with, and how much of that is done.</summary>
    private Scene? _warming;
    private readonly List<Component> _warmItems = new();
    private int _warmedItems;

    /// <summary>
    /// As <see cref="Warm"/>, a mesh, a font or a texture at a time until the budget is spent; true once every one
    /// the scene draws with is done. The first share lists them.
    /// </summary>
    public bool WarmStep(Scene scene, double budgetMilliseconds)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        if (!ReferenceEquals(scene, _warming))
        {
            _warming = scene;
            ListWarmItems(scene);
        }
        EnsureLoaded();
        if (_primeTarget.Id == 0)
            _primeTarget = Raylib.LoadRenderTexture(4, 4);
        Raylib.BeginTextureMode(_primeTarget);
        Rlgl.Viewport(0, 0, 4, 4);
        Rlgl.SetMatrixProjection(RenderMath.PerspectiveToRl(60f, 1f, 0.1f, 100f));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        while (_warmedItems < _warmItems.Count)
        {
            WarmItem(_warmItems[_warmedItems++]);
            if (System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds >= budgetMilliseconds)
                break;
        }
        var done = _warmedItems >= _warmItems.Count;
        if (done)
        {
            _warming = null;
            _warmItems.Clear();
        }
        RenderImmediate.Flush();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
        return done;
    }

    private void ListWarmItems(Scene scene)
    {
        _warmItems.Clear();
        _warmedItems = 0;
        foreach (var root in scene.GetRootGameObjects())
        {
            _warmItems.AddRange(root.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
            _warmItems.AddRange(root.GetComponentsInChildren<Engine.UI.Text>(includeInactive: true));
            _warmItems.AddRange(root.GetComponentsInChildren<Engine.UI.Image>(includeInactive: true));
            // Sprites, lines and particles all draw with the quad programs: one of them stands for the lot.
            if (root.GetComponentInChildren<SpriteRenderer>(includeInactive: true) is { } sprite)
                _warmItems.Add(sprite);
            else if (root.GetComponentInChildren<LineRenderer>(includeInactive: true) is { } line)
                _warmItems.Add(line);
            else if (root.GetComponentInChildren<ParticleSystem>(includeInactive: true) is { } particles)
                _warmItems.Add(particles);
        }
    }

    private void WarmItem(Component item)
    {
        // The scene may have been changed meanwhile (a held one must not be, but a template may): skip what is gone.
        if (item == null)
            return;
        switch (item)
        {
            case MeshRenderer renderer:
                PrimeMesh(renderer);
                break;
            case Engine.UI.Text text:
                _fonts!.Get(text.FontName);
                break;
            case Engine.UI.Image image:
                _textures!.Get(image.Sprite?.Texture);
                break;
            default:
                QuadShader(0);
                QuadShader(1);
                break;
        }
    }

    /// <summary>One draw of a mesh renderer into the priming target, in the state its pass draws it in.</summary>
    private void PrimeMesh(MeshRenderer renderer)
    {
        var material = renderer.Material;
        var shader = material is null ? null : _shaders!.ForMaterial(material.Shader);
        var transparent = material is not null && shader is not null && RenderBlend.IsTransparent(material, shader);
        if (transparent)
        {
            _blend.Use(RenderBlend.Of(material, shader));
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
        }
        _meshes!.Prime(renderer, _globals);
        if (!transparent)
            return;
        _blend.Reset();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>The enabled ones, in hierarchy order, from the engine's registry (no walk of the hierarchy).</summary>
    internal static void CollectActive<T>(List<T> list) where T : Behaviour
    {
        list.Clear();
        var enabled = EngineObject.Registry<T>();
        var count = enabled.Count;
        for (var i = 0; i < count; i++)
            list.Add(enabled[i]);
    }

    /// <summary>Enabled systems with live particles (playing, paused or dying out), and where each is sorted from.</summary>
    private void CollectParticles()
    {
        _particleSystems.Clear();
        _particleCentres.Clear();
        var enabled = EngineObject.Registry<ParticleSystem>();
        var count = enabled.Count;
        for (var i = 0; i < count; i++)
        {
            var system = enabled[i];
            if (system.ParticleCount == 0)
                continue;
            _particleSystems.Add(system);
            _particleCentres.Add(RenderParticles.Centre(system));
        }
    }

    public void EndFrame()
    {
        RenderImmediate.Flush();
        Stats.DrawCalls += RenderImmediate.TakeDraws();
        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            Screenshot.Save(path);
        }
        Raylib.EndDrawing();
    }

    /// <summary>
    /// The world's picture onto the window through content/shaders/filter.frag, built with only what it does this
    /// frame: the edge filter, the grading, the overlays that show (a plain copy if it failed).
    /// </summary>
    private void DrawFiltered(RenderTexture2D picture)
    {
        var mask = _globals.Values.TryGetTexture(RenderPropertyIds.Filter, out var t) ? t : null;
        var first = _filtered && _globals.Float(RenderPropertyIds.FilterIntensity) > 0f;
        var variant = (first ? 1 : 0) | (first && mask is not null ? 2 : 0)
            | (_filtered && _globals.Float(RenderPropertyIds.Filter2Intensity) > 0f ? 4 : 0)
            | (EdgeFilter ? 8 : 0) | (_filtered ? 16 : 0);
        if (!_filterTried[variant])
        {
            _filterTried[variant] = true;
            _filters[variant] = _shaders!.ScreenPass("screen.vert", "filter.frag", DefinesOf(variant, "FILTER", "FILTER_TEXTURE", "FILTER2", "EDGE", "GRADE"));
        }
        var filter = _filters[variant];
        if (filter is not null)
        {
            _globals.ApplyFrame(filter);
            filter.SetVector4(RenderPropertyIds.TexelSize, new Vector4(1f / picture.Texture.Width, 1f / picture.Texture.Height, 0f, 0f));
        }
        // Render textures are stored bottom row first.
        var source = new Rectangle(0, 0, picture.Texture.Width, -picture.Texture.Height);
        // The edge filter reads whole texels; the plain copy is one texel a pixel.
        Raylib.SetTextureFilter(picture.Texture, TextureFilter.Point);
        RenderImmediate.Flush();
        Rlgl.DisableColorBlend();
        if (filter is not null)
        {
            Raylib.BeginShaderMode(filter.Handle);
            // Through raylib's batch, which forgets it at every flush (changing programs is one): bound after.
            if ((variant & 2) != 0)
                filter.SetTexture(RenderPropertyIds.Filter, _textures!.Get(mask));
        }
        Raylib.DrawTextureRec(picture.Texture, source, Vector2.Zero, Raylib_cs.Color.White);
        if (filter is not null)
            Raylib.EndShaderMode();
        RenderImmediate.Flush();
        Rlgl.EnableColorBlend();
        Stats.DrawCalls++;
    }

    /// <summary>The flat quads post-render hooks asked for (fades), over everything, in the order asked.</summary>
    private void DrawOverlays()
    {
        var pending = ScreenOverlays.Pending;
        if (pending.Count == 0)
            return;
        // By index: a foreach over the read-only list would box its enumerator every frame of a fade.
        for (var i = 0; i < pending.Count; i++)
        {
            var overlay = pending[i];
            var color = RenderMath.ToRl(overlay.Color);
            if (overlay.Pixels is { } r)
            {
                // Engine pixels start at the bottom left; raylib's at the top left.
                Raylib.DrawRectangleRec(new Rectangle(r.X, _targetHeight - r.Y - r.Height, r.Width, r.Height), color);
            }
            else
            {
                Raylib.DrawRectangle(0, 0, _targetWidth, _targetHeight, color);
            }
        }
        RenderImmediate.Flush();
        Stats.DrawCalls++;
    }

    private void CollectCameras()
    {
        CollectActive(_cameras);
        // Stable: cameras of equal depth keep their hierarchy order.
        for (var i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            var j = i - 1;
            while (j >= 0 && _cameras[j].Depth > c.Depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = c;
        }
    }

    private void RenderViewOf(in RenderView view, bool first)
    {
        // The camera being drawn; the last one stays current for the post-render hooks of this frame.
        Engine.Rendering.Camera.SetCurrent(view.Camera);
        _globals.BeginView();
        var sky = Clear(view, first);
        Begin3D(view);
        _meshes!.DrawOpaque(view, _globals);
        if (sky is not null)
        {
            // After the opaque world, at the far plane: only the pixels it left uncovered run the sky program.
            End3D();
            DrawSky(view, sky);
            Begin3D(view);
        }
        DrawTransparent(view);
        End3D();
    }

    /// <summary>Clears the view as its camera asks; returns the sky program when the sky is still to be drawn.</summary>
    private RenderShader? Clear(in RenderView view, bool first)
    {
        var flags = view.Camera.ClearFlags;
        var sky = flags == CameraClearFlags.Skybox ? Sky() : null;
        if (flags == CameraClearFlags.Skybox && sky is null)
            flags = CameraClearFlags.SolidColor;
        // The sky is a 2D rectangle: whole-target viewport and pixel matrices, clipped to the view.
        Restore2D();
        BeginScissor(view);
        switch (flags)
        {
            case CameraClearFlags.Skybox:
                // Colour and depth; the sky comes after the opaque world.
                Raylib.ClearBackground(RenderMath.ToRl(view.Camera.BackgroundColor));
                break;
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(RenderMath.ToRl(view.Camera.BackgroundColor));
                break;
            case CameraClearFlags.Depth:
                if (first)
                    Raylib.ClearBackground(Raylib_cs.Color.Black);
                else
                    RenderGl.ClearDepth();
                break;
            default:
                if (first)
                    Raylib.ClearBackground(Raylib_cs.Color.Black);
                break;
        }
        EndScissor();
        return flags == CameraClearFlags.Skybox ? sky : null;
    }

    /// <summary>
    /// The sky program for this frame: built with clouds (from their texture when the scene gives one) and the
    /// thunder glow only while the scene shows them (each way it is built once), as the plain gradient is by far
    /// the cheapest to run over the whole view.
    /// </summary>
    private RenderShader? Sky()
    {
        var clouds = _globals.Float(RenderPropertyIds.CloudsOpacity) > 0f;
        var thunder = _globals.Float(RenderPropertyIds.ThunderIntensity) > 0f;
        var cloudsTexture = clouds ? CloudsTexture() : null;
        var variant = (clouds ? 1 : 0) | (thunder ? 2 : 0) | (cloudsTexture is not null ? 4 : 0);
        if (!_skyTried[variant])
        {
            _skyTried[variant] = true;
            _skies[variant] = _shaders!.ScreenPass("sky.vert", "sky.frag", DefinesOf(variant, "CLOUDS", "THUNDER", "CLOUDS_TEXTURE"));
        }
        return _skies[variant];
    }

    /// <summary>
    /// The names of a screen pass's parts whose bits are set in <paramref name="variant"/> (the first name is bit 0).
    /// A method of its own: a lambda over the variant in the caller would allocate at every call, built or not.
    /// </summary>
    private static string[] DefinesOf(int variant, params string[] names) =>
        [.. names.Where((_, bit) => (variant & (1 << bit)) != 0)];

    private Engine.Rendering.Texture2D? CloudsTexture() =>
        _globals.Values.TryGetTexture(RenderPropertyIds.CloudsRGB, out var t) ? t : null;

    /// <summary>
    /// The sky's rectangle over the view, depth tested at the far plane without writing depth, so it only fills
    /// the pixels no opaque geometry covers (the depth test is less-or-equal, and the clear leaves depth at 1).
    /// </summary>
    private void DrawSky(in RenderView view, RenderShader sky)
    {
        _globals.Apply(sky, view);
        var tanHalf = MathF.Tan(view.Camera.FieldOfView * 0.5f * MathF.PI / 180f);
        sky.SetVector3(RenderPropertyIds.CameraRight, view.Right * tanHalf * view.Aspect);
        sky.SetVector3(RenderPropertyIds.CameraUp, view.Up * tanHalf);
        sky.SetVector3(RenderPropertyIds.CameraForward, view.Forward);
        sky.SetVector3(RenderPropertyIds.ThunderDirection, _globals.SunDirection());
        // The whole-target pixel matrices (Restore2D) map GL's z = -1 (the engine's z = 1, mirrored on the way in)
        // to depth 1 exactly. The view's rectangle in
        // pixels; texture coordinates from 0 at its top left to 1 at its bottom right tell sky.vert where each
        // corner's view ray points.
        Restore2D();
        BeginScissor(view);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        float x0 = view.X, y0 = view.Y, x1 = view.X + view.Width, y1 = view.Y + view.Height;
        const float far = 1f;
        Raylib.BeginShaderMode(sky.Handle);
        // Through raylib's batch, which forgets it at every flush (changing programs is one): bound after.
        if (CloudsTexture() is { } clouds)
            sky.SetTexture(RenderPropertyIds.CloudsRGB, _textures!.Get(clouds));
        RenderImmediate.Quad(Rlgl.GetTextureIdDefault(), new Vector3(x0, y0, far), new Vector3(x0, y1, far), new Vector3(x1, y1, far),
            new Vector3(x1, y0, far), new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f), Avez.Engine.Color.White);
        Raylib.EndShaderMode();
        EndScissor();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// Transparent meshes, sprites, lines, trails, particle systems and world-space canvases, farthest first,
    /// blended without writing depth (but tested against it, so the opaque world hides them).
    /// </summary>
    private void DrawTransparent(in RenderView view)
    {
        _sorted.Clear();
        var mask = view.Camera.CullingMask;
        foreach (var renderer in _transparent)
            AddSorted(renderer, renderer.Transform.Position, view, mask);
        foreach (var sprite in _sprites)
            AddSorted(sprite, RenderWorldQuads.Centre(sprite), view, mask);
        foreach (var line in _lineRenderers)
            AddSorted(line, RenderWorldQuads.Centre(line), view, mask);
        foreach (var trail in _trails)
        {
            if (trail.PositionCount >= 2)
                AddSorted(trail, RenderWorldQuads.Centre(trail), view, mask);
        }
        for (var i = 0; i < _particleSystems.Count; i++)
        {
            var system = _particleSystems[i];
            if (mask.Contains(system.GameObject.Layer))
                _sorted.Add((view.Depth(_particleCentres[i]), (system.Material?.RenderQueue ?? 3000) * 65536 + system.SortingOrder, system));
        }
        var canvases = _canvases!.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.RenderMode == RenderMode.WorldSpace && mask.Contains(canvas.GameObject.Layer))
                _sorted.Add((view.Depth(canvas.Transform.Position), 3000 * 65536 + canvas.SortingOrder, canvas));
        }
        if (_sorted.Count == 0)
            return;
        // Farthest first; at the same distance, lower queue and sorting order first.
        _sorted.Sort((a, b) => a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Order.CompareTo(b.Order));
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var overlays = 0;
        foreach (var (_, order, item) in _sorted)
        {
            if (order >= OverlayOrder)
                overlays++;
            else
                DrawSortedItem(item, view);
        }
        if (overlays > 0)
        {
            // The overlay queue (the reticle) is drawn over the world, as a headset draws its reticle: never cut
            // by nearer geometry.
            RenderImmediate.Flush();
            Rlgl.DisableDepthTest();
            foreach (var (_, order, item) in _sorted)
            {
                if (order >= OverlayOrder)
                    DrawSortedItem(item, view);
            }
            RenderImmediate.Flush();
            Rlgl.EnableDepthTest();
        }
        UseQuadShader(false, view);
        _blend.Reset();
        RenderImmediate.Flush();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Stats.Transparent += _sorted.Count;
    }

    private void DrawSortedItem(Component item, in RenderView view)
    {
        var material = item switch
        {
            Renderer r => r.Material,
            ParticleSystem p => p.Material,
            _ => null,
        };
        _blend.Use(material is null ? Engine.Rendering.BlendMode.Alpha
            : RenderBlend.Of(material, item is MeshRenderer ? _shaders!.ForMaterial(material.Shader) : null));
        UseQuadShader(item is SpriteRenderer or LineRenderer or TrailRenderer or ParticleSystem, view);
        switch (item)
        {
            case MeshRenderer mesh:
                RenderImmediate.Flush();
                Rlgl.EnableBackfaceCulling();
                _meshes!.DrawOne(mesh, view, _globals);
                Rlgl.DisableBackfaceCulling();
                break;
            case SpriteRenderer sprite:
                _quads!.Draw(sprite, view);
                break;
            case LineRenderer line:
                _quads!.Draw(line, view);
                break;
            case TrailRenderer trail:
                _quads!.Draw(trail, view);
                break;
            case ParticleSystem system:
                Stats.Particles += _particles!.Draw(system, view);
                break;
            case Canvas canvas:
                _canvases!.DrawCanvas(canvas, view);
                break;
        }
    }

    /// <summary>
    /// Switches raylib's batch to content/shaders/quad.* for world quads (so they take the fog and the tint) and back
    /// to its own shader for the rest (canvases); a switch ends the batch, so it happens only on a change.
    /// </summary>
    private RenderShader? QuadShader(int variant)
    {
        // Variant 0 takes the fog, variant 1 is built without it for frames with no fog.
        if (!_quadTried[variant])
        {
            _quadTried[variant] = true;
            _quadShaders[variant] = variant == 0 ? _shaders!.ScreenPass("quad.vert", "quad.frag") : _shaders!.ScreenPass("quad.vert", "quad.frag", "NO_FOG");
        }
        return _quadShaders[variant];
    }

    private void UseQuadShader(bool on, in RenderView view)
    {
        if (on)
        {
            if (QuadShader(_globals.FogActive ? 0 : 1) is not { } quad)
                return;
            var additive = _blend.Current == Engine.Rendering.BlendMode.Additive ? 1f : 0f;
            if (ReferenceEquals(_quadActive, quad) && _quadAdditive == additive)
                return;
            RenderImmediate.Flush();
            _globals.Apply(quad, view);
            quad.SetFloat(RenderPropertyIds.BlendAdditive, additive);
            _quadAdditive = additive;
            if (!ReferenceEquals(_quadActive, quad))
                Raylib.BeginShaderMode(quad.Handle);
            _quadActive = quad;
        }
        else if (_quadActive is not null)
        {
            RenderImmediate.Flush();
            Raylib.EndShaderMode();
            _quadActive = null;
        }
    }

    private void AddSorted(Renderer renderer, Vector3 centre, in RenderView view, LayerMask mask)
    {
        if (mask.Contains(renderer.GameObject.Layer))
            _sorted.Add((view.Depth(centre), (renderer.Material?.RenderQueue ?? 3000) * 65536 + renderer.SortingOrder, renderer));
    }

    private void BeginScissor(in RenderView view)
    {
        RenderImmediate.Flush();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(view.X, view.TargetHeight - view.Y - view.Height, view.Width, view.Height);
    }

    private static void EndScissor()
    {
        RenderImmediate.Flush();
        Rlgl.DisableScissorTest();
    }

    /// <summary>The view's viewport and matrices for the mesh draws (raylib computes mvp from these).</summary>
    private static void Begin3D(in RenderView view)
    {
        RenderImmediate.Flush();
        Rlgl.Viewport(view.X, view.TargetHeight - view.Y - view.Height, view.Width, view.Height);
        Rlgl.SetMatrixProjection(view.Projection);
        Rlgl.SetMatrixModelView(view.View);
        Rlgl.EnableDepthTest();
    }

    private static void End3D()
    {
        RenderImmediate.Flush();
        Rlgl.DisableDepthTest();
    }

    /// <summary>Back to raylib's 2D state for the whole target: pixels, origin top left.</summary>
    private void Restore2D()
    {
        RenderImmediate.Flush();
        Rlgl.Viewport(0, 0, _targetWidth, _targetHeight);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, _targetWidth, _targetHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private void EnsureLoaded()
    {
        if (_loaded)
            return;
        _loaded = true;
        _shaders = new RenderShaderLibrary();
        _meshCache = new RenderMeshCache();
        _textures = new RenderTextureCache();
        _meshes = new RenderMeshes(_shaders, _meshCache, _textures, Stats);
        _quads = new RenderWorldQuads(_textures);
        _particles = new RenderParticles(_textures);
        _fonts = new RenderFonts();
        _canvases = new RenderCanvases(_textures, _fonts, Stats);
    }

    public void Dispose()
    {
        if (!_loaded)
            return;
        if (_scene.Id != 0)
            Raylib.UnloadRenderTexture(_scene);
        if (_primeTarget.Id != 0)
            Raylib.UnloadRenderTexture(_primeTarget);
        _primeTarget = default;
        _scene = default;
        _meshes?.Dispose();
        _particles?.Dispose();
        _fonts?.Dispose();
        _meshCache?.Dispose();
        _textures?.Dispose();
        _shaders?.Dispose();
        _loaded = false;
    }
}
