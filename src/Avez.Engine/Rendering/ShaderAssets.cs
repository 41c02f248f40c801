namespace Avez.Engine.Rendering;

/// <summary>
/// The shaders the game's materials name. A name not listed here is looked for in content/shaders as
/// &lt;name&gt;.frag (lower case, letters, digits and '_' only), with &lt;name&gt;.vert when there is one.
/// </summary>
public static class ShaderAssets
{
    private static readonly Dictionary<string, ShaderAsset> s_known = new(StringComparer.OrdinalIgnoreCase);

    static ShaderAssets()
    {
        const string std = ShaderAsset.StandardVertex;
        ShaderAsset[] all =
        [
            new("Lit", std, "lit.frag"),
            new("Standard", std, "lit.frag"),
            new("Unlit", std, "unlit.frag"),
            new("UnlitTransparent", std, "unlit.frag", BlendMode.Alpha),
            new("Unlit Transparent Color", std, "unlit.frag", BlendMode.Alpha),
            new("Transparent", std, "unlit.frag", BlendMode.Alpha),
            new("UnlitAdditive", std, "unlit.frag", BlendMode.Additive),
            new("Additive", std, "unlit.frag", BlendMode.Additive),
            new("UnlitMultiply", std, "unlit.frag", BlendMode.Multiply),
            new("FogLayer", std, "foglayer.frag", BlendMode.Alpha),
            new("EnergySphere", "energysphere.vert", "energysphere.frag", BlendMode.Additive),
            new("WindDust", "winddust.vert", "unlit.frag", BlendMode.Alpha),
            new("Charging", std, "charging.frag", BlendMode.Additive),
            new("TrainBlur", std, "trainblur.frag"),
            new("ScanLight", std, "scanlight.frag", BlendMode.Additive),
            new("Fragments", std, "fragments.frag"),
        ];
        foreach (var asset in all)
            s_known[asset.Name] = asset;
    }

    /// <summary>The shader a material names ("Custom/Lit" is "Lit"); null when it is none of the game's own.</summary>
    public static ShaderAsset? Find(string shaderName)
    {
        var key = KeyOf(shaderName);
        return s_known.TryGetValue(key, out var asset) ? asset : null;
    }

    /// <summary>The last part of a path-like shader name.</summary>
    public static string KeyOf(string shaderName) =>
        shaderName.Contains('/') ? shaderName[(shaderName.LastIndexOf('/') + 1)..] : shaderName;

    /// <summary>The file name an unlisted shader's stages are looked for under, without the extension.</summary>
    public static string FileStem(string shaderName)
    {
        var chars = KeyOf(shaderName).Where(c => char.IsAsciiLetterOrDigit(c) || c == '_').Select(char.ToLowerInvariant).ToArray();
        return chars.Length == 0 ? "_" : new string(chars);
    }

    public static IEnumerable<ShaderAsset> All => s_known.Values;
}
