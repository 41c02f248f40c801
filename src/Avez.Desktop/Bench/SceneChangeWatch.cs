using System.Diagnostics;
using Avez.Engine;

namespace Avez.Desktop;

/// <summary>
/// Times the start and the scene changes of a windowed run: the time from the process's start to the end of the
/// first frame, and for each change of the active scene its longest frame, counting every frame from the one after
/// the load was asked for (a loader's hold, where the next scene is built) to the <see cref="FramesAfter"/>th after
/// the change (where it wakes and starts). The first scene's arrival is the start, not a change.
/// </summary>
internal sealed class SceneChangeWatch
{
    public const int FramesAfter = 3;

    private readonly List<Change> _changes = new();
    private Scene? _activeScene = Scenes.ActiveScene;
    private bool _sawFirstScene;
    private bool _firstFrameDone;
    private int _framesLeft;
    private double _longestWhileLoading;

    public double? StartToFirstFrame { get; private set; }

    public IReadOnlyList<Change> Changes => _changes;

    /// <summary>Call after each frame with how long it took.</summary>
    public void Note(double milliseconds)
    {
        StartToFirstFrame ??= (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        // The first frame is the start, whatever it asks for.
        var loading = _firstFrameDone && EngineLoop.Current.LoadInProgress;
        if (loading)
            _longestWhileLoading = Math.Max(_longestWhileLoading, milliseconds);
        var active = Scenes.ActiveScene;
        if (!ReferenceEquals(active, _activeScene))
        {
            if (_sawFirstScene)
            {
                _changes.Add(new Change(_activeScene?.Name ?? "", active.Name) { LongestMs = _longestWhileLoading });
                _framesLeft = FramesAfter + 1;
            }
            _activeScene = active;
            _sawFirstScene = true;
        }
        if (_framesLeft > 0)
        {
            _framesLeft--;
            _changes[^1].LongestMs = Math.Max(_changes[^1].LongestMs, milliseconds);
        }
        if (!loading && _framesLeft == 0)
            _longestWhileLoading = 0;
        _firstFrameDone = true;
    }

    public sealed class Change(string from, string to)
    {
        public string From { get; } = from;
        public string To { get; } = to;
        public double LongestMs { get; set; }
    }
}
