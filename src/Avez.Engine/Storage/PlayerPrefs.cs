
namespace Avez.Engine.Storage;

/// <summary>
/// Stored preferences: small int, float and string values by key, kept in "prefs.json" in the data folder. A key
/// holds one kind at a time; reading it as another kind gives the default. Changes are written at the end of the
/// frame they happen in and on <see cref="Save"/> (the disk work on a background thread, in order), and at exit
/// (before the loop goes), always atomically. A damaged file (bad JSON, a key given twice, a value its kind cannot
/// hold, a file over the size limit) gives the defaults, one warning, a kept ".damaged" copy and a clean rewrite; a
/// folder that cannot be written gives one logged error per failure and the game goes on with the values in memory.
/// </summary>
public static class PlayerPrefs
{
    private static PreferencesSystem Store => EngineLoop.Current.GetOrAddSystem<PreferencesSystem>();

    public static int GetInt(string key, int defaultValue = 0) => Store.Get(key, out var v) && v is int i ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) => Store.Get(key, out var v) && v is float f ? f : defaultValue;

    public static string GetString(string key, string defaultValue = "") => Store.Get(key, out var v) && v is string s ? s : defaultValue;

    public static void SetInt(string key, int value) => Store.Set(key, value);

    public static void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, "A stored preference must be a finite number.");
        Store.Set(key, value);
    }

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Store.Set(key, value);
    }

    public static bool HasKey(string key) => Store.Get(key, out _);

    public static void DeleteKey(string key) => Store.Delete(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes the preferences now if anything changed.</summary>
    public static void Save() => Store.Flush();
}
