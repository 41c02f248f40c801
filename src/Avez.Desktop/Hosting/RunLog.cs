using System.Globalization;
using Avez.Engine;

namespace Avez.Desktop;

/// <summary>
/// The game's log file in the data folder, each line stamped with the local time. The last run's log is kept beside
/// it as <see cref="PreviousFileName"/>. A marker file lives while the game runs and goes when it exits; finding it
/// at start means the last run crashed or was killed, and the new log says so.
/// </summary>
internal sealed class RunLog : ILogSink, IDisposable
{
    public const string FileName = "vovov-avez.log";
    public const string PreviousFileName = "vovov-avez.previous.log";
    public const string RunningFileName = "vovov-avez.running";

    private readonly LogFile _file;
    private readonly string _marker;
    private readonly EngineLog _log;

    private RunLog(EngineLog log, LogFile file, string path, string marker)
    {
        _log = log;
        _file = file;
        FilePath = path;
        _marker = marker;
    }

    public string FilePath { get; }

    /// <summary>Opens the log in <paramref name="folder"/> and adds it to <paramref name="log"/>; null (and a word on stderr) when the folder cannot be written.</summary>
    public static RunLog? Start(string folder, EngineLog log)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, FileName);
            // A link at the log's name is removed, never followed or kept: writing through it would truncate its target.
            var wasLink = new FileInfo(path).LinkTarget is not null;
            if (wasLink)
                File.Delete(path);
            else if (File.Exists(path))
                File.Move(path, Path.Combine(folder, PreviousFileName), overwrite: true);
            var marker = Path.Combine(folder, RunningFileName);
            var lastRunEnded = !File.Exists(marker);
            var lastStart = lastRunEnded ? "" : File.ReadAllText(marker).Trim();
            File.WriteAllText(marker, string.Create(CultureInfo.InvariantCulture, $"process {Environment.ProcessId}, started {DateTime.Now:yyyy-MM-dd HH:mm:ss}{Environment.NewLine}"));
            var file = LogFile.Create(path, problem => Console.Error.WriteLine($"vovov-avez: {problem}."));
            var runLog = new RunLog(log, file, path, marker);
            log.AddSink(runLog);
            if (wasLink || file.ReplacedLink)
                log.Write(new LogEntry(LogLevel.Warning, $"{path} was a link; it is replaced by a regular log file (the link's target is left alone)."));
            if (!lastRunEnded)
                log.Write(new LogEntry(LogLevel.Warning, $"The last run ({lastStart}) did not exit cleanly: it crashed or was killed. Its log is {PreviousFileName}; a crash report, if any, is a {CrashReport.FilePrefix}*.txt file here."));
            return runLog;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"vovov-avez: cannot write a log file in {folder} ({ex.Message}).");
            return null;
        }
    }

    public void Write(in LogEntry entry) =>
        _file.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {entry}"));

    /// <summary>Closes the log; the run ended by itself, so the marker goes.</summary>
    public void Dispose()
    {
        _log.RemoveSink(this);
        _file.Dispose();
        try
        {
            File.Delete(_marker);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"vovov-avez: cannot remove {_marker} ({ex.Message}); the next start will think this run crashed.");
        }
    }
}
