using System.Diagnostics;
using System.Globalization;
using Avez.Engine;

namespace Avez.Desktop;

/// <summary>
/// <c>--bench</c>: times each frame and counts what it allocated, and prints the report at exit. For
/// <c>--bench render</c> it also draws a frame of the plain raylib loop after each of ours and compares the two.
/// It also reports the time from the process's start to the end of the first frame shown, and the longest frame
/// of a scene change: every frame from the one after the load was asked for (a loader's hold, where the next scene
/// is built) to a few after the active scene changed (where it wakes and starts), the first frame excepted.
/// </summary>
internal sealed class BenchHook : IFrameHook, IDisposable
{
    private readonly RaylibRenderer _renderer;
    private readonly string _scene;
    private readonly FrameReport _report = new();
    private readonly BareRenderBench? _bare;
    private readonly FrameReport _bareReport = new();
    private readonly Stopwatch _timer = new();
    /// <summary>Frames after a change of the active scene that still count as part of the change.</summary>
    public const int SceneChangeFrames = 3;

    private long _allocatedBefore;
    private double? _startToFirstFrame;
    private Scene? _activeScene;
    private bool _sawFirstScene;
    private int _changeFramesLeft;
    private int _sceneChanges;
    private double _longestSceneChange;
    private double _longestWhileLoading;
    private bool _firstFrameDone;

    public BenchHook(RaylibRenderer renderer, string scene, bool againstBareRaylib)
    {
        _renderer = renderer;
        _scene = scene;
        _bare = againstBareRaylib ? new BareRenderBench() : null;
        _activeScene = Scenes.ActiveScene;
    }

    public void BeforeFrame(FrameDriver driver)
    {
        _allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        _timer.Restart();
    }

    public void AfterFrame(FrameDriver driver)
    {
        _timer.Stop();
        _startToFirstFrame ??= (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        NoteSceneChange(_timer.Elapsed.TotalMilliseconds);
        _report.Add(_timer.Elapsed.TotalMilliseconds, _renderer.Stats.DrawCalls, _renderer.Stats.MeshInstances,
            GC.GetAllocatedBytesForCurrentThread() - _allocatedBefore);
        if (_bare is null)
            return;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var milliseconds = _bare.Frame();
        _bareReport.Add(milliseconds, BareRenderBench.DrawCalls, _bare.Instances, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private void NoteSceneChange(double milliseconds)
    {
        // The first frame is the start, whatever it asks for.
        var loading = _firstFrameDone && EngineLoop.Current.LoadInProgress;
        if (loading)
            _longestWhileLoading = Math.Max(_longestWhileLoading, milliseconds);
        var active = Scenes.ActiveScene;
        if (!ReferenceEquals(active, _activeScene))
        {
            _activeScene = active;
            // The start scene's arrival (over the empty scene the loop begins with) is the start, not a change.
            if (_sawFirstScene)
            {
                _sceneChanges++;
                _changeFramesLeft = SceneChangeFrames + 1;
                _longestSceneChange = Math.Max(_longestSceneChange, _longestWhileLoading);
            }
            _sawFirstScene = true;
        }
        if (_changeFramesLeft > 0)
        {
            _changeFramesLeft--;
            _longestSceneChange = Math.Max(_longestSceneChange, milliseconds);
        }
        if (!loading && _changeFramesLeft == 0)
            _longestWhileLoading = 0;
        _firstFrameDone = true;
    }

    public void AtExit(FrameDriver driver)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench start to first frame: {_startToFirstFrame ?? 0:0} ms"));
        Console.WriteLine(_sceneChanges == 0
            ? "bench scene changes: none in this run"
            : string.Create(CultureInfo.InvariantCulture, $"bench scene changes: {_sceneChanges}, longest frame {_longestSceneChange:0.0} ms"));
        Console.WriteLine(_report.Describe(_scene));
        if (_bare is null)
            return;
        Console.WriteLine(_bareReport.Describe(BareRenderBench.Name));
        Console.WriteLine(FrameReport.Compare(_scene, _report, BareRenderBench.Name, _bareReport));
    }

    public void Dispose() => _bare?.Dispose();
}
