namespace Avez.Engine.Tests.Diagnostics;

public sealed class SteadyAllocationsTests
{
    private static byte[]? s_kept;

    [Theory]
    [InlineData(3, true, 3)] // every run allocates: its bytes show, after all three runs
    [InlineData(1, false, 2)] // only the first run allocates, as a one-off would: the second run shows nothing
    [InlineData(0, false, 1)] // nothing allocates: one run is enough
    public void The_least_window_shows_a_steady_allocation_and_not_a_one_off(int runsThatAllocate, bool shown, int runs)
    {
        var ran = 0;
        var least = SteadyAllocations.Least(() =>
        {
            ran++;
            if (ran <= runsThatAllocate)
                s_kept = new byte[1024];
        });

        if (shown)
            Assert.InRange(least, 1024, 4096);
        else
            Assert.Equal(0, least);
        Assert.Equal(runs, ran);
    }
}
