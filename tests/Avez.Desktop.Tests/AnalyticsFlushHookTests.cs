/*
 * Drives AnalyticsFlushHook with a hand-set clock and counts the lines of the analytics file after
 * each frame, so the limit of one write a second is checked without real waiting.
 */
using Avez.Engine;
using Avez.Engine.Analytics;

namespace Avez.Desktop.Tests;

public sealed class AnalyticsFlushHookTests
{
    [Fact]
    public void Recorded_events_reach_the_file_within_a_second_and_writes_come_at_most_once_a_second()
    {
        using var data = new TempFolder("avez-analytics");
        using var loop = new EngineLoop();
        var analytics = loop.GetOrAddSystem<AnalyticsSystem>();
        analytics.Directory = data.Path;
        var now = 0.0;
        // The lambda captures the variable, so assigning now later moves the hook's clock.
        var hook = new AnalyticsFlushHook(analytics, () => now);
        var driver = new FrameDriver(loop, null, _ => { }, frameLimit: null);
        int Lines() => File.Exists(analytics.FilePath) ? File.ReadAllLines(analytics.FilePath!).Length : 0;

        hook.AfterFrame(driver);
        Assert.Equal(0, Lines());

        analytics.Record("first");
        hook.AfterFrame(driver);
        Assert.Equal(1, Lines());

        // Only 0.4 s after the write at 0, so the event stays pending until the clock reads 1.0.
        now = 0.4;
        analytics.Record("second");
        hook.AfterFrame(driver);
        Assert.Equal(1, Lines());

        now = 1.0;
        hook.AfterFrame(driver);
        Assert.Equal(2, Lines());
        Assert.Equal(0, analytics.PendingCount);
    }
}
