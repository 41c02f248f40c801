using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Avez.Desktop;

/// <summary>
/// The few OpenGL calls raylib does not wrap the way we need: clearing only the depth buffer (so a second camera,
/// or the second eye, draws over the first one's picture without seeing its depth), and compiling and linking a
/// program ourselves so its GLSL errors reach the engine log instead of raylib quietly swapping in its default
/// shader. The entry points are the ones raylib's GL loader already resolved for the window's context.
/// </summary>
internal static unsafe class RenderGl
{
    private const uint DepthBufferBit = 0x00000100;
    private const uint CompileStatus = 0x8B81;
    private const uint LinkStatus = 0x8B82;
    private const uint InfoLogLength = 0x8B84;

    private const uint ActiveUniformCount = 0x8B86;
    private const uint ActiveUniformMaxLength = 0x8B87;

    /// <summary>The GLSL type of a <c>sampler2D</c> uniform.</summary>
    public const uint Sampler2D = 0x8B5E;

    public const int FragmentStage = 0x8B30;
    public const int VertexStage = 0x8B31;

    private static readonly Lazy<Gl?> s_gl = new(Gl.Load);

    /// <summary>Whether the GL entry points could be reached (always on the desktop builds of raylib).</summary>
    public static bool Available => s_gl.Value is not null;

    /// <summary>Clears depth (within the current scissor); false when OpenGL could not be reached.</summary>
    public static bool ClearDepth()
    {
        var gl = s_gl.Value;
        if (gl is null)
            return false;
        RenderImmediate.Flush();
        gl.Clear(DepthBufferBit);
        return true;
    }

    /// <summary>
    /// Compiles both stages and links them the way raylib will (same attribute names at the same slots). Null when
    /// the program is good, else the driver's messages. When GL cannot be reached, raylib's own result decides.
    /// </summary>
    public static string? CheckProgram(string vertexSource, string fragmentSource)
    {
        var gl = s_gl.Value;
        if (gl is null)
            return null;
        var vs = Compile(gl, vertexSource, VertexStage, out var vsLog);
        var fs = Compile(gl, fragmentSource, FragmentStage, out var fsLog);
        try
        {
            if (vs == 0 || fs == 0)
                return (vs == 0 ? "vertex stage: " + vsLog + " " : "") + (fs == 0 ? "fragment stage: " + fsLog : "");
            var program = gl.CreateProgram();
            try
            {
                gl.AttachShader(program, vs);
                gl.AttachShader(program, fs);
                string[] attributes = ["vertexPosition", "vertexTexCoord", "vertexNormal", "vertexColor", "vertexTangent", "vertexTexCoord2"];
                for (var i = 0; i < attributes.Length; i++)
                {
                    var name = Encoding.ASCII.GetBytes(attributes[i] + "\0");
                    fixed (byte* p = name)
                        gl.BindAttribLocation(program, (uint)i, p);
                }
                gl.LinkProgram(program);
                int ok;
                gl.GetProgramiv(program, LinkStatus, &ok);
                if (ok != 0)
                    return null;
                int length;
                gl.GetProgramiv(program, InfoLogLength, &length);
                return "link: " + ReadLog(length, (n, len, buf) => gl.GetProgramInfoLog(program, n, len, buf));
            }
            finally
            {
                gl.DeleteProgram(program);
            }
        }
        finally
        {
            if (vs != 0)
                gl.DeleteShader(vs);
            if (fs != 0)
                gl.DeleteShader(fs);
        }
    }

    /// <summary>
    /// The names and GL types of a linked program's active uniforms (array uniforms by their first element's name),
    /// or none when GL cannot be reached.
    /// </summary>
    public static List<(string Name, uint Type)> ActiveUniforms(uint program)
    {
        var result = new List<(string, uint)>();
        var gl = s_gl.Value;
        if (gl is null || gl.GetActiveUniform == null)
            return result;
        int count, longest;
        gl.GetProgramiv(program, ActiveUniformCount, &count);
        gl.GetProgramiv(program, ActiveUniformMaxLength, &longest);
        var buffer = new byte[Math.Max(longest, 1) + 1];
        for (var i = 0; i < count; i++)
        {
            int length, size;
            uint type;
            fixed (byte* p = buffer)
                gl.GetActiveUniform(program, (uint)i, buffer.Length, &length, &size, &type, p);
            var name = Encoding.ASCII.GetString(buffer, 0, Math.Clamp(length, 0, buffer.Length));
            if (name.EndsWith("[0]", StringComparison.Ordinal))
                name = name[..^3];
            result.Add((name, type));
        }
        return result;
    }

    /// <summary>
    /// The driver's GL_RENDERER string ("llvmpipe (LLVM 15.0.7, 256 bits)"), or null without a window. Read
    /// straight from raylib's loader each time, as a window opened again has entry points of its own.
    /// </summary>
    public static string? RendererName()
    {
        const uint renderer = 0x1F01;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)
            || !Gl.Get(lib, "glGetString", out var getString))
            return null;
        var text = ((delegate* unmanaged<uint, byte*>)getString)(renderer);
        return text is null ? null : Marshal.PtrToStringUTF8((IntPtr)text);
    }

    private static uint Compile(Gl gl, string source, int stage, out string log)
    {
        log = "";
        var shader = gl.CreateShader((uint)stage);
        var bytes = Encoding.UTF8.GetBytes(source + "\0");
        fixed (byte* p = bytes)
        {
            var strings = p;
            gl.ShaderSource(shader, 1, &strings, null);
        }
        gl.CompileShader(shader);
        int ok;
        gl.GetShaderiv(shader, CompileStatus, &ok);
        if (ok != 0)
            return shader;
        int length;
        gl.GetShaderiv(shader, InfoLogLength, &length);
        log = ReadLog(length, (n, len, buf) => gl.GetShaderInfoLog(shader, n, len, buf));
        gl.DeleteShader(shader);
        return 0;
    }

    private delegate void InfoLogReader(int size, int* length, byte* buffer);

    private static string ReadLog(int size, InfoLogReader read)
    {
        if (size <= 1)
            return "(the driver gave no message)";
        var buffer = new byte[size];
        int length;
        fixed (byte* p = buffer)
            read(size, &length, p);
        return Encoding.UTF8.GetString(buffer, 0, Math.Clamp(length, 0, size)).Trim().ReplaceLineEndings(" ");
    }

    private sealed class Gl
    {
        public delegate* unmanaged<uint, void> Clear;
        public delegate* unmanaged<uint, uint> CreateShader;
        public delegate* unmanaged<uint, int, byte**, int*, void> ShaderSource;
        public delegate* unmanaged<uint, void> CompileShader;
        public delegate* unmanaged<uint, uint, int*, void> GetShaderiv;
        public delegate* unmanaged<uint, int, int*, byte*, void> GetShaderInfoLog;
        public delegate* unmanaged<uint, void> DeleteShader;
        public delegate* unmanaged<uint> CreateProgram;
        public delegate* unmanaged<uint, uint, void> AttachShader;
        public delegate* unmanaged<uint, uint, byte*, void> BindAttribLocation;
        public delegate* unmanaged<uint, void> LinkProgram;
        public delegate* unmanaged<uint, uint, int*, void> GetProgramiv;
        public delegate* unmanaged<uint, int, int*, byte*, void> GetProgramInfoLog;
        public delegate* unmanaged<uint, void> DeleteProgram;
        public delegate* unmanaged<uint, uint, int, int*, int*, uint*, byte*, void> GetActiveUniform;

        public static Gl? Load()
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib))
                return null;
            var gl = new Gl();
            if (!Get(lib, "glClear", out var clear) || !Get(lib, "glCreateShader", out var createShader)
                || !Get(lib, "glShaderSource", out var shaderSource) || !Get(lib, "glCompileShader", out var compileShader)
                || !Get(lib, "glGetShaderiv", out var getShaderiv) || !Get(lib, "glGetShaderInfoLog", out var getShaderInfoLog)
                || !Get(lib, "glDeleteShader", out var deleteShader) || !Get(lib, "glCreateProgram", out var createProgram)
                || !Get(lib, "glAttachShader", out var attachShader) || !Get(lib, "glBindAttribLocation", out var bindAttrib)
                || !Get(lib, "glLinkProgram", out var linkProgram) || !Get(lib, "glGetProgramiv", out var getProgramiv)
                || !Get(lib, "glGetProgramInfoLog", out var getProgramInfoLog) || !Get(lib, "glDeleteProgram", out var deleteProgram))
                return null;
            gl.Clear = (delegate* unmanaged<uint, void>)clear;
            gl.CreateShader = (delegate* unmanaged<uint, uint>)createShader;
            gl.ShaderSource = (delegate* unmanaged<uint, int, byte**, int*, void>)shaderSource;
            gl.CompileShader = (delegate* unmanaged<uint, void>)compileShader;
            gl.GetShaderiv = (delegate* unmanaged<uint, uint, int*, void>)getShaderiv;
            gl.GetShaderInfoLog = (delegate* unmanaged<uint, int, int*, byte*, void>)getShaderInfoLog;
            gl.DeleteShader = (delegate* unmanaged<uint, void>)deleteShader;
            gl.CreateProgram = (delegate* unmanaged<uint>)createProgram;
            gl.AttachShader = (delegate* unmanaged<uint, uint, void>)attachShader;
            gl.BindAttribLocation = (delegate* unmanaged<uint, uint, byte*, void>)bindAttrib;
            gl.LinkProgram = (delegate* unmanaged<uint, void>)linkProgram;
            gl.GetProgramiv = (delegate* unmanaged<uint, uint, int*, void>)getProgramiv;
            gl.GetProgramInfoLog = (delegate* unmanaged<uint, int, int*, byte*, void>)getProgramInfoLog;
            gl.DeleteProgram = (delegate* unmanaged<uint, void>)deleteProgram;
            // Only for the uniform types; the rest works without it.
            if (Get(lib, "glGetActiveUniform", out var getActiveUniform))
                gl.GetActiveUniform = (delegate* unmanaged<uint, uint, int, int*, int*, uint*, byte*, void>)getActiveUniform;
            return gl;
        }

        /// <summary>raylib's loader keeps each entry point in a variable named glad_&lt;function&gt;; read it once the window exists.</summary>
        public static bool Get(IntPtr lib, string name, out IntPtr function)
        {
            function = IntPtr.Zero;
            if (!NativeLibrary.TryGetExport(lib, "glad_" + name, out var slot))
                return false;
            function = *(IntPtr*)slot;
            return function != IntPtr.Zero;
        }
    }
}
