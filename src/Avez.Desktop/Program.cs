/*
 * Parses the command line and hands the process to the first mode it asks for, whose result
 * becomes the exit code. The checks run in order, so help wins over listing scenes and a sim bench
 * wins over a replay. When none of them matches, control falls through to DesktopHost.
 */
namespace Avez.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var parsed = DesktopOptions.Parse(args, Environment.GetEnvironmentVariable);
        if (parsed.Options is not { } options)
        {
            Console.Error.WriteLine(parsed.Message);
            return ExitCodes.BadCommandLine;
        }
        CrashReport.Install(options.DataDirectory, args);
        // What needs no window runs before any window or loop exists.
        if (options.ShowHelp || options.ShowVersion)
        {
            Console.WriteLine(parsed.Message);
            return ExitCodes.Ok;
        }
        if (options.ListScenes)
            return SceneChoice.Print(options.ContentDirectory, Console.Out);
        if (options.ValidateContent)
            return ContentCheck.Run(options.ContentDirectory, Console.Out);
        // Comes after listing and validating, so both still run on a folder this check rejects,
        // while the bench, replay and host below do not start.
        if (ContentCheck.EmptyFolderProblem(options.ContentDirectory) is { } empty)
        {
            Console.Error.WriteLine($"vovov-avez: {empty}");
            return ExitCodes.Failed;
        }
        if (options.BenchKind == "sim")
            return SimBench.Run(options.ContentDirectory, options.Scene, options.DataDirectory, options.Frames, Console.Out);
        if (options.ReplayPath is not null)
            return Replay.ReplayRun.Run(options, Environment.GetEnvironmentVariable);
        return DesktopHost.Run(options, Environment.GetEnvironmentVariable);
    }
}
