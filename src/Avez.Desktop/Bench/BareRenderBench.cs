using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Avez.Desktop;

/// <summary>
/// The yardstick for <c>--bench render</c>: the benchmark scene's picture drawn by a plain raylib loop written for
/// the purpose, with no engine at all: a sky gradient, the ground, the 500 drones bobbing and turning as in the
/// scene (one DrawMeshInstanced), and the same UI rectangles, lit and fogged by two small shaders of its own. It runs
/// in the engine's window, a frame of it after each frame of the engine, so both are measured on the same machine in
/// the same run and a slow patch of the machine falls on both alike.
/// </summary>
internal sealed unsafe class BareRenderBench : IDisposable
{
    public const string Name = "bare raylib";

    /// <summary>Sky, ground, drones, UI rectangles.</summary>
    public const int DrawCalls = 4;

    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    private const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = normalize(mat3(matModel) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 viewPosition;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float sun = max(dot(n, normalize(vec3(0.35, 1.0, 0.45))), 0.0);
            vec3 ambient = mix(vec3(0.75, 0.82, 0.9), vec3(0.25, 0.45, 0.8), n.y * 0.5 + 0.5) * 0.55;
            vec3 color = colDiffuse.rgb * (ambient + vec3(sun * 0.75));
            float d = length(fragPosition - viewPosition) / 120.0;
            float fog = 0.6 * (1.0 - exp(-3.0 * d * d));
            finalColor = vec4(mix(color, vec3(0.6, 0.65, 0.7), fog), 1.0);
        }
        """;

    private readonly Mesh _cube;
    private readonly Mesh _ground;
    private Material _droneMaterial;
    private Material _groundMaterial;
    private readonly Camera3D _camera;
    private readonly Vector3[] _places;
    private readonly Matrix4x4[] _transforms;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Stopwatch _frame = new();

    public BareRenderBench(int drones = RenderBenchScene.Drones)
    {
        _places = new Vector3[drones];
        _transforms = new Matrix4x4[drones];
        _cube = Raylib.GenMeshCube(1f, 1f, 1f);
        _ground = Raylib.GenMeshPlane(120f, 120f, 1, 1);
        var instanced = Raylib.LoadShaderFromMemory(InstancedVertex, LitFragment);
        instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(instanced, "instanceTransform");
        var plain = Raylib.LoadShaderFromMemory(PlainVertex, LitFragment);
        _droneMaterial = Raylib.LoadMaterialDefault();
        _droneMaterial.Shader = instanced;
        _droneMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(179, 184, 199, 255);
        _groundMaterial = Raylib.LoadMaterialDefault();
        _groundMaterial.Shader = plain;
        _groundMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(89, 115, 77, 255);

        _camera = new Camera3D(new Vector3(0f, 18f, 45f), new Vector3(0f, 4f, -10f), Vector3.UnitY, 60f, CameraProjection.Perspective);
        var viewPosition = _camera.Position;
        Raylib.SetShaderValue(instanced, Raylib.GetShaderLocation(instanced, "viewPosition"), &viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(plain, Raylib.GetShaderLocation(plain, "viewPosition"), &viewPosition, ShaderUniformDataType.Vec3);
        for (var i = 0; i < _places.Length; i++)
        {
            // The engine's frame is the GL one with z mirrored.
            var (x, y, z) = RenderBenchScene.DronePlace(i);
            _places[i] = new Vector3(x, y, -z);
        }
    }

    /// <summary>Moves the drones and draws one frame; returns how long that took, in milliseconds.</summary>
    public double Frame()
    {
        _frame.Restart();
        var t = (float)_clock.Elapsed.TotalSeconds;
        var scale = Matrix4x4.CreateScale(1f, 0.4f, 1f);
        var turn = Matrix4x4.CreateRotationY(-t * 45f * MathF.PI / 180f);
        for (var i = 0; i < _places.Length; i++)
        {
            var p = _places[i];
            var bob = 0.5f * MathF.Sin(t * 2f + i * RenderBenchScene.PhaseStep);
            // raylib's matrices are the transpose of System.Numerics' ones.
            _transforms[i] = Matrix4x4.Transpose(scale * turn * Matrix4x4.CreateTranslation(p.X, p.Y + bob, p.Z));
        }

        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawRectangleGradientV(0, 0, width, height, new Color(64, 115, 204, 255), new Color(191, 209, 230, 255));
        Raylib.BeginMode3D(_camera);
        Raylib.DrawMesh(_ground, _groundMaterial, Matrix4x4.Identity);
        fixed (Matrix4x4* m = _transforms)
            Raylib.DrawMeshInstanced(_cube, _droneMaterial, m, _transforms.Length);
        Raylib.EndMode3D();
        foreach (var (rect, color) in RenderBenchScene.UiRectangles)
            Raylib.DrawRectangle((int)rect.X, (int)(height - rect.Y - rect.Height), (int)rect.Width, (int)rect.Height, RenderMath.ToRl(color));
        Raylib.EndDrawing();
        _frame.Stop();
        return _frame.Elapsed.TotalMilliseconds;
    }

    public int Instances => _transforms.Length;

    public void Dispose()
    {
        if (_droneMaterial.Maps == null)
            return;
        // Each material's shader is its own: unloading the material unloads it too.
        Raylib.UnloadMaterial(_droneMaterial);
        Raylib.UnloadMaterial(_groundMaterial);
        Raylib.UnloadMesh(_cube);
        Raylib.UnloadMesh(_ground);
        _droneMaterial = default;
        _groundMaterial = default;
    }
}
