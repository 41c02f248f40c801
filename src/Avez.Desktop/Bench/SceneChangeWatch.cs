using System.Diagnostics;
using Avez.Engine;

namespace Avez.Desktop;

/// <summary>
/// Times the start and the scene changes of a windowed run: the time from the process's start to the end of the
/// first frame, and for each change of the active scene its longest frame, counting every frame from the one after
/// the load was asked for (a loader's hold, where the next scene is built) to the <see cref="FramesAfter"/>th after
/// the change (where it wakes and starts). The first scene's arrival is the start, not a change. For the longest
/// frame it keeps the engine's <see cref="FrameSections"/>, so the report says what made it long, and it counts the
/// frames of the change over <see cref="BudgetMs"/>.
/// </summary>
internal sealed class SceneChangeWatch
{
    public const int FramesAfter = 3;

    /// <summary>No frame of a scene change should take longer than this.</summary>
    public const double BudgetMs = 50;

    private readonly List<Change> _changes = new();
    private Scene? _activeScene = Scenes.ActiveScene;
    private bool _sawFirstScene;
    private bool _firstFrameDone;
    private int _framesLeft;
    private double _longestWhileLoading;
    private int _overBudgetWhileLoading;
    private bool _heldWhileLoading;
    private readonly double[] _sections = new double[FrameSections.Count];
    private readonly double[] _longestSections = new double[FrameSections.Count];

    public double? StartToFirstFrame { get; private set; }

    public IReadOnlyList<Change> Changes => _changes;

    /// <summary>Call after each frame with how long it took.</summary>
    public void Note(double milliseconds)
    {
        StartToFirstFrame ??= (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        // The first frame is the start, whatever it asks for.
        var loop = EngineLoop.Current;
        var loading = _firstFrameDone && loop.LoadInProgress;
        var active = Scenes.ActiveScene;
        var changed = !ReferenceEquals(active, _activeScene);
        if (loading)
        {
            if (milliseconds > _longestWhileLoading)
            {
                _longestWhileLoading = milliseconds;
                loop.Sections.CopyTo(_longestSections);
            }
            if (milliseconds > BudgetMs)
                _overBudgetWhileLoading++;
            // A load held in the frame of a change is the new scene's own (a loading scene starts its next load at once).
            _heldWhileLoading |= loop.LoadHeld && !changed;
        }
        if (changed)
        {
            if (_sawFirstScene)
            {
                var change = new Change(_activeScene?.Name ?? "", active.Name) 
                {
                    FramesOverBudget = _overBudgetWhileLoading,
                    Way = _heldWhileLoading ? "loader" : "direct",
                };
                if (_longestWhileLoading > 0)
                    change.NoteLongest(_longestWhileLoading, _longestSections);
                _changes.Add(change);
                _framesLeft = FramesAfter + 1;
                // A load asked for right after the change (a loading scene's) starts counting afresh.
                _longestWhileLoading = 0;
                _overBudgetWhileLoading = 0;
                _heldWhileLoading = false;
            }
            _activeScene = active;
            _sawFirstScene = true;
        }
        if (_framesLeft > 0)
        {
            _framesLeft--;
            var change = _changes[^1];
            if (milliseconds > change.LongestMs)
            {
                loop.Sections.CopyTo(_sections);
                change.NoteLongest(milliseconds, _sections);
            }
            if (milliseconds > BudgetMs)
                change.FramesOverBudget++;
        }
        if (!loading && _framesLeft == 0)
        {
            _longestWhileLoading = 0;
            _overBudgetWhileLoading = 0;
            _heldWhileLoading = false;
        }
        _firstFrameDone = true;
    }

    public sealed class Change(string from, string to)
    {
        public string From { get; } = from;
        public string To { get; } = to;

        /// <summary>How the game made the change: "loader" behind a loading screen's hold, "direct" without one.</summary>
        public string Way { get; init; } = "direct";

        public double LongestMs { get; set; }

        /// <summary>The part of the longest frame that took longest (a <see cref="FrameSection"/> name).</summary>
        public string LongestSection { get; set; } = "";

        public double LongestSectionMs { get; set; }

        /// <summary>Every part of the longest frame that took a millisecond or more, longest first ("Render 23.1, Activate 12.0").</summary>
        public string LongestParts { get; set; } = "";

        /// <summary>Frames of the change over <see cref="BudgetMs"/>.</summary>
        public int FramesOverBudget { get; set; }

        public void NoteLongest(double milliseconds, double[] sections)
        {
            LongestMs = milliseconds;
            var longest = 0;
            for (var i = 1; i < sections.Length; i++)
            {
                if (sections[i] > sections[longest])
                    longest = i;
            }
            LongestSection = ((FrameSection)longest).ToString();
            LongestSectionMs = sections[longest];
            LongestParts = string.Join(", ", Enumerable.Range(0, sections.Length).Where(i => sections[i] >= 1).OrderByDescending(i => sections[i])
                .Select(i => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{(FrameSection)i} {sections[i]:0.0}")));
        }
    }
}
