using Avez.Tools.SaveCrash;

namespace Avez.Game.Tests.Framework;

public sealed class SaveCrashTests
{
    [Fact]
    public void A_game_killed_at_random_moments_while_saving_always_loads_the_old_or_the_new_record()
    {
        // A few dozen kills here; tools/SaveCrash runs a thousand.
        var results = new CrashTrial.Result[32];
        Parallel.For(0, results.Length, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i => results[i] = CrashTrial.Run(new Random(7919 * (i + 1))));

        Assert.All(results, r => Assert.Null(r.Lost));
        // The kills landed after saves as well as before the first: the trials saw the save file, not only its absence.
        Assert.Contains(results, r => r.SavesReported > 0);
    }
}
