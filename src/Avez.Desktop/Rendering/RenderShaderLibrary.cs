using Avez.Engine;
using Raylib_cs;

namespace Avez.Desktop;

/// <summary>
/// The GLSL programs of content/shaders by the names materials use. Mesh shaders share standard.vert; the sky and
/// the filter run over the screen with sky.vert and screen.vert. A file that is missing, or a program that does not compile or
/// link, is an error in the engine log with the driver's message (once per program). A material whose program
/// failed is then drawn with the lit program, so the object stays visible while the log says what is wrong; a
/// screen pass that failed is skipped (the sky becomes the camera's background colour, the filter a plain copy).
/// </summary>
internal sealed class RenderShaderLibrary : IDisposable
{
    /// <summary>Material shader names and the fragment file and blending each uses.</summary>
    private static readonly Dictionary<string, (string Fragment, bool Transparent)> s_known = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Lit"] = ("lit.frag", false),
        ["Standard"] = ("lit.frag", false),
        ["Unlit"] = ("unlit.frag", false),
        ["UnlitTransparent"] = ("unlit.frag", true),
        ["Unlit Transparent Color"] = ("unlit.frag", true),
        ["Transparent"] = ("unlit.frag", true),
    };

    private readonly Dictionary<string, RenderShader?> _byName = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, RenderShader> _byFile = new(StringComparer.Ordinal);

    public RenderShader Lit => ForMaterial("Lit") ?? throw new InvalidOperationException("The lit shader is missing from content/shaders.");

    /// <summary>The program for a material's shader name; null only when even the lit program is missing.</summary>
    public RenderShader? ForMaterial(string shaderName)
    {
        if (_byName.TryGetValue(shaderName, out var cached))
            return cached;
        RenderShader? shader;
        var key = shaderName.Contains('/') ? shaderName[(shaderName.LastIndexOf('/') + 1)..] : shaderName;
        if (s_known.TryGetValue(key, out var known))
        {
            shader = Load("standard.vert", known.Fragment, known.Transparent);
        }
        else
        {
            var file = SafeFileName(key) + ".frag";
            shader = RenderContent.Find(Path.Combine("shaders", file)) is null
                ? null
                : Load("standard.vert", file, transparent: key.Contains("Transparent", StringComparison.OrdinalIgnoreCase));
            if (shader is null)
                Log.Error($"Shader '{shaderName}' has no program in content/shaders; drawing with the lit shader.");
        }
        if (shader is null && !string.Equals(key, "Lit", StringComparison.OrdinalIgnoreCase))
            shader = ForMaterial("Lit");
        _byName[shaderName] = shader;
        return shader;
    }

    /// <summary>
    /// A screen pass program, or null when it failed (already logged). Each name in <paramref name="defines"/> is
    /// defined for the fragment stage, so one file can leave out the parts a frame does not need.
    /// </summary>
    public RenderShader? ScreenPass(string vertexFile, string fragmentFile, params ReadOnlySpan<string> defines) =>
        Load(vertexFile, fragmentFile, transparent: false, defines.IsEmpty ? "" : string.Join(' ', defines.ToArray()));

    private RenderShader? Load(string vertexFile, string fragmentFile, bool transparent, string defines = "")
    {
        var key = $"{vertexFile}|{fragmentFile}|{transparent}|{defines}";
        if (_byFile.TryGetValue(key, out var existing))
            return existing;
        if (_byName.ContainsKey(key))
            return null;
        var vertexSource = Read(vertexFile);
        var fragmentSource = Read(fragmentFile);
        if (vertexSource is null || fragmentSource is null)
        {
            _byName[key] = null;
            return null;
        }
        if (defines.Length > 0)
            fragmentSource = Define(fragmentSource, defines);
        // Compiled once, by raylib. It swaps a program that fails for its default one and says why only on its own
        // console (silenced here, so the terminal does not get it twice); then the program is built again here
        // just to put the driver's message in the engine log.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib_cs.Shader handle;
        try
        {
            handle = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (handle.Id == 0 || handle.Id == Rlgl.GetShaderIdDefault())
        {
            var problem = RenderGl.CheckProgram(vertexSource, fragmentSource) ?? "raylib could not compile or link it";
            Log.Error($"Shader '{vertexFile}' + '{fragmentFile}' did not build: {problem}");
            _byName[key] = null;
            return null;
        }
        var shader = new RenderShader(fragmentFile, handle, transparent);
        unsafe
        {
            // Instance matrices come in through the attribute, not a uniform (see standard.vert).
            if (vertexFile == "standard.vert")
                handle.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(handle, "instanceTransform");
        }
        _byFile[key] = shader;
        return shader;
    }

    /// <summary>The source with a #define for each name, after its #version line (which must come first).</summary>
    private static string Define(string source, string names)
    {
        var lines = string.Concat(names.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(n => $"#define {n}\n"));
        var start = source.TrimStart();
        if (!start.StartsWith("#version", StringComparison.Ordinal))
            return lines + source;
        var end = start.IndexOf('\n');
        return end < 0 ? start + "\n" + lines : start[..(end + 1)] + lines + start[(end + 1)..];
    }

    private static string? Read(string file)
    {
        var path = RenderContent.Find(Path.Combine("shaders", file));
        if (path is null)
        {
            Log.Error($"Shader file 'content/shaders/{file}' was not found.");
            return null;
        }
        return File.ReadAllText(path);
    }

    private static string SafeFileName(string name)
    {
        var chars = name.Where(c => char.IsAsciiLetterOrDigit(c) || c == '_').Select(char.ToLowerInvariant).ToArray();
        return chars.Length == 0 ? "_" : new string(chars);
    }

    public IEnumerable<RenderShader> All => _byFile.Values;

    public void Dispose()
    {
        foreach (var shader in _byFile.Values)
            Raylib.UnloadShader(shader.Handle);
        _byFile.Clear();
        _byName.Clear();
    }
}
