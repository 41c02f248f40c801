/*
 * Starts playlists through the mixer and checks which songs the back end is sounding. The
 * constructor registers two playlists and two controllers and then steps once, so the tests begin
 * with Radio playing DaySong and Heart silent.
 */
using Avez.Engine.Audio;

namespace Avez.Engine.Tests.Audio;

/// <summary>Starting a playlist by name on a controller found by its name.</summary>
public sealed class PlaylistStartTests : AudioFixture
{
    private readonly PlaylistController _radio;

    public PlaylistStartTests()
    {
        foreach (var name in new[] { "Day", "Night" })
            Mixer.AddPlaylist(new Playlist { Name = name, Songs = { new PlaylistSong { Clip = Clip(name + "Song", seconds: 30f) } } });
        // The object and controller names differ on purpose, so a test can tell which one the
        // lookup uses. Both properties are set before the first step, which is when the initial
        // playlist starts.
        _radio = new GameObject("RadioObject").AddComponent<PlaylistController>();
        _radio.ControllerName = "Radio";
        _radio.InitialPlaylist = "Day";
        new GameObject("Heart").AddComponent<PlaylistController>();
        Host.Step();
    }

    /// <summary>
    /// Counts only music still sounding, so a replaced song drops out although the back end keeps
    /// its record.
    /// </summary>
    private string[] Music => Backend.Plays.Where(p => p.IsMusic && p.IsPlaying).Select(p => p.ClipName).ToArray();

    [Fact]
    public void A_playlist_started_by_name_on_its_controller_replaces_what_it_played()
    {
        Assert.Equal(new[] { "DaySong" }, Music);

        Assert.True(Mixer.StartPlaylist("Radio", "Night"));
        Host.Step();

        Assert.Equal("Night", _radio.CurrentPlaylist?.Name);
        Assert.Equal(new[] { "NightSong" }, Music);
        Assert.DoesNotContain(Host.LogSink.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData("Radio", "Jazz", "\"Jazz\"")]
    [InlineData("Jukebox", "Night", "\"Jukebox\"")]
    [InlineData("RadioObject", "Night", "\"RadioObject\"")] // found by its controller name, not its object's
    public void An_unknown_playlist_or_controller_is_warned_and_the_music_plays_on(string controller, string playlist, string named)
    {
        Assert.False(Mixer.StartPlaylist(controller, playlist));
        Host.Step(10);

        Assert.Equal("Day", _radio.CurrentPlaylist?.Name);
        Assert.Equal(new[] { "DaySong" }, Music);
        // Exactly one warning is allowed, even after ten more frames.
        var warning = Assert.Single(Host.LogSink.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(named, warning.Message);
    }

    [Fact]
    public void A_controller_without_a_name_of_its_own_is_found_by_its_object_s_name()
    {
        // Heart had no initial playlist, so NightSong joins DaySong: starting one controller
        // leaves the other's music alone.
        Assert.True(Mixer.StartPlaylist("Heart", "Night"));
        Assert.Equal(new[] { "DaySong", "NightSong" }, Music);
    }
}
