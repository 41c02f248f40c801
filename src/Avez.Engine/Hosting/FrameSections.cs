using System.Diagnostics;

namespace Avez.Engine;

/// <summary>The parts of a frame that <see cref="FrameSections"/> times, in the order they run.</summary>
public enum FrameSection
{
    /// <summary>Input sampling and the systems' start of frame.</summary>
    Input,

    /// <summary>A held-back load's preparation steps (reading its file, building the templates it copies).</summary>
    LoadWork,

    /// <summary>A held-back load's build of the scene's objects.</summary>
    LoadBuild,

    /// <summary>A held-back load's renderer warm-up (programs, meshes, textures).</summary>
    LoadWarm,

    /// <summary>Tearing the old scenes down for a single load.</summary>
    Unload,

    /// <summary>Building (when not built ahead) and waking the new scene: Awake and OnEnable of its objects.</summary>
    Activate,

    /// <summary>Start of the behaviours about to run their first update.</summary>
    Starts,

    /// <summary>Fixed steps, Update, coroutines, the systems and LateUpdate.</summary>
    Update,

    /// <summary>Drawing: cameras, post-render hooks, UI, and the end of the renderer's frame.</summary>
    Render,

    /// <summary>End-of-frame coroutines and deferred destroys.</summary>
    EndOfFrame,
}

/// <summary>
/// How long each <see cref="FrameSection"/> of the latest frame took, for benchmarks that want to know what made a
/// long frame long. Timing costs two clock reads a section and allocates nothing.
/// </summary>
public sealed class FrameSections
{
    public static readonly int Count = Enum.GetValues<FrameSection>().Length;

    private readonly long[] _ticks = new long[Count];
    private long _mark;

    /// <summary>Milliseconds the section took in the latest frame (0 when it did not run).</summary>
    public double this[FrameSection section] => _ticks[(int)section] * 1000.0 / Stopwatch.Frequency;

    /// <summary>The section that took longest in the latest frame.</summary>
    public FrameSection Longest
    {
        get
        {
            var longest = 0;
            for (var i = 1; i < _ticks.Length; i++)
            {
                if (_ticks[i] > _ticks[longest])
                    longest = i;
            }
            return (FrameSection)longest;
        }
    }

    /// <summary>Copies the latest frame's milliseconds into <paramref name="into"/> (one entry a section).</summary>
    public void CopyTo(double[] into)
    {
        for (var i = 0; i < _ticks.Length; i++)
            into[i] = _ticks[i] * 1000.0 / Stopwatch.Frequency;
    }

    internal void BeginFrame()
    {
        Array.Clear(_ticks);
        _mark = Stopwatch.GetTimestamp();
    }

    /// <summary>Adds the time since the last mark to <paramref name="section"/>, and marks now.</summary>
    internal void End(FrameSection section)
    {
        var now = Stopwatch.GetTimestamp();
        _ticks[(int)section] += now - _mark;
        _mark = now;
    }
}
