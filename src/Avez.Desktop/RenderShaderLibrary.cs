using Avez.Engine;
using Raylib_cs;

namespace Avez.Desktop;

/// <summary>
/// The GLSL programs of content/shaders by the names materials use. Mesh shaders share standard.vert; the sky and
/// the filter run over the screen with raylib's own vertex stage. A file that is missing or does not compile is an
/// error in the log (once per name) and that name draws nothing special: it falls back to the lit program so the
/// object stays visible and the mistake stays obvious in the log.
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

    /// <summary>A screen pass program (vertex stage from raylib), or null when it failed (already logged).</summary>
    public RenderShader? ScreenPass(string fragmentFile) => Load(null, fragmentFile, transparent: false);

    private RenderShader? Load(string? vertexFile, string fragmentFile, bool transparent)
    {
        var key = $"{vertexFile}|{fragmentFile}|{transparent}";
        if (_byFile.TryGetValue(key, out var existing))
            return existing;
        if (_byName.ContainsKey(key))
            return null;
        string? vertexSource = null;
        if (vertexFile is not null)
        {
            vertexSource = Read(vertexFile);
            if (vertexSource is null)
            {
                _byName[key] = null;
                return null;
            }
        }
        var fragmentSource = Read(fragmentFile);
        if (fragmentSource is null)
        {
            _byName[key] = null;
            return null;
        }
        // raylib quietly swaps a stage that fails to compile for its default one, so compile each first to know.
        if ((vertexSource is not null && !Compiles(vertexSource, VertexStage)) || !Compiles(fragmentSource, FragmentStage))
        {
            Log.Error($"Shader '{fragmentFile}' did not compile (raylib's log above has the GLSL errors).");
            _byName[key] = null;
            return null;
        }
        var handle = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        if (handle.Id == 0 || handle.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"Shader '{fragmentFile}' did not compile or link (raylib's log above has the GLSL errors).");
            _byName[key] = null;
            return null;
        }
        var shader = new RenderShader(fragmentFile, handle, transparent);
        unsafe
        {
            // Instance matrices come in through the attribute, not a uniform (see standard.vert).
            if (vertexFile is not null)
                handle.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(handle, "instanceTransform");
        }
        _byFile[key] = shader;
        return shader;
    }

    private const int FragmentStage = 0x8B30;
    private const int VertexStage = 0x8B31;

    private static unsafe bool Compiles(string source, int stage)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(source + "\0");
        fixed (byte* p = bytes)
            return Rlgl.CompileShader((sbyte*)p, stage) != 0;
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
