using QuarlFramework.Core.Save;

namespace SaveSystem;

/// <summary>A keyed store of small values: numbers, bools, strings, and lists and string-keyed tables of them.</summary>
[Serializable]
public sealed class SaveData
{
    public Dictionary<string, object> m_Data = new(StringComparer.Ordinal);

    /// <summary>
    /// Sets the entry for <paramref name="key"/>, replacing any earlier one. A value the save file cannot hold is
    /// refused with an error (one such value would make every later save fail); null stores nothing.
    /// </summary>
    public void AddData<T>(string key, T data)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (data is null)
        {
            Debug.LogWarning("[SaveData] No value was given for the key " + key + "; nothing is stored.");
            return;
        }
        if (SaveFileCodec.WhyNotStorable(data) is { } problem)
        {
            Debug.LogError("[SaveData] The key " + key + " cannot hold a " + data.GetType() + ": " + problem + " It is not stored.");
            return;
        }
        m_Data[key] = data;
    }

    /// <summary>The entry as <typeparamref name="T"/>, or a new <typeparamref name="T"/> when the key is absent (or holds another kind).</summary>
    public T GetData<T>(string key)
    {
        if (!m_Data.TryGetValue(key, out var value))
            return Fresh<T>();
        if (value is T typed)
            return typed;
        Debug.LogWarning("[SaveData] The key " + key + " holds a " + value?.GetType() + ", not a " + typeof(T) + "; a fresh value is used.");
        return Fresh<T>();
    }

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
