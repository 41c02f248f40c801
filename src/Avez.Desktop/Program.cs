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
        // What needs no window runs before any window or loop exists.
        if (options.ShowHelp)
        {
            Console.WriteLine(parsed.Message);
            return ExitCodes.Ok;
        }
        if (options.ValidateContent)
            return ContentCheck.Run(options.ContentDirectory, Console.Out);
        if (ContentCheck.EmptyFolderProblem(options.ContentDirectory) is { } empty)
        {
            Console.Error.WriteLine($"vovov-avez: {empty}");
            return ExitCodes.Failed;
        }
        if (options.BenchKind == "sim")
            return SimBench.Run(options.ContentDirectory, options.Scene, options.DataDirectory, Console.Out);
        return DesktopHost.Run(options, Environment.GetEnvironmentVariable);
    }
}
