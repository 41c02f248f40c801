using Avez.Engine.Analytics;

namespace Avez.Desktop;

/// <summary>
/// Writes waiting analytics events at most <see cref="MaxDelaySeconds"/> after they were recorded: the analytics
/// system writes only every so many events, and a run that is killed would lose the rest.
/// </summary>
internal sealed class AnalyticsFlushHook : IFrameHook
{
    public const double MaxDelaySeconds = 1.0;

    private readonly AnalyticsSystem _analytics;
    private readonly Func<double> _seconds;
    private double _lastFlush = double.NegativeInfinity;

    /// <param name="seconds">A clock in seconds (the real one in the game, a test's own in tests).</param>
    public AnalyticsFlushHook(AnalyticsSystem analytics, Func<double> seconds)
    {
        _analytics = analytics;
        _seconds = seconds;
    }

    public void AfterFrame(FrameDriver driver)
    {
        if (_analytics.PendingCount == 0)
            return;
        var now = _seconds();
        if (now - _lastFlush < MaxDelaySeconds)
            return;
        _analytics.Flush();
        _lastFlush = now;
    }
}
