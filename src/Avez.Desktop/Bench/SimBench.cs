using System.Diagnostics;
using System.Globalization;
using Avez.Engine;
using Avez.Engine.Audio;
using Avez.Engine.Content;
using Avez.Game;

namespace Avez.Desktop;

/// <summary>
/// <c>--bench sim</c>: runs a scene headless (no window, no renderer) and reports the median and 99th-percentile
/// cost of a frame over 1,000 frames (or the frames <c>--frames</c> asks for), and the bytes allocated per steady
/// frame. It warms up for <see cref="WarmUpSeconds"/> of real time first: the JIT compiles hot methods again,
/// optimised, only after they have run for a while, so a warm-up counted in frames measures the slow first code.
/// </summary>
internal static class SimBench
{
    public const double WarmUpSeconds = 3;
    public const int MeasuredFrames = 1000;

    /// <summary>The cost of a headless frame: median and 99th percentile in milliseconds, bytes allocated per frame.</summary>
    public readonly record struct Cost(string Name, int Frames, double Median, double P99, double BytesPerFrame, int Errors);

    public static int Run(string contentDirectory, string? scene, string dataDirectory, int? frames, TextWriter output)
    {
        if (!Directory.Exists(contentDirectory))
        {
            output.WriteLine($"vovov-avez: there is no content folder {contentDirectory}");
            return ExitCodes.Failed;
        }
        using var host = NewHost();
        var library = OpenContent(contentDirectory, dataDirectory);
        var asked = scene ?? (library.SceneList.Contains("Scene_00") ? "Scene_00" : library.SceneList.FirstOrDefault());
        var name = asked is null ? null : SceneChoice.Find(library.SceneList, asked);
        if (name is null || !Scenes.Load(name))
        {
            output.WriteLine($"vovov-avez: {SceneChoice.Unknown(asked ?? "", library.SceneList)}");
            return ExitCodes.BadCommandLine;
        }
        var cost = Measure(host, name, frames ?? MeasuredFrames, TimeSpan.FromSeconds(WarmUpSeconds));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"vovov-avez: sim {name}: {cost.Frames} frames, median {cost.Median:0.000} ms, p99 {cost.P99:0.000} ms, {cost.BytesPerFrame:0} bytes per frame, {cost.Errors} errors logged"));
        foreach (var error in host.LogSink.Errors.Take(10))
            output.WriteLine($"vovov-avez: {error.Message}");
        return cost.Errors == 0 ? ExitCodes.Ok : ExitCodes.Failed;
    }

    /// <summary>
    /// A headless loop that plays sound as the game does without a sound device: on the silent back end that keeps
    /// no record (the default one keeps every play for tests to read, and would count that record as the game's).
    /// </summary>
    public static HeadlessHost NewHost()
    {
        var host = new HeadlessHost();
        AudioSystem.Current.Backend = new NullAudioBackend(keepRecord: false);
        return host;
    }

    /// <summary>The game's content installed in the current loop, as the game plays it (analytics off).</summary>
    public static ContentLibrary OpenContent(string contentDirectory, string dataDirectory)
    {
        Avez.Engine.Storage.DataFolder.Use(dataDirectory);
        var library = ContentLibrary.Open(contentDirectory, GameContent.CreateRegistry());
        library.Install();
        GameStartup.Configure(new GameStartup.Options { Library = library, Analytics = false });
        return library;
    }

    /// <summary>
    /// Steps the host for <paramref name="warmUp"/> of real time, then times <paramref name="frames"/> frames one by
    /// one; both stop early once <paramref name="stillRunning"/> says the scene has gone (a loader goes on by itself).
    /// </summary>
    public static Cost Measure(HeadlessHost host, string name, int frames, TimeSpan warmUp, Func<bool>? stillRunning = null)
    {
        stillRunning ??= () => true;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < warmUp && stillRunning())
            host.Step();
        var times = new List<double>(frames);
        var watch = new Stopwatch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        while (times.Count < frames && stillRunning())
        {
            watch.Restart();
            host.Step();
            watch.Stop();
            if (!stillRunning())
                break;
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return new Cost(name, times.Count, FrameReport.Percentile(times, 0.5), FrameReport.Percentile(times, 0.99),
            allocated / (double)Math.Max(1, times.Count), host.LogSink.Errors.Count());
    }
}
