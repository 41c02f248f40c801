using System.Diagnostics;
using System.Globalization;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Game;

namespace Avez.Desktop;

/// <summary>
/// <c>--bench sim</c>: runs a scene headless (no window, no renderer) and reports the median and 99th-percentile
/// cost of a frame over 1,000 frames after 300 of warm-up (or over the frames <c>--frames</c> asks for, a quarter of
/// them warm-up), and the bytes allocated per steady frame.
/// </summary>
internal static class SimBench
{
    public const int WarmUpFrames = 300;
    public const int MeasuredFrames = 1000;

    public static int Run(string contentDirectory, string? scene, string dataDirectory, int? frames, TextWriter output)
    {
        using var host = new HeadlessHost();
        Avez.Engine.Storage.DataFolder.Use(dataDirectory);
        if (!Directory.Exists(contentDirectory))
        {
            output.WriteLine($"vovov-avez: there is no content folder {contentDirectory}");
            return ExitCodes.Failed;
        }
        var library = ContentLibrary.Open(contentDirectory, GameContent.CreateRegistry());
        library.Install();
        GameStartup.Configure(new GameStartup.Options { Library = library, Analytics = false });
        var asked = scene ?? (library.SceneList.Contains("Scene_00") ? "Scene_00" : library.SceneList.FirstOrDefault());
        var name = asked is null ? null : SceneChoice.Find(library.SceneList, asked);
        if (name is null || !Scenes.Load(name))
        {
            output.WriteLine($"vovov-avez: {SceneChoice.Unknown(asked ?? "", library.SceneList)}");
            return ExitCodes.BadCommandLine;
        }
        var warmUp = frames is { } total ? Math.Min(WarmUpFrames, total / 4) : WarmUpFrames;
        var measured = frames is { } all ? all - warmUp : MeasuredFrames;
        host.Step(warmUp);
        var times = new double[measured];
        var watch = new Stopwatch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < measured; i++)
        {
            watch.Restart();
            host.Step();
            watch.Stop();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var errors = host.LogSink.Errors.Count();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"vovov-avez: sim {name}: {measured} frames, median {FrameReport.Percentile(times, 0.5):0.000} ms, p99 {FrameReport.Percentile(times, 0.99):0.000} ms, {allocated / (double)measured:0} bytes per frame, {errors} errors logged"));
        foreach (var error in host.LogSink.Errors.Take(10))
            output.WriteLine($"vovov-avez: {error.Message}");
        return errors == 0 ? ExitCodes.Ok : ExitCodes.Failed;
    }
}
