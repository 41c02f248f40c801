using System.Diagnostics;
using System.Globalization;
using Avez.Engine;

namespace Avez.Desktop;

/// <summary>
/// <c>--bench</c>: times each frame and counts what it allocated, and prints the report at exit. For
/// <c>--bench render</c> it also draws a frame of the plain raylib loop after each of ours and compares the two.
/// It also reports the time from the process's start to the end of the first frame shown, and the longest frame
/// of a scene change (see <see cref="SceneChangeWatch"/>).
/// </summary>
internal sealed class BenchHook : IFrameHook, IDisposable
{
    private readonly RaylibRenderer _renderer;
    private readonly string _scene;
    private readonly FrameReport _report = new();
    private readonly BareRenderBench? _bare;
    private readonly FrameReport _bareReport = new();
    private readonly Stopwatch _timer = new();

    private readonly SceneChangeWatch _changes = new();
    private long _allocatedBefore;

    public BenchHook(RaylibRenderer renderer, string scene, bool againstBareRaylib)
    {
        _renderer = renderer;
        _scene = scene;
        _bare = againstBareRaylib ? new BareRenderBench() : null;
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
        if (_bare is null)
            return;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var milliseconds = _bare.Frame();
        _bareReport.Add(milliseconds, BareRenderBench.DrawCalls, _bare.Instances, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    public void AtExit(FrameDriver driver)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench start to first frame: {_changes.StartToFirstFrame ?? 0:0} ms"));
        var changes = _changes.Changes;
        Console.WriteLine(changes.Count == 0
            ? "bench scene changes: none in this run"
            : string.Create(CultureInfo.InvariantCulture, $"bench scene changes: {changes.Count}, longest frame {changes.Max(c => c.LongestMs):0.0} ms"));
        Console.WriteLine(_report.Describe(_scene));
        if (_bare is null)
            return;
        Console.WriteLine(_bareReport.Describe(BareRenderBench.Name));
        Console.WriteLine(FrameReport.Compare(_scene, _report, BareRenderBench.Name, _bareReport));
    }

    public void Dispose() => _bare?.Dispose();
}
