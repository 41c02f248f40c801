namespace Avez.Engine.Rendering;

/// <summary>
/// One kind of shader value (floats, vectors, colours or textures) by property id, in the order first set.
/// <see cref="Ids"/> and <see cref="Values"/> line up, so a back end can walk them without allocating.
/// </summary>
public sealed class ShaderPropertyTable<T>
{
    private int[] _ids = new int[4];
    private T[] _values = new T[4];
    private readonly Dictionary<int, int> _slots = new();

    public int Count { get; private set; }

    public ReadOnlySpan<int> Ids => _ids.AsSpan(0, Count);

    public ReadOnlySpan<T> Values => _values.AsSpan(0, Count);

    public bool TryGetValue(int id, out T value)
    {
        if (_slots.TryGetValue(id, out var slot))
        {
            value = _values[slot];
            return true;
        }
        value = default!;
        return false;
    }

    public bool Contains(int id) => _slots.ContainsKey(id);

    internal void Set(int id, T value)
    {
        if (_slots.TryGetValue(id, out var slot))
        {
            _values[slot] = value;
            return;
        }
        if (Count == _ids.Length)
        {
            Array.Resize(ref _ids, Count * 2);
            Array.Resize(ref _values, Count * 2);
        }
        _ids[Count] = id;
        _values[Count] = value;
        _slots[id] = Count++;
    }

    internal void Clear()
    {
        Array.Clear(_values, 0, Count);
        _slots.Clear();
        Count = 0;
    }

    internal void CopyFrom(ShaderPropertyTable<T> other)
    {
        for (var i = 0; i < other.Count; i++)
            Set(other._ids[i], other._values[i]);
    }
}
