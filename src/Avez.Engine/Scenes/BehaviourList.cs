namespace Avez.Engine;

/// <summary>
/// The behaviours that receive one per-frame call, kept in execution order. Removal leaves a hole that is compacted
/// before the next pass; behaviours added during a pass are not called until the next one.
/// </summary>
internal sealed class BehaviourList
{
    private static readonly Comparison<Behaviour?> s_order = (a, b) =>
    {
        var c = a!.TypeInfo.Order.CompareTo(b!.TypeInfo.Order);
        return c != 0 ? c : a._sequence.CompareTo(b._sequence);
    };

    private readonly Slot _slot;
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private bool _needsSort;
    private bool _hasHoles;

    public BehaviourList(Slot slot) => _slot = slot;

    public enum Slot
    {
        Update,
        LateUpdate,
        FixedUpdate,
        PostRender,
    }

    public const int SlotCount = 4;

    public int Count => _count;

    public void Add(Behaviour b)
    {
        ref var place = ref PlaceOf(b);
        if (place != 0)
            return;
        if (_count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        if (_count > 0 && s_order(_items[_count - 1] ?? b, b) > 0)
            _needsSort = true;
        _items[_count++] = b;
        place = _count;
    }

    public void Remove(Behaviour b)
    {
        ref var place = ref PlaceOf(b);
        if (place == 0)
            return;
        _items[place - 1] = null;
        place = 0;
        _hasHoles = true;
    }

    /// <summary>Compacts and sorts; call only between passes.</summary>
    public void Prepare()
    {
        if (_hasHoles)
        {
            var write = 0;
            for (var read = 0; read < _count; read++)
            {
                var b = _items[read];
                if (b is null)
                    continue;
                _items[write++] = b;
                PlaceOf(b) = write;
            }
            Array.Clear(_items, write, _count - write);
            _count = write;
            _hasHoles = false;
        }
        if (_needsSort)
        {
            // A span sort with the cached comparison: Array.Sort with a comparer makes a new delegate on every call,
            // and this runs whenever a behaviour joins (each bullet taken from its pool).
            _items.AsSpan(0, _count).Sort(s_order);
            for (var i = 0; i < _count; i++)
                PlaceOf(_items[i]!) = i + 1;
            _needsSort = false;
        }
    }

    /// <summary>The number of entries to walk in this pass; entries may be null.</summary>
    public int PassLength => _count;

    public Behaviour? this[int index] => _items[index];

    // Index + 1 in this list, 0 when not in it.
    private ref int PlaceOf(Behaviour b) => ref b._listSlots[(int)_slot];
}
