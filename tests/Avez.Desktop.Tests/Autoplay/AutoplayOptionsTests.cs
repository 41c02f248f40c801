/*
 * Follows the autoplay options from the command line through DesktopOptions.Parse to the reader
 * that Autoplay.For makes of them, or to the message that a bad value gives.
 */
namespace Avez.Desktop.Tests;

public sealed class AutoplayOptionsTests
{
    private static DesktopParseResult Parse(params string[] args) => DesktopOptions.Parse(args, _ => null);

    [Fact]
    public void The_bot_plays_only_when_asked_at_once_or_after_a_wait()
    {
        var plain = Parse().Options!;
        Assert.False(plain.Autoplay);
        Assert.Null(plain.AutoplayAfter);
        // Without either option no reader is made at all, so the caller must expect null.
        Assert.Null(Autoplay.For(plain, new DesktopSettings(), new ScriptedDevices(), 1, new Avez.Engine.EngineLog()));

        var atOnce = Autoplay.For(Parse("--autoplay").Options!, new DesktopSettings(), new ScriptedDevices(), 1, new Avez.Engine.EngineLog())!;
        Assert.True(atOnce.Playing);
        Assert.Null(atOnce.IdleSeconds);
        // A wait alone leaves the bot off at first; 90 on the command line arrives as 90 idle
        // seconds.
        var shop = Autoplay.For(Parse("--autoplay-after", "90").Options!, new DesktopSettings(), new ScriptedDevices(), 1, new Avez.Engine.EngineLog())!;
        Assert.False(shop.Playing);
        Assert.Equal(90f, shop.IdleSeconds);
        Assert.Contains("--autoplay-after", Parse("--help").Message);
    }

    /// <summary>
    /// A number out of range and a word that is no number fail with different messages, and both
    /// quote the value given.
    /// </summary>
    [Theory]
    [InlineData("0", "--autoplay-after must be between 1 and 86400 seconds, not 0.")]
    [InlineData("soon", "--autoplay-after takes a whole number of seconds, not 'soon'.")]
    public void A_bad_wait_fails_with_a_plain_message(string value, string message)
    {
        var result = Parse("--autoplay-after", value);
        Assert.True(result.Failed);
        Assert.Contains(message, result.Message);
    }
}
