using Avez.Engine;
using Avez.Engine.Storage;

namespace QuarlFramework.Core.Save;

/// <summary>
/// The framework's file store: writes one record to a save file in the persistent data folder, picks the file by a
/// slot number kept in the stored preferences, and recovers from a damaged file. The settings live with the running
/// game loop, so two loops (two tests) never share them.
/// <para>
/// Saves are written atomically (a temporary file in the same folder, flushed to disk, renamed over the old one).
/// A save that cannot be written is logged as an error and the game goes on with the record in memory; the slot
/// preference only moves once the file is in place, so a failed save never points the next load at a missing file.
/// </para>
/// </summary>
public static class SaveLoad
{
    public const string KEY_CODE = "_KEY";

    private static SaveLoadSettings Settings => EngineLoop.Current.GetOrAddService<SaveLoadSettings>();

    /// <summary>Number of rotating save slots (1 in this game).</summary>
    public static int MAX_SAVES
    {
        get => Settings.MaxSaves;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            Settings.MaxSaves = value;
        }
    }

    /// <summary>The base file name ("game.save").</summary>
    public static string m_SaveFilename => Settings.SaveFilename;

    /// <summary>The folder of the save files, ending in a separator.</summary>
    public static string m_SavePath => Settings.SavePath ?? DataFolder.Current + Path.DirectorySeparatorChar;

    public static void SetSaveFilename(string filename) => Settings.SaveFilename = filename + ".save";

    public static void SetSavePath(string path) => Settings.SavePath = path;

    private static string SlotKey => m_SaveFilename + KEY_CODE;

    public static int GetCurrentSaveKeySlot() => PlayerPrefs.GetInt(SlotKey, 0);

    public static int GetNextSaveKeySlot() => (PlayerPrefs.GetInt(SlotKey, 0) + 1) % MAX_SAVES;

    /// <summary>The current slot's file name; the slot preference exists afterwards.</summary>
    public static string GetCurrentSaveKey()
    {
        var slot = PlayerPrefs.GetInt(SlotKey, 0);
        PlayerPrefs.SetInt(SlotKey, slot);
        return FileNameOf(slot);
    }

    /// <summary>Moves the slot preference to the next slot (0 when there was none) and returns that slot's file name.</summary>
    public static string GetNextSaveKey()
    {
        var slot = NextSlot();
        PlayerPrefs.SetInt(SlotKey, slot);
        return FileNameOf(slot);
    }

    /// <summary>Writes <paramref name="data"/> to the next slot. Returns false (after logging an error) when it could not be written.</summary>
    public static bool Save<T>(T data) where T : class
    {
        ArgumentNullException.ThrowIfNull(data);
        var slot = NextSlot();
        var path = m_SavePath + FileNameOf(slot);
        try
        {
            AtomicFile.WriteAllBytes(DataFolder.CurrentFiles, path, SaveFileCodec.Encode(data));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or NotSupportedException or ArgumentException)
        {
            Log.Error($"[SAVE] The game could not be saved to {path}: {ex.Message}");
            return false;
        }
        PlayerPrefs.SetInt(SlotKey, slot);
        PlayerPrefs.Save();
        return true;
    }

    /// <summary>The record in the current slot; a fresh one when the file is missing, or damaged with nowhere else to look.</summary>
    public static T Load<T>() where T : class, new()
    {
        var data = new T();
        try
        {
            return LoadData<T>(GetCurrentSaveKey());
        }
        catch (SaveDataDamagedException)
        {
            var current = GetCurrentSaveKeySlot();
            if (GetNextSaveKeySlot() == current)
                return data;
            do
            {
                if (TryLoadingNext(ref data))
                    break;
            }
            while (GetCurrentSaveKeySlot() != current);
            return data;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new T();
        }
    }

    /// <summary>Reads the record in <paramref name="fileName"/> (inside the save folder).</summary>
    /// <exception cref="FileNotFoundException">There is no such file.</exception>
    /// <exception cref="SaveDataDamagedException">The file does not hold a record of type <typeparamref name="T"/>.</exception>
    public static T LoadData<T>(string fileName) where T : class, new()
    {
        var path = m_SavePath + fileName;
        if (!File.Exists(path))
            throw new FileNotFoundException($"There is no save file {path}.", path);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > SaveFileCodec.MaxFileBytes)
            throw new SaveDataDamagedException($"The save file {path} is {stream.Length} bytes, over the {SaveFileCodec.MaxFileBytes}-byte limit.");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return SaveFileCodec.Decode<T>(bytes);
    }

    /// <summary>Moves to the next slot and tries its file; false (and a fresh record) when that fails too.</summary>
    public static bool TryLoadingNext<T>(ref T data) where T : class, new()
    {
        Debug.Log("Save file is damaged. Will try to load another one.");
        try
        {
            data = LoadData<T>(GetNextSaveKey());
            return true;
        }
        catch (Exception ex) when (ex is SaveDataDamagedException or IOException or UnauthorizedAccessException)
        {
            Debug.Log("[SAVE] Creating a new one.");
            data = new T();
            return false;
        }
    }

    /// <summary>The record in the file named after the save without a slot number.</summary>
    public static T LoadFromFile<T>() where T : class, new() => LoadData<T>(m_SaveFilename);

    /// <summary>Deletes every slot's file; the slot preference stays.</summary>
    public static void Delete()
    {
        for (var slot = 0; slot < MAX_SAVES; slot++)
        {
            var path = m_SavePath + FileNameOf(slot);
            try
            {
                if (File.Exists(path))
                    File.Delete(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"[SAVE] The save file {path} could not be deleted: {ex.Message}");
            }
        }
    }

    private static int NextSlot() => PlayerPrefs.HasKey(SlotKey) ? (PlayerPrefs.GetInt(SlotKey) + 1) % MAX_SAVES : 0;

    private static string FileNameOf(int slot) => m_SaveFilename + "_" + slot.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>The save store's settings for one game loop.</summary>
public sealed class SaveLoadSettings
{
    public int MaxSaves = 1;
    public string SaveFilename = "game.save";
    public string? SavePath;
}
