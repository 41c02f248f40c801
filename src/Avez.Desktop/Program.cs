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
        if (options.ShowHelp)
        {
            Console.WriteLine(parsed.Message);
            return ExitCodes.Ok;
        }
        return DesktopHost.Run(options, Environment.GetEnvironmentVariable);
    }
}
