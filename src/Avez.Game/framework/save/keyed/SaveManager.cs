using Avez.Engine;
using QuarlFramework.Core.Save;

namespace SaveSystem;

/// <summary>
/// A generic keyed save built on the same file store as the game's save record, in files of its own
/// ("keyed.save_0", slot preference "keyed.save_KEY") so the two never overwrite each other's record.
/// </summary>
public sealed class SaveManager
{
    public const string FileName = "keyed.save";

    public SaveData m_Data = new();
    public float m_LastSaveTime;
    private bool m_Loaded;

    /// <summary>The manager of the running game, created on first use.</summary>
    public static SaveManager Instance => EngineLoop.Current.GetOrAddService<Holder>().Manager;

    public float LastSaveTime
    {
        get => m_LastSaveTime;
        set => m_LastSaveTime = value;
    }

    /// <summary>A table has been loaded, empty or not (a first start loads an empty one).</summary>
    public bool DataLoaded => m_Loaded;

    public void Load()
    {
        m_Data = SaveLoad.Load<SaveData>(FileName);
        m_Loaded = true;
    }

    public void LoadData() => Load();

    public void Save() => SaveLoad.Save(m_Data, FileName);

    public void SaveData() => Save();

    public void DeleteData() => SaveLoad.Delete(FileName);

    /// <summary>The value under <paramref name="key"/>, created (and kept) with its default when absent.</summary>
    public T BindData<T>(string key)
    {
        if (!DataLoaded)
        {
            Debug.LogError("[SaveLoad] Data has not been loaded.");
            return SaveSystem.SaveData.Fresh<T>();
        }
        return _BindData<T>(m_Data, key);
    }

    public static T _BindData<T>(SaveData data, string key)
    {
        ArgumentNullException.ThrowIfNull(data);
        var value = data.GetData<T>(key);
        data.AddData(key, value);
        return value;
    }

    private sealed class Holder
    {
        public SaveManager Manager { get; } = new();
    }
}
