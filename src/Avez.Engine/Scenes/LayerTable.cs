namespace Avez.Engine;

/// <summary>The layer names of one loop (32 layers; the built-in ones named, the game names the others).</summary>
internal sealed class LayerTable
{
    private readonly string[] _names = CreateDefaultNames();

    /// <summary>Names a layer. Naming a built-in or already named layer differently is an error.</summary>
    public void Define(int layer, string name)
    {
        if (layer is < 0 or > 31)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31.");
        if (string.IsNullOrWhiteSpace(name))
            throw new ArgumentException("A layer needs a name.", nameof(name));
        var existing = _names[layer];
        if (existing.Length > 0 && existing != name)
            throw new EngineException($"Layer {layer} is already named '{existing}', not '{name}'.");
        var other = Array.IndexOf(_names, name);
        if (other >= 0 && other != layer)
            throw new EngineException($"The layer name '{name}' is already used by layer {other}.");
        _names[layer] = name;
    }

    public int NameToLayer(string name) => string.IsNullOrEmpty(name) ? -1 : Array.IndexOf(_names, name);

    public string LayerToName(int layer) => layer is < 0 or > 31 ? "" : _names[layer];

    private static string[] CreateDefaultNames()
    {
        var names = Enumerable.Repeat("", 32).ToArray();
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }
}
