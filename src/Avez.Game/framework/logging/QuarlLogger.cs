/*
 * Log builds one tagged line and sends it to the game's log, to a file, or to both, as Verbose and
 * WriteToFile say. The file path is cached and rebuilt when the folder or name is set, so a change
 * applies from the next line written. Verbose output goes through Debug.Log and so also needs
 * development messages switched on.
 */
using System.Globalization;

namespace QuarlFramework.Utils;

/// <summary>An optional append-only development log file with tags and time stamps. Off by default.</summary>
public static class QuarlLogger
{
    /// <summary>
    /// Held over the folder check and the append, so two threads logging here do not open the file
    /// at once.
    /// </summary>
    private static readonly object s_lock = new();
    private static string _FileFolder = "Logs";
    private static string _FileName = "QuarlLog";
    private static string _TagDefault = "LOG";
    /// <summary>
    /// Has to equal what UpdatePath builds from the default folder and name, since it is used as it
    /// stands until one of them is set.
    /// </summary>
    private static string _FilePath = "Logs/QuarlLog.log";

    public static bool WriteToFile;
    public static bool Verbose;
    public static bool UseTime;
    /// <summary>
    /// Day before month on a twelve-hour clock: 14:05 is written as 02:05:00 PM.
    /// </summary>
    public static string datePatt = "d/M/yyyy hh:mm:ss tt";
    public static string datePattFile = "d_M_yyyy hh_mm_ss tt";

    public static string FileFolder
    {
        get => _FileFolder;
        set { _FileFolder = value; UpdatePath(); }
    }

    public static string FileName
    {
        get => _FileName;
        set { _FileName = value; UpdatePath(); }
    }

    public static string TagDefault
    {
        get => _TagDefault;
        set => _TagDefault = value;
    }

    public static string FilePath => _FilePath;

    public static void Log(string message) => Log(TagDefault, message);

    public static void Log(string tag, string message)
    {
        if (!WriteToFile && !Verbose)
            return;
        string line = FormatLine(tag, message, UseTime ? DateTime.Now : null);
        if (Verbose)
            Debug.Log(line);
        if (WriteToFile)
        {
            lock (s_lock)
            {
                CheckFolder();
                // Opened for each line and disposed before the lock is released, so the line is
                // flushed before another thread can append.
                using var writer = new StreamWriter(_FilePath, append: true);
                writer.WriteLine(line);
            }
        }
    }

    /// <summary>The line as written: "[TAG] time --------- message", or without the time.</summary>
    public static string FormatLine(string tag, string message, DateTime? time) =>
        time is { } t
            ? string.Format(CultureInfo.InvariantCulture, "[{0}] {1} --------- {2}", tag, t.ToString(datePatt, CultureInfo.InvariantCulture), message)
            : string.Format(CultureInfo.InvariantCulture, "[{0}] --------- {1}", tag, message);

    public static void CheckFolder()
    {
        if (!Directory.Exists(_FileFolder))
            Directory.CreateDirectory(_FileFolder);
    }

    private static void UpdatePath() => _FilePath = _FileFolder + "/" + _FileName + ".log";
}
