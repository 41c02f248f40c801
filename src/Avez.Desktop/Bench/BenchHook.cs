using System.Diagnostics;
using System.Globalization;
using Avez.Engine;

namespace Avez.Desktop;

/// <summary>
/// <c>--bench</c>: times each frame and counts what it allocated, and prints the report at exit. For
/// <c>--bench render</c> it also draws a frame of the plain raylib loop after each of ours, at the same moment of the
/// scene, and compares the two (with <c>--screenshot PATH</c>, the plain loop's last frame goes to PATH with
/// "-bare" before the extension, so the two pictures can be laid side by side). It also reports the time from the
/// process's start to the end of the first frame shown, and the longest frame of a scene change (see
/// <see cref="SceneChangeWatch"/>).
/// </summary>
internal sealed class BenchHook : IFrameHook, IDisposable
{
    private readonly RaylibRenderer _renderer;
    private readonly string _scene;
    private readonly FrameReport _report = new();
    private readonly BareLoop? _against;
    private BareRenderBench? _bare;
    private readonly FrameReport _bareReport = new();
    private readonly Stopwatch _timer = new();

    private readonly SceneChangeWatch _changes = new();
    private long _allocatedBefore;

    /// <summary>The plain raylib loop to compare with: its drones, the desktop's hint, where its last frame is saved.</summary>
    public sealed record BareLoop(int Drones, Func<string?> Hint, string? ScreenshotPath);

    public BenchHook(RaylibRenderer renderer, string scene, BareLoop? against)
    {
        _renderer = renderer;
        _scene = scene;
        _against = against;
    }

    public void BeforeFrame(FrameDriver driver)
    {
        _allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        _timer.Restart();
    }

    public void AfterFrame(FrameDriver driver)
    {
        _timer.Stop();
        _changes.Note(_timer.Elapsed.TotalMilliseconds);
        _report.Add(_timer.Elapsed.TotalMilliseconds, _renderer.Stats.DrawCalls, _renderer.Stats.MeshInstances,
            GC.GetAllocatedBytesForCurrentThread() - _allocatedBefore);
        if (_against is null)
            return;
        // Made once the scene is up: it builds its programs for the scene's global values (the fog).
        _bare ??= new BareRenderBench(_against.Drones, _renderer.Fonts, _against.Hint());
        var before = GC.GetAllocatedBytesForCurrentThread();
        var shot = driver.IsLastFrame && _against.ScreenshotPath is { } path ? BarePath(path) : null;
        var milliseconds = _bare.Frame(Time.CurrentTime, shot);
        _bareReport.Add(milliseconds, _bare.DrawCalls, _bare.Instances, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>Where the plain loop's picture goes for a screenshot asked at <paramref name="path"/>.</summary>
    public static string BarePath(string path) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + "-bare" + Path.GetExtension(path));

    public void AtExit(FrameDriver driver)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench start to first frame: {_changes.StartToFirstFrame ?? 0:0} ms"));
        var changes = _changes.Changes;
        Console.WriteLine(changes.Count == 0
            ? "bench scene changes: none in this run"
            : string.Create(CultureInfo.InvariantCulture, $"bench scene changes: {changes.Count}, longest frame {changes.Max(c => c.LongestMs):0.0} ms"));
        Console.WriteLine(_report.Describe(_scene));
        if (_against is null)
            return;
        Console.WriteLine(_bareReport.Describe(BareRenderBench.Name));
        Console.WriteLine(FrameReport.Compare(_scene, _report, BareRenderBench.Name, _bareReport));
    }

    public void Dispose() => _bare?.Dispose();
}
