using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Rendering;
using Raylib_cs;
using BlendMode = Avez.Engine.Rendering.BlendMode;

namespace Avez.Desktop;

/// <summary>
/// The GLSL programs of content/shaders by the names materials use (<see cref="ShaderAssets"/>): each names its vertex
/// and fragment files, most mesh shaders sharing standard.vert; the sky and the filter run over the screen with sky.vert
/// and screen.vert. A file that is missing, or a program that does not compile or
/// link, is an error in the engine log with the driver's message (once per program). A material whose program
/// failed is then drawn with the lit program, so the object stays visible while the log says what is wrong; a
/// screen pass that failed is skipped (the sky becomes the camera's background colour, the filter a plain copy).
/// </summary>
internal sealed class RenderShaderLibrary : IDisposable
{
    private readonly Dictionary<string, RenderShader?> _byName = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, RenderShader> _byFile = new(StringComparer.Ordinal);

    public RenderShader Lit => ForMaterial("Lit") ?? throw new InvalidOperationException("The lit shader is missing from content/shaders.");

    /// <summary>The program for a material's shader name; null only when even the lit program is missing.</summary>
    public RenderShader? ForMaterial(string shaderName)
    {
        if (_byName.TryGetValue(shaderName, out var cached))
            return cached;
        RenderShader? shader;
        var key = ShaderAssets.KeyOf(shaderName);
        if (ShaderAssets.Find(shaderName) is { } asset)
        {
            shader = Load(asset.VertexFile, asset.FragmentFile, asset.Blend, mesh: true);
        }
        else
        {
            // A shader of the content's own: <name>.frag, with <name>.vert when it moves its vertices itself.
            var stem = ShaderAssets.FileStem(shaderName);
            var vertex = RenderContent.Find(Path.Combine("shaders", stem + ".vert")) is null ? ShaderAsset.StandardVertex : stem + ".vert";
            var blend = key.Contains("Transparent", StringComparison.OrdinalIgnoreCase) ? BlendMode.Alpha : BlendMode.Opaque;
            shader = RenderContent.Find(Path.Combine("shaders", stem + ".frag")) is null
                ? null
                : Load(vertex, stem + ".frag", blend, mesh: true);
            if (shader is null)
                Log.Error($"Shader '{shaderName}' has no program in content/shaders; drawing with the lit shader.");
        }
        if (shader is null && !string.Equals(key, "Lit", StringComparison.OrdinalIgnoreCase))
            shader = ForMaterial("Lit");
        _byName[shaderName] = shader;
        return shader;
    }

    /// <summary>
    /// The program built with those of <paramref name="wanted"/> it has (see <see cref="ShaderFeatures"/>), each set
    /// built once, when first asked for; the program itself when it has none of them, or when that build failed
    /// (logged once).
    /// </summary>
    public RenderShader Variant(RenderShader shader, ShaderFeatures wanted)
    {
        var features = wanted & shader.Features;
        if (features == ShaderFeatures.None)
            return shader;
        var index = (int)features;
        if (!shader.VariantsTried[index])
        {
            shader.VariantsTried[index] = true;
            shader.Variants[index] = Load(shader.VertexFile, shader.Name, shader.Blend, mesh: true, DefineNames(features));
        }
        return shader.Variants[index] ?? shader;
    }

    private static readonly (ShaderFeatures Feature, string Name)[] s_featureNames =
    [
        (ShaderFeatures.Effects, "EFFECTS"),
        (ShaderFeatures.Untextured, "UNTEXTURED"),
        (ShaderFeatures.NoFog, "NO_FOG"),
        (ShaderFeatures.Spotlights, "SPOTLIGHTS"),
        (ShaderFeatures.Caustics, "CAUSTICS"),
        (ShaderFeatures.Mist, "MIST"),
        (ShaderFeatures.ThunderLight, "THUNDER_LIGHT"),
    ];

    private static string DefineNames(ShaderFeatures features) =>
        string.Join(' ', s_featureNames.Where(f => features.HasFlag(f.Feature)).Select(f => f.Name));

    /// <summary>The features a fragment source tests for.</summary>
    private static ShaderFeatures Declared(string source)
    {
        var features = ShaderFeatures.None;
        foreach (var (feature, name) in s_featureNames)
        {
            if (source.Contains("#ifdef " + name, StringComparison.Ordinal) || source.Contains("#ifndef " + name, StringComparison.Ordinal))
                features |= feature;
        }
        return features;
    }

    /// <summary>
    /// A screen pass program, or null when it failed (already logged). Each name in <paramref name="defines"/> is
    /// defined for the fragment stage, so one file can leave out the parts a frame does not need.
    /// </summary>
    public RenderShader? ScreenPass(string vertexFile, string fragmentFile, params ReadOnlySpan<string> defines) =>
        Load(vertexFile, fragmentFile, BlendMode.Opaque, mesh: false, defines.IsEmpty ? "" : string.Join(' ', defines.ToArray()));

    private RenderShader? Load(string vertexFile, string fragmentFile, BlendMode blend, bool mesh, string defines = "")
    {
        var key = $"{vertexFile}|{fragmentFile}|{blend}|{defines}";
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
        var shader = new RenderShader(fragmentFile, handle, blend)
        {
            VertexFile = vertexFile,
            Features = mesh && defines.Length == 0 ? Declared(fragmentSource) : ShaderFeatures.None,
        };
        unsafe
        {
            // Instance matrices come in through the attribute, not a uniform (see standard.vert).
            if (mesh)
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
        if (RenderContent.Locate(Path.Combine("shaders", file)) is not var (root, path))
        {
            Log.Error($"Shader file 'content/shaders/{file}' was not found.");
            return null;
        }
        try
        {
            return ContentFiles.ReadText(root, path, ContentFiles.ShaderLimit);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Shader file {Path.Combine(root, "shaders", file)} could not be read: {ex.Message}");
            return null;
        }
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
