using Avez.Engine.Content;

namespace Avez.Engine.Scripting;

/// <summary>
/// An array variable whose items are all of one kind (<see cref="ElementKind"/>). Items are stored as unnamed
/// values of that kind, so content writes them like any other value. Copying an array copies its items.
/// </summary>
[Serializable, ContentType]
public sealed class FsmArray : FsmVar
{
    public FsmVariableKind ElementKind = FsmVariableKind.GameObject;

    /// <summary>The items, each an unnamed value of <see cref="ElementKind"/>.</summary>
    public List<FsmVar> Items = new();

    public override FsmVariableKind Kind => FsmVariableKind.Array;

    public int Length => Items.Count;

    /// <summary>The items' values, boxed, as a new array.</summary>
    public override object? BoxedValue
    {
        get
        {
            var values = new object?[Items.Count];
            for (var i = 0; i < values.Length; i++)
                values[i] = Items[i].BoxedValue;
            return values;
        }
        set
        {
            if (value is not System.Collections.IEnumerable sequence || value is string)
                throw new FsmVariableException($"The Array variable '{Name}' cannot hold a {value?.GetType().Name ?? "null"} value.");
            var items = new List<FsmVar>();
            foreach (var item in sequence)
            {
                var element = FsmVar.Create(ElementKind);
                element.BoxedValue = item;
                items.Add(element);
            }
            Items = items;
        }
    }

    public object? GetValue(int index) => Items[index].BoxedValue;

    public void SetValue(int index, object? value) => Items[index].BoxedValue = value;

    /// <summary>The item at <paramref name="index"/>; throws when the array holds another kind.</summary>
    public T Get<T>(int index)
    {
        if (Items[index] is FsmVar<T> typed)
            return typed.Value;
        throw WrongKind(typeof(T));
    }

    public void Set<T>(int index, T value)
    {
        if (Items[index] is not FsmVar<T> typed)
            throw WrongKind(typeof(T));
        typed.Value = value;
    }

    public void Add<T>(T value)
    {
        var element = FsmVar.Create(ElementKind);
        if (element is not FsmVar<T> typed)
            throw WrongKind(typeof(T));
        typed.Value = value;
        Items.Add(element);
    }

    public void RemoveAt(int index) => Items.RemoveAt(index);

    public void Clear() => Items.Clear();

    /// <summary>Grows (with default values) or shrinks the array to <paramref name="length"/> items.</summary>
    public void Resize(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        if (length < Items.Count)
            Items.RemoveRange(length, Items.Count - length);
        while (Items.Count < length)
            Items.Add(FsmVar.Create(ElementKind));
    }

    public override bool TryCopyFrom(FsmVar source)
    {
        if (source is not FsmArray other || other.ElementKind != ElementKind)
            return false;
        if (ReferenceEquals(other, this))
            return true;
        // Reuse the items we have, so copying an array of the same length allocates nothing.
        if (Items.Count > other.Items.Count)
            Items.RemoveRange(other.Items.Count, Items.Count - other.Items.Count);
        for (var i = 0; i < other.Items.Count; i++)
        {
            if (i < Items.Count && Items[i].TryCopyFrom(other.Items[i]))
                continue;
            var copy = other.Items[i].CloneValue();
            copy.Name = "";
            if (i < Items.Count)
                Items[i] = copy;
            else
                Items.Add(copy);
        }
        return true;
    }

    public override FsmVar CloneValue()
    {
        var copy = (FsmArray)MemberwiseClone();
        copy.Items = new List<FsmVar>(Items.Count);
        foreach (var item in Items)
            copy.Items.Add(item.CloneValue());
        return copy;
    }

    private protected override string KindDetail(FsmVar source) =>
        source is FsmArray other ? $" (items of kind {other.ElementKind} into items of kind {ElementKind})" : "";

    private FsmVariableException WrongKind(Type type) =>
        new($"The Array variable '{Name}' holds {ElementKind} items, not {type.Name} values.");
}
