using System.Diagnostics;
using System.Numerics;
using System.Text;
using Avez.Engine;
using Avez.Engine.Rendering;
using Raylib_cs;
using EngineColor = Avez.Engine.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Avez.Desktop;

/// <summary>
/// The yardstick for <c>--bench render</c>: the benchmark scene's picture drawn as a hand-written raylib program
/// would draw it, with no engine objects at all. It compiles our own programs (the lit one and the sky, built as the
/// renderer builds them for this scene) and gives them the uniform values ours does, uploads the engine's cube and
/// plane, and keeps the drones' matrices in one array it rewrites each frame; a frame is the ground and the drones
/// (an instanced draw each, as ours), the sky over what they left uncovered, the HUD rectangles and the desktop's
/// hint on its plate in the same font. It runs in the engine's window, a frame of it after each frame of the engine,
/// at the same moment of the scene, so both draw the same picture on the same machine in the same run and a slow
/// patch of the machine falls on both alike.
/// </summary>
internal sealed unsafe class BareRenderBench : IDisposable
{
    public const string Name = "bare raylib";

    private const int HintSize = 18;
    private const int HintPad = 8;

    private static readonly Raylib_cs.Color s_hintText = new(240, 240, 240, 255);
    private static readonly Raylib_cs.Color s_hintPlate = new(16, 19, 26, 235);

    private readonly RenderShaderLibrary _shaders = new();
    private readonly RenderMeshCache _meshCache = new();
    private readonly RenderShader _lit;
    private readonly RenderShader? _sky;
    private readonly int _litTime;
    private readonly int _skyTime;
    private readonly RlMesh _cube;
    private readonly RlMesh _plane;
    private RlMaterial _droneMaterial;
    private RlMaterial _groundMaterial;
    private readonly Matrix4x4 _view;
    private readonly Matrix4x4 _projection;
    private Matrix4x4 _groundTransform;
    private readonly Vector3[] _places;
    private readonly Matrix4x4[] _transforms;
    private readonly Font _font;
    private readonly byte[]? _hint;
    private readonly int _hintWidth;
    private readonly Stopwatch _frame = new();
    private readonly int _width;
    private readonly int _height;
    private readonly Raylib_cs.Color _clear;

    /// <param name="fonts">The renderer's fonts (the font is the same file at the same size either way).</param>
    /// <param name="hint">The hint the desktop shows over the game, or null when it shows none.</param>
    public BareRenderBench(int drones, RenderFonts fonts, string? hint)
    {
        _width = Math.Max(1, Raylib.GetRenderWidth());
        _height = Math.Max(1, Raylib.GetRenderHeight());
        _places = new Vector3[drones];
        _transforms = new Matrix4x4[drones];
        for (var i = 0; i < _places.Length; i++)
        {
            var (x, y, z) = RenderBenchScene.DronePlace(i);
            _places[i] = RenderMath.ToGl(new Vector3(x, y, z));
        }

        // The programs the renderer draws this scene with: the lit one without texture (and with fog), the plain sky.
        var globals = new RenderFrameGlobals();
        globals.BeginFrame(Engine.Rendering.Shader.Globals, Time.CurrentTime);
        var lit = _shaders.Lit;
        _lit = _shaders.Variant(lit, RenderMeshes.FeaturesFor(null, new ShaderProperties(), null, globals));
        _sky = _shaders.ScreenPass("sky.vert", "sky.frag");

        var rotation = Rotations.LookRotation(RenderBenchScene.CameraTarget - RenderBenchScene.CameraPosition);
        var worldToCamera = Matrix4x4.CreateTranslation(-RenderBenchScene.CameraPosition) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation));
        _view = RenderMath.ViewToRl(worldToCamera);
        // A camera as the scene's is made, for its defaults: field of view, clip planes, background.
        var camera = new Engine.Rendering.Camera();
        _clear = RenderMath.ToRl(camera.BackgroundColor);
        var aspect = (float)_width / _height;
        _projection = RenderMath.PerspectiveToRl(camera.FieldOfView, aspect, camera.NearClipPlane, camera.FarClipPlane);

        // Every uniform once, as ours gives them; only the time changes from frame to frame.
        globals.ApplyFrame(_lit);
        _lit.SetVector3(RenderPropertyIds.ViewPosition, RenderMath.ToGl(RenderBenchScene.CameraPosition));
        _lit.SetVector4(RenderPropertyIds.MainTexST, new Vector4(1f, 1f, 0f, 0f));
        _litTime = _lit.Location(RenderPropertyIds.Time);
        if (_sky is not null)
        {
            globals.ApplyFrame(_sky);
            _sky.SetVector3(RenderPropertyIds.ViewPosition, RenderMath.ToGl(RenderBenchScene.CameraPosition));
            var tanHalf = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
            _sky.SetVector3(RenderPropertyIds.CameraRight, Vector3.Transform(Vector3.UnitX, rotation) * tanHalf * aspect);
            _sky.SetVector3(RenderPropertyIds.CameraUp, Vector3.Transform(Vector3.UnitY, rotation) * tanHalf);
            _sky.SetVector3(RenderPropertyIds.CameraForward, Vector3.Transform(Vector3.UnitZ, rotation));
            _sky.SetVector3(RenderPropertyIds.ThunderDirection, globals.SunDirection());
            _skyTime = _sky.Location(RenderPropertyIds.Time);
        }

        _meshCache.TryGet(Engine.Rendering.Mesh.GetPrimitive(PrimitiveType.Cube), out _cube);
        _meshCache.TryGet(Engine.Rendering.Mesh.GetPrimitive(PrimitiveType.Plane), out _plane);
        _groundTransform = RenderMath.ModelToRl(Matrix4x4.CreateScale(RenderBenchScene.GroundScale, 1f, RenderBenchScene.GroundScale));
        _droneMaterial = MaterialOf(RenderBenchScene.DroneColor);
        _groundMaterial = MaterialOf(RenderBenchScene.GroundColor);

        _font = fonts.Get(Engine.UI.Text.DefaultFont);
        if (hint is not null)
        {
            // NUL-terminated once, so a frame hands raylib the bytes as they are.
            _hint = Encoding.UTF8.GetBytes(hint + "\0");
            _hintWidth = (int)MathF.Ceiling(Raylib.MeasureTextEx(_font, hint, HintSize, HintSize / 24f).X);
        }
    }

    private RlMaterial MaterialOf(EngineColor color)
    {
        var material = Raylib.LoadMaterialDefault();
        material.Shader = _lit.Handle;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = RenderMath.ToRl(color);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = RenderTextureCache.White;
        return material;
    }

    /// <summary>Ground, drones, sky, the rectangles (HUD and the hint's plate in one batch), the hint's glyphs.</summary>
    public int DrawCalls => _hint is null ? 4 : 5;

    public int Instances => _transforms.Length + 1;

    /// <summary>Draws the scene as it stands at <paramref name="time"/> (seconds of game time); returns how long that took, in milliseconds.</summary>
    public double Frame(float time, string? screenshotPath = null)
    {
        _frame.Restart();
        var turn = Matrix4x4.CreateScale(RenderBenchScene.DroneScale) * Matrix4x4.CreateRotationY(-RenderBenchScene.Turn(time));
        for (var i = 0; i < _places.Length; i++)
        {
            var p = _places[i];
            turn.Translation = new Vector3(p.X, p.Y + RenderBenchScene.Bob(i, time), p.Z);
            // raylib's matrices are the transpose of System.Numerics' ones.
            _transforms[i] = Matrix4x4.Transpose(turn);
        }

        Raylib.BeginDrawing();
        Raylib.ClearBackground(_clear);
        if (_litTime >= 0)
            Raylib.SetShaderValue(_lit.Handle, _litTime, &time, ShaderUniformDataType.Float);
        Rlgl.SetMatrixProjection(_projection);
        Rlgl.SetMatrixModelView(_view);
        Rlgl.EnableDepthTest();
        fixed (Matrix4x4* ground = &_groundTransform)
            Raylib.DrawMeshInstanced(_plane, _groundMaterial, ground, 1);
        fixed (Matrix4x4* drones = _transforms)
            Raylib.DrawMeshInstanced(_cube, _droneMaterial, drones, _transforms.Length);
        Rlgl.DisableDepthTest();

        // Back to pixels; the sky's rectangle lies at the far plane, so only the pixels left uncovered run it.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, _width, _height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        if (_sky is not null)
        {
            if (_skyTime >= 0)
                Raylib.SetShaderValue(_sky.Handle, _skyTime, &time, ShaderUniformDataType.Float);
            Rlgl.EnableDepthTest();
            Rlgl.DisableDepthMask();
            Raylib.BeginShaderMode(_sky.Handle);
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            Rlgl.TexCoord2f(0f, 0f);
            Rlgl.Vertex3f(0f, 0f, -1f);
            Rlgl.TexCoord2f(0f, 1f);
            Rlgl.Vertex3f(0f, _height, -1f);
            Rlgl.TexCoord2f(1f, 1f);
            Rlgl.Vertex3f(_width, _height, -1f);
            Rlgl.TexCoord2f(1f, 0f);
            Rlgl.Vertex3f(_width, 0f, -1f);
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndShaderMode();
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
        }

        foreach (var (rect, color) in RenderBenchScene.UiRectangles)
            Raylib.DrawRectangle((int)rect.X, (int)(_height - rect.Y - rect.Height), (int)rect.Width, (int)rect.Height, RenderMath.ToRl(color));
        if (_hint is not null)
        {
            // Where the desktop puts its hint: bottom left, on a dark plate.
            var y = Raylib.GetScreenHeight() - HintSize - 14;
            Raylib.DrawRectangle(16 - HintPad, y - HintPad / 2, _hintWidth + HintPad * 2, HintSize + HintPad, s_hintPlate);
            fixed (byte* text = _hint)
                Raylib.DrawTextEx(_font, (sbyte*)text, new Vector2(16, y), HintSize, HintSize / 24f, s_hintText);
        }
        if (screenshotPath is not null)
        {
            Rlgl.DrawRenderBatchActive();
            Screenshot.Save(screenshotPath);
        }
        Raylib.EndDrawing();
        _frame.Stop();
        return _frame.Elapsed.TotalMilliseconds;
    }

    public void Dispose()
    {
        if (_droneMaterial.Maps == null)
            return;
        // The programs belong to the library: free only the materials' map arrays.
        Raylib.MemFree(_droneMaterial.Maps);
        Raylib.MemFree(_groundMaterial.Maps);
        _droneMaterial = default;
        _groundMaterial = default;
        _meshCache.Dispose();
        _shaders.Dispose();
    }
}
