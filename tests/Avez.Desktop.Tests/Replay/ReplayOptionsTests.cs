/*
 * Tests how DesktopOptions reads the replay, record and headless switches, and which combinations
 * it takes or refuses. Each test passes a command line through Parse and looks at the options, the
 * failure flag or the message that comes back; no game is started and no recording is opened.
 */
namespace Avez.Desktop.Tests.Replay;

public sealed class ReplayOptionsTests
{
    /// <summary>
    /// The lookup given as second argument answers null to whatever it is asked, so the outcome
    /// rests on the arguments alone.
    /// </summary>
    private static DesktopParseResult Parse(params string[] args) => DesktopOptions.Parse(args, _ => null);

    [Fact]
    public void Record_replay_and_headless_are_read_as_full_paths()
    {
        var options = Parse("--replay", "in.rec", "--record", "out.rec", "--headless").Options!;
        // A relative path is resolved against the current directory, which also lets a.rec and
        // ./a.rec be recognised below as the same file.
        Assert.Equal(Path.GetFullPath("in.rec"), options.ReplayPath);
        Assert.Equal(Path.GetFullPath("out.rec"), options.RecordPath);
        Assert.True(options.Headless);
        Assert.False(Parse().Options!.Headless);
    }

    [Theory]
    [InlineData("--replay a.rec --record a.rec", "--replay and --record name the same file")]
    [InlineData("--replay a.rec --record ./a.rec", "--replay and --record name the same file")]
    [InlineData("--replay a.rec --seed 3", "leave out --seed")]
    [InlineData("--replay a.rec --scene Scene_01", "leave out --scene")]
    [InlineData("--replay a.rec --fixed-step", "leave out --fixed-step")]
    [InlineData("--replay a.rec --development", "leave out --development")]
    [InlineData("--replay a.rec --frames 10", "leave out --frames")]
    [InlineData("--replay a.rec --width 640", "leave out --width")]
    [InlineData("--record a.rec --bench", "--record and --bench do not go together")]
    [InlineData("--headless --replay a.rec --screenshot s.png", "--headless draws nothing: --screenshot needs the window.")]
    [InlineData("--headless --frames 10 --fullscreen", "--headless draws nothing: --fullscreen needs the window.")]
    [InlineData("--headless", "--headless needs input or an end")]
    public void Combinations_that_make_no_sense_are_refused(string args, string expected)
    {
        // Splitting at each space means that no value in the test data may contain one.
        var parsed = Parse(args.Split(' '));
        Assert.True(parsed.Failed, $"{args} was accepted");
        Assert.Contains(expected, parsed.Message);
    }

    /// <summary>
    /// Parsed a second time only to show the refusal's message if the assertion fails.
    /// </summary>
    [Theory]
    [InlineData("--replay a.rec --record b.rec --headless")]
    [InlineData("--replay a.rec --screenshot s.png")]
    [InlineData("--record a.rec --seed 3 --fixed-step --scene Scene_01 --frames 100")]
    [InlineData("--headless --frames 100 --record a.rec")]
    public void Combinations_that_make_sense_are_taken(string args) =>
        Assert.False(Parse(args.Split(' ')).Failed, Parse(args.Split(' ')).Message);
}
