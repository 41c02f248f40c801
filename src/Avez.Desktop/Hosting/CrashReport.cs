using System.Globalization;

namespace Avez.Desktop;

/// <summary>
/// Writes what the game died of into the data folder, so a player can send it: the exception an unhandled error
/// carried, the version and the command line.
/// </summary>
internal static class CrashReport
{
    public const string FilePrefix = "crash-";

    /// <summary>Writes a report of <paramref name="exception"/> into <paramref name="folder"/>; returns its path, or null when it cannot be written.</summary>
    public static string? Write(string folder, object exception, IEnumerable<string> args)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var now = DateTime.Now;
            var path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{FilePrefix}{now:yyyyMMdd-HHmmss}-{Environment.ProcessId}.txt"));
            File.WriteAllText(path, string.Create(CultureInfo.InvariantCulture,
                $"{DesktopOptions.VersionText} crashed at {now:yyyy-MM-dd HH:mm:ss}{Environment.NewLine}"
                + $"command line: vovov-avez {string.Join(' ', args)}{Environment.NewLine}"
                + $"{Environment.OSVersion}, .NET {Environment.Version}{Environment.NewLine}{Environment.NewLine}{exception}{Environment.NewLine}"));
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>From here on, an exception nobody catches leaves a report in <paramref name="folder"/> and a line on stderr.</summary>
    public static void Install(string folder, IReadOnlyList<string> args)
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            var path = Write(folder, e.ExceptionObject, args);
            Console.Error.WriteLine(path is null
                ? "vovov-avez: the game crashed, and no crash report could be written."
                : $"vovov-avez: the game crashed; the report is {path}");
        };
    }
}
