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
/// A damaged file (checksum, layout or values) is logged as a warning naming what is wrong, kept beside the slot as
/// ".damaged", and a fresh record (or an older slot) is used; a record whose values its class refuses is never written.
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

    private static string SlotKey(string baseName) => baseName + KEY_CODE;

    public static int GetCurrentSaveKeySlot() => CurrentSlot(m_SaveFilename);

    public static int GetNextSaveKeySlot() => (CurrentSlot(m_SaveFilename) + 1) % MAX_SAVES;

    /// <summary>The current slot's file name; the slot preference exists afterwards.</summary>
    public static string GetCurrentSaveKey() => CurrentSaveKey(m_SaveFilename);

    /// <summary>Moves the slot preference to the next slot (0 when there was none) and returns that slot's file name.</summary>
    public static string GetNextSaveKey() => NextSaveKey(m_SaveFilename);

    /// <summary>Writes <paramref name="data"/> to the next slot. Returns false (after logging an error) when it could not be written.</summary>
    public static bool Save<T>(T data) where T : class => Save(data, m_SaveFilename);

    /// <summary>
    /// Writes <paramref name="data"/> to the next slot of the files named <paramref name="baseName"/> + "_" + slot,
    /// whose slot preference is <paramref name="baseName"/> + "_KEY". Returns false (after logging an error) when it
    /// could not be written.
    /// </summary>
    public static bool Save<T>(T data, string baseName) where T : class
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentException.ThrowIfNullOrEmpty(baseName);
        var slot = NextSlot(baseName);
        var path = m_SavePath + FileNameOf(baseName, slot);
        // A record the loader would refuse as damaged must not replace a good file.
        if (data is ISaveRecordCheck check && check.WhyDamaged() is { } problem)
        {
            Log.Error($"[SAVE] The game was not saved to {path}: {problem}.");
            return false;
        }
        try
        {
            AtomicFile.WriteAllBytes(DataFolder.CurrentFiles, path, SaveFileCodec.Encode(data));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or NotSupportedException or ArgumentException)
        {
            Log.Error($"[SAVE] The game could not be saved to {path}: {ex.Message}");
            return false;
        }
        PlayerPrefs.SetInt(SlotKey(baseName), slot);
        PlayerPrefs.Save();
        return true;
    }

    /// <summary>The record in the current slot; a fresh one when the file is missing, or damaged with nowhere else to look.</summary>
    public static T Load<T>() where T : class, new() => Load<T>(m_SaveFilename);

    /// <summary>
    /// <see cref="Load{T}()"/> for the files named <paramref name="baseName"/>. A damaged file is logged as a warning
    /// naming what is wrong with it and kept beside it as ".damaged" before a fresh record (or an older slot) is used.
    /// </summary>
    public static T Load<T>(string baseName) where T : class, new()
    {
        ArgumentException.ThrowIfNullOrEmpty(baseName);
        var data = new T();
        var key = CurrentSaveKey(baseName);
        try
        {
            return LoadData<T>(key);
        }
        catch (SaveDataDamagedException ex)
        {
            ReportDamaged(key, ex);
            var current = CurrentSlot(baseName);
            if ((current + 1) % MAX_SAVES == current)
                return data;
            do
            {
                if (TryLoadingNext(ref data, baseName))
                    break;
            }
            while (CurrentSlot(baseName) != current);
            return data;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (ex is not FileNotFoundException)
                Log.Warning($"[SAVE] The save file {m_SavePath + key} could not be read ({ex.Message}); starting with a fresh record.");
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
    public static bool TryLoadingNext<T>(ref T data) where T : class, new() => TryLoadingNext(ref data, m_SaveFilename);

    private static bool TryLoadingNext<T>(ref T data, string baseName) where T : class, new()
    {
        Debug.Log("Save file is damaged. Will try to load another one.");
        var key = NextSaveKey(baseName);
        try
        {
            data = LoadData<T>(key);
            return true;
        }
        catch (Exception ex) when (ex is SaveDataDamagedException or IOException or UnauthorizedAccessException)
        {
            if (ex is SaveDataDamagedException damaged)
                ReportDamaged(key, damaged);
            Debug.Log("[SAVE] Creating a new one.");
            data = new T();
            return false;
        }
    }

    /// <summary>The record in the file named after the save without a slot number.</summary>
    public static T LoadFromFile<T>() where T : class, new() => LoadData<T>(m_SaveFilename);

    /// <summary>Deletes every slot's file; the slot preference stays.</summary>
    public static void Delete() => Delete(m_SaveFilename);

    /// <summary>Deletes every slot's file of the files named <paramref name="baseName"/>; the slot preference stays.</summary>
    public static void Delete(string baseName)
    {
        for (var slot = 0; slot < MAX_SAVES; slot++)
        {
            var path = m_SavePath + FileNameOf(baseName, slot);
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

    // The next save overwrites a damaged file: keep it, and say why it was not loaded.
    private static void ReportDamaged(string fileName, SaveDataDamagedException ex)
    {
        var path = m_SavePath + fileName;
        var kept = DamagedFile.Keep(path) is { } failed ? $"a copy could not be kept: {failed}" : $"it is kept as {fileName}{DamagedFile.Suffix}";
        Log.Warning($"[SAVE] The save file {path} is damaged: {ex.Message} Starting fresh ({kept}).");
    }

    private static int CurrentSlot(string baseName) => PlayerPrefs.GetInt(SlotKey(baseName), 0);

    private static string CurrentSaveKey(string baseName)
    {
        var slot = CurrentSlot(baseName);
        PlayerPrefs.SetInt(SlotKey(baseName), slot);
        return FileNameOf(baseName, slot);
    }

    private static string NextSaveKey(string baseName)
    {
        var slot = NextSlot(baseName);
        PlayerPrefs.SetInt(SlotKey(baseName), slot);
        return FileNameOf(baseName, slot);
    }

    private static int NextSlot(string baseName) => PlayerPrefs.HasKey(SlotKey(baseName)) ? (PlayerPrefs.GetInt(SlotKey(baseName)) + 1) % MAX_SAVES : 0;

    private static string FileNameOf(string baseName, int slot) => baseName + "_" + slot.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>The save store's settings for one game loop.</summary>
public sealed class SaveLoadSettings
{
    public int MaxSaves = 1;
    public string SaveFilename = "game.save";
    public string? SavePath;
}
