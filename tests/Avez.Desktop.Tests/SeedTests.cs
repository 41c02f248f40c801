/*
 * Runs the game for three frames with and without a given seed and checks the single log line that
 * names it.
 */
using System.Text.RegularExpressions;

namespace Avez.Desktop.Tests;

[Collection(DesktopCollection.Name)]
public sealed partial class SeedTests
{
    [SkippableTheory]
    [InlineData(new[] { "--seed", "-7" }, "-7")]
    [InlineData(new string[0], null)] // chosen at start
    public void The_log_names_the_seed_the_loop_plays_with_so_the_run_can_be_repeated(string[] seedArgs, string? expected)
    {
        Display.Require();
        using var data = new TempFolder("avez-seed");
        var (code, _, stderr) = ExecutableRun.Run([.. seedArgs, "--frames", "3", "--data-dir", data.Path]);

        Assert.True(code == 0, stderr);
        var line = Assert.Single(File.ReadAllLines(data["vovov-avez.log"]), l => l.Contains("seed ", StringComparison.Ordinal));
        var match = SeedLine().Match(line);
        Assert.True(match.Success, line);
        if (expected is not null)
            Assert.Equal(expected, match.Groups[1].Value);
        // The first number is the seed in play and the second the one advised for a repeat. They
        // must agree even when the game chose the seed and there is no expected value to compare.
        Assert.Equal(match.Groups[1].Value, match.Groups[2].Value);
    }

    [GeneratedRegex(@"seed (-?\d+) \(play this run again with --seed (-?\d+)\)")]
    private static partial Regex SeedLine();
}
