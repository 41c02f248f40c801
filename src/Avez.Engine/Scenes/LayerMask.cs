namespace Avez.Engine;

/// <summary>
/// A set of layers as a bit mask, and the project's table of layer names (32 layers; 0 "Default",
/// 1 "TransparentFX", 2 "Ignore Raycast", 4 "Water" and 5 "UI" are built in, the game names the others).
/// </summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    private static readonly object s_lock = new();
    private static readonly string[] s_names = CreateDefaultNames();

    public LayerMask(int value) => Value = value;

    public int Value { get; }

    /// <summary>Every layer.</summary>
    public static LayerMask Everything => new(-1);

    public static LayerMask Nothing => new(0);

    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    /// <summary>Names a layer. Naming a built-in or already named layer differently is an error.</summary>
    public static void Define(int layer, string name)
    {
        if (layer is < 0 or > 31)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31.");
        if (string.IsNullOrWhiteSpace(name))
            throw new ArgumentException("A layer needs a name.", nameof(name));
        lock (s_lock)
        {
            var existing = s_names[layer];
            if (existing.Length > 0 && existing != name)
                throw new EngineException($"Layer {layer} is already named '{existing}', not '{name}'.");
            var other = Array.IndexOf(s_names, name);
            if (other >= 0 && other != layer)
                throw new EngineException($"The layer name '{name}' is already used by layer {other}.");
            s_names[layer] = name;
        }
    }

    /// <summary>The index of a named layer, or -1.</summary>
    public static int NameToLayer(string name)
    {
        lock (s_lock)
            return string.IsNullOrEmpty(name) ? -1 : Array.IndexOf(s_names, name);
    }

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public static string LayerToName(int layer)
    {
        if (layer is < 0 or > 31)
            return "";
        lock (s_lock)
            return s_names[layer];
    }

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static LayerMask GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer >= 0)
                mask |= 1 << layer;
        }
        return new LayerMask(mask);
    }

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public bool Equals(LayerMask other) => Value == other.Value;

    public override bool Equals(object? obj) => obj is LayerMask other && Equals(other);

    public override int GetHashCode() => Value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;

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
