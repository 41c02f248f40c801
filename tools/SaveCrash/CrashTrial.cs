using System.Diagnostics;
using System.Globalization;
using Avez.Engine;
using Avez.Engine.Storage;
using Player.Save;

namespace Avez.Tools.SaveCrash;

/// <summary>
/// One kill: a child process saves in a loop (<see cref="SaveLoop"/>) and is killed after a random number of saves
/// and a random spin more, so the kill lands anywhere in a save. The save must then load as the last record the
/// child reported or the one it was writing, with no warning, and no temporary file may survive the next start.
/// Whatever the moment of the kill, that holds; nothing here depends on how fast the machine is.
/// </summary>
public static class CrashTrial
{
    /// <param name="Lost">What went wrong, or null when the save survived the kill.</param>
    public readonly record struct Result(long SavesReported, string? Lost);

    public static Result Run(Random random)
    {
        var folder = Directory.CreateTempSubdirectory("avez-save-crash-").FullName;
        try
        {
            var reported = KillChildAfter(folder, random.Next(0, 12), random.Next(0, 200_000));
            return new Result(reported, Check(folder, reported));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static long KillChildAfter(string folder, int saves, int spins)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(CrashTrial).Assembly.Location);
        start.ArgumentList.Add("child");
        start.ArgumentList.Add(folder);
        using var child = Process.Start(start) ?? throw new InvalidOperationException("The save loop could not be started.");
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        var stdout = child.StandardOutput;
        long reported = 0;
        var seen = -1;
        while (seen < saves && stdout.ReadLine() is { } line)
        {
            seen++;
            if (line != "ready")
                reported = long.Parse(line, CultureInfo.InvariantCulture);
        }
        Thread.SpinWait(spins);
        child.Kill();
        // What it printed before it died: every save it finished.
        while (stdout.ReadLine() is { } line)
        {
            if (line != "ready")
                reported = long.Parse(line, CultureInfo.InvariantCulture);
        }
        child.WaitForExit();
        if (seen < saves)
            throw new InvalidOperationException($"The save loop ended by itself (exit {child.ExitCode}).");
        return reported;
    }

    private static string? Check(string folder, long reported)
    {
        using var host = new HeadlessHost();
        DataFolder.Use(folder);
        var controller = new SaveController();
        controller.Init();
        var loaded = (controller.CurrentLevel, controller.RobotHealth);
        var problems = host.LogSink.Problems.Select(e => e.Message).ToList();
        var leftovers = Directory.GetFiles(folder, "*.tmp");
        var old = reported == 0 ? (0, 100) : SaveLoop.RecordOf(reported);
        var next = SaveLoop.RecordOf(reported + 1);
        if (loaded != old && loaded != next)
            return $"after {reported} saves the save loads as {loaded}, neither {old} nor {next}";
        if (problems.Count > 0)
            return $"after {reported} saves: {string.Join("; ", problems)}";
        if (leftovers.Length > 0)
            return $"after {reported} saves {leftovers.Length} temporary files survive the next start";
        return null;
    }

    private static string DotnetHost()
    {
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host))
            return host;
        if (Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet")
            return self;
        return "dotnet";
    }
}
