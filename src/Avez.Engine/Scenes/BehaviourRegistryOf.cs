namespace Avez.Engine;

/// <summary>
/// The enabled behaviours of type <typeparamref name="T"/>, in hierarchy order (loaded scenes in load order, then the
/// objects kept across loads; parents before their children, children in sibling order, an object's components in
/// their order): the set and the order <see cref="EngineObject.FindObjectsOfType{T}(List{T}, bool)"/> gives with the
/// disabled ones left out. Read <see cref="Count"/> first, then the items by index: the list holds still until a
/// behaviour is enabled or disabled. <see cref="Version"/> changes whenever the list does.
/// </summary>
public sealed class BehaviourRegistry<T> : BehaviourRegistry where T : Behaviour
{
    private readonly Dictionary<T, int> _places = new(ReferenceEqualityComparer.Instance);
    private T?[] _items = new T?[16];
    private long[] _keys = new long[16];
    private int _count;
    private bool _holes;
    private bool _unsorted;
    private int _sortedAt = -1;

    internal BehaviourRegistry(World world) : base(world) { }

    internal override Type ItemType => typeof(T);

    /// <summary>Changes whenever a behaviour joins or leaves the list, or the list changes order.</summary>
    public int Version { get; private set; }

    /// <summary>How many there are; brings the list up to date first.</summary>
    public int Count
    {
        get
        {
            Refresh();
            return _count;
        }
    }

    /// <summary>The behaviour at <paramref name="index"/>, after <see cref="Count"/> was read.</summary>
    public T this[int index] => (uint)index < (uint)_count ? _items[index]! : throw new ArgumentOutOfRangeException(nameof(index));

    internal override void Add(Behaviour behaviour)
    {
        var item = (T)behaviour;
        if (_places.ContainsKey(item))
            return;
        if (_count == _items.Length)
            Array.Resize(ref _items, _count * 2);
        _places[item] = _count;
        _items[_count++] = item;
        _unsorted = true;
        Version++;
    }

    internal override void Remove(Behaviour behaviour)
    {
        if (!_places.Remove((T)behaviour, out var place))
            return;
        // A hole, closed up at the next read, so leaving costs the same however long the list is.
        _items[place] = null;
        _holes = true;
        Version++;
    }

    private void Refresh()
    {
        if (_holes)
            Compact();
        if (_unsorted || _sortedAt != World.HierarchyVersion)
            Sort();
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var item = _items[read];
            if (item is null)
                continue;
            if (write != read)
            {
                _items[write] = item;
                _places[item] = write;
            }
            write++;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = false;
    }

    private void Sort()
    {
        _unsorted = false;
        _sortedAt = World.HierarchyVersion;
        if (_count < 2)
            return;
        World.EnsureHierarchyOrder();
        if (_keys.Length < _count)
            _keys = new long[_items.Length];
        var ordered = true;
        for (var i = 0; i < _count; i++)
        {
            _keys[i] = World.HierarchyKey(_items[i]!);
            if (i > 0 && _keys[i] < _keys[i - 1])
                ordered = false;
        }
        if (ordered)
            return;
        Array.Sort(_keys, _items, 0, _count);
        for (var i = 0; i < _count; i++)
            _places[_items[i]!] = i;
        Version++;
    }
}
