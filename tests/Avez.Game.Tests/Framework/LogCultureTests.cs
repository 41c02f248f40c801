/*
 * Logs each sample under the German culture, which swaps the roles of point and comma, and
 * compares the one logged problem with the invariant text, so formatting by the current culture
 * would give "1,5" for 1.5.
 */
using System.Globalization;
using Avez.Engine;

namespace Avez.Game.Tests.Framework;

/// <summary>Log lines read the same whatever the machine's culture.</summary>
public sealed class LogCultureTests : HeadlessTest
{
    /// <summary>
    /// The null among the parts adds nothing to the line: "100" is followed directly by "!".
    /// </summary>
    public static TheoryData<Action, string> Lines => new()
    {
        { () => Debug.LogWarning(1.5f), "1.5" },
        { () => Debug.LogWarningFormat("speed {0} at {1:0.00}", 2.5, 1234.5f), "speed 2.5 at 1234.50" },
        { () => Debug.LogErrorFormat("{0:N1}", 1234.5), "1,234.5" },
        { () => Debug.LogWarningCat("health ", 0.75f, " of ", 100, null, "!"), "health 0.75 of 100!" },
        { () => Debug.LogError(new DateTime(2026, 12, 25)), "12/25/2026 00:00:00" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Numbers_in_log_lines_use_the_invariant_culture(Action log, string expected)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            log();
        }
        finally
        {
            // Restored even when logging throws, so later code does not run under the German
            // culture.
            CultureInfo.CurrentCulture = before;
        }

        Assert.Equal(expected, Assert.Single(Host.LogSink.Problems).Message);
    }
}
