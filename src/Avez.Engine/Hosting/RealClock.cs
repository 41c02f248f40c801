using System.Diagnostics;

namespace Avez.Engine;

/// <summary>Measures real frame times for a windowed host. The loop clamps a long stall itself.</summary>
public sealed class RealClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private double _last;

    /// <summary>Seconds since the previous call (or since the clock started).</summary>
    public float Tick()
    {
        var now = _watch.Elapsed.TotalSeconds;
        var delta = now - _last;
        _last = now;
        return (float)delta;
    }
}
