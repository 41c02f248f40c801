using System.Globalization;

namespace Avez.Desktop;

/// <summary>
/// Frame times and draw calls of a run, for <c>--bench</c>: the median and 99th percentile of the frames after a
/// warm-up (the first frames load shaders and upload meshes), and the draw calls of a typical frame.
/// </summary>
public sealed class FrameReport
{
    public const int WarmUpFrames = 20;

    private readonly List<double> _milliseconds = new();
    private readonly List<int> _drawCalls = new();
    private readonly List<int> _instances = new();
    private readonly List<long> _allocated = new();
    private int _seen;

    /// <param name="allocatedBytes">Managed memory the frame allocated on the loop's thread.</param>
    public void Add(double milliseconds, int drawCalls, int instances, long allocatedBytes = 0)
    {
        if (_seen++ < WarmUpFrames)
            return;
        _milliseconds.Add(milliseconds);
        _drawCalls.Add(drawCalls);
        _instances.Add(instances);
        _allocated.Add(allocatedBytes);
    }

    public int Count => _milliseconds.Count;

    /// <summary>The value below which the given fraction of the samples lie (nearest rank).</summary>
    public static double Percentile(IReadOnlyList<double> values, double fraction)
    {
        if (values.Count == 0)
            return double.NaN;
        var sorted = values.OrderBy(v => v).ToArray();
        var rank = (int)Math.Ceiling(fraction * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    public double Median => Percentile(_milliseconds, 0.5);

    public double P99 => Percentile(_milliseconds, 0.99);

    /// <summary>The draw calls of the median frame by draw calls.</summary>
    public double MedianDrawCalls => Percentile(_drawCalls.Select(c => (double)c).ToArray(), 0.5);

    public double AverageBytes => _allocated.Count == 0 ? double.NaN : _allocated.Average();

    /// <summary>How many times as long <paramref name="ours"/>' frames take as <paramref name="baseline"/>'s, median and 99th percentile.</summary>
    public static string Compare(string oursName, FrameReport ours, string baselineName, FrameReport baseline)
    {
        if (ours.Count == 0 || baseline.Count == 0)
            return $"bench {oursName} against {baselineName}: not enough frames to compare.";
        return string.Create(CultureInfo.InvariantCulture,
            $"bench {oursName} against {baselineName}: median {ours.Median / baseline.Median:0.00}x, p99 {ours.P99 / baseline.P99:0.00}x ({1000.0 / ours.Median:0} fps against {1000.0 / baseline.Median:0} fps at the median)");
    }

    public string Describe(string what)
    {
        if (_milliseconds.Count == 0)
            return $"bench {what}: no frames measured (the first {WarmUpFrames} are warm-up; run more with --frames).";
        var median = Percentile(_milliseconds, 0.5);
        var p99 = Percentile(_milliseconds, 0.99);
        var calls = Percentile(_drawCalls.Select(c => (double)c).ToArray(), 0.5);
        var instances = Percentile(_instances.Select(c => (double)c).ToArray(), 0.5);
        var allocated = _allocated.Average();
        return string.Create(CultureInfo.InvariantCulture,
            $"bench {what}: {_milliseconds.Count} frames, median {median:0.00} ms, p99 {p99:0.00} ms, {calls:0} draw calls per frame, {instances:0} mesh instances, {allocated:0} bytes allocated per frame");
    }
}
