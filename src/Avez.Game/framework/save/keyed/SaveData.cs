namespace SaveSystem;

/// <summary>A keyed store of small values (int, float, bool, string, or nested tables of them).</summary>
[Serializable]
public sealed class SaveData
{
    public Dictionary<string, object> m_Data = new(StringComparer.Ordinal);

    /// <summary>Sets the entry for <paramref name="key"/>, replacing any earlier one.</summary>
    public void AddData<T>(string key, T data)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(data);
        m_Data[key] = data;
    }

    /// <summary>The entry as <typeparamref name="T"/>, or a new <typeparamref name="T"/> when the key is absent (or holds another kind).</summary>
    public T GetData<T>(string key) =>
        m_Data.TryGetValue(key, out var value) && value is T typed ? typed : Fresh<T>();

    /// <summary>A new value of <typeparamref name="T"/>: its default constructor, or "" for a string.</summary>
    internal static T Fresh<T>()
    {
        if (typeof(T) == typeof(string))
            return (T)(object)"";
        if (typeof(T).IsValueType || typeof(T).GetConstructor(Type.EmptyTypes) is not null)
            return Activator.CreateInstance<T>();
        throw new InvalidOperationException($"A {typeof(T).Name} cannot be made fresh: it has no parameterless constructor.");
    }

    public int Count => m_Data.Count;
}
