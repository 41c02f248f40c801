namespace Avez.Engine;

/// <summary>Measures what a repeatable stretch of work allocates on the calling thread.</summary>
public static class SteadyAllocations
{
    /// <summary>
    /// Runs <paramref name="window"/> up to <paramref name="attempts"/> times, measuring the managed bytes the calling
    /// thread allocates across each run, and returns the least; it stops at the first run that allocated nothing.
    /// </summary>
    /// <remarks>
    /// A steady allocation (work that allocates each time it runs) shows in every window, so it is never hidden.
    /// A one-off runtime event inside a window does not repeat: a garbage collection started by another thread resets
    /// this thread's allocation context (up to one allocation quantum, about 8 KB, shows as allocated), and a method
    /// tiering up allocates once. Taking the least of a few windows keeps such events from reading as the work's own.
    /// </remarks>
    public static long Least(Action window, int attempts = 3)
    {
        ArgumentNullException.ThrowIfNull(window);
        ArgumentOutOfRangeException.ThrowIfLessThan(attempts, 1);
        var least = long.MaxValue;
        for (var i = 0; i < attempts && least > 0; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            window();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
