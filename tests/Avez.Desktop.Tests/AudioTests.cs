/*
 * Checks the game's sounds as data and as played. The first class registers SoundBank in the
 * current mixer, or builds its clips directly, and inspects the samples: loudness, pitch order,
 * loop seams, fade-outs and repeatability. The second plays them through RaylibAudioBackend on a
 * machine without a sound device. Both hold a HeadlessHost for the length of a test, and tests
 * that need time to pass step it.
 */
using Avez.Desktop.Audio;
using Avez.Engine;
using Avez.Engine.Audio;

namespace Avez.Desktop.Tests;

public sealed class SoundBankTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one gets its own host,
    /// disposed after it.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Group names as the game asks for them. A name added here must have a group with exactly one
    /// variation whose clip bears the same name, or the first test fails.
    /// </summary>
    private static readonly string[] s_groups =
    [
        SoundBank.GunFire, "AutoFriendGunDryFire", "AutoFriendGunReload", "SwordSwing", SoundBank.DroneHum, SoundBank.DroneGunFire,
        SoundBank.Explosion, "AutoMainJump",
        "UIDuelArrowHint0", "UIDuelArrowHint1", "UIDuelArrowHint2", "UIDuelArrowHint3",
        "UIDuelArrowHint4", "UIDuelArrowHint5", "UIDuelArrowHint6", "UIDuelArrowHint7",
        "Hit_DEFAULT", "Hit_GROUND", "Hit_METAL", "Hit_METAL_THIN", "Hit_METAL_HOLLOW", "Hit_METAL_THICK", "Hit_WOOD", "Hit_FLESH",
        "DroneHumPass", "DroneCharge", "RobotSwing", "RobotStep", "RobotJump", "RobotDash", "RobotDrag", "RobotHit",
        "Thunder", "LightningCrack", "Rain", "Wind", "TrainLoop", "RewindAuto", "RewindSelf",
    ];

    /// <summary>The scenes' music: each a playlist of its own, so handlers named apart cross-fade between them.</summary>
    private static readonly string[] s_music = ["Music", "MusicOutpost", "MusicFlight", "MusicArena"];

    /// <summary>
    /// The largest distance from zero on either side, so a clip that swings mostly negative still
    /// counts as loud.
    /// </summary>
    private static float Peak(AudioClip clip) => clip.Samples.Max(MathF.Abs);

    [Fact]
    public void Every_sound_the_game_asks_for_is_a_group_with_an_audible_clip_of_its_name()
    {
        var mixer = AudioSystem.Current;
        SoundBank.Register(mixer);
        foreach (var name in s_groups)
        {
            var group = mixer.GetGroup(name);
            Assert.NotNull(group);
            var clip = Assert.Single(group!.Variations).Clip!;
            Assert.Equal(name, clip.Name);
            // NaN would slip through a plain range check written the other way round, so
            // finiteness is tested by name. Beyond 1 a sample is out of range.
            Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f));
            Assert.True(Peak(clip) > 0.3f, $"{name} is nearly silent");
            Assert.InRange(clip.Length, 0.03f, 4f);
            // Checked both ways: a sound listed in Loops must loop, and one that is not listed
            // must not.
            Assert.Equal(SoundBank.Loops.Contains(name), group.Loop);
        }
        Assert.Equal(SoundBank.TrainLoop, mixer.GetGroup(SoundBank.TrainLoop)!.Bus);
        Assert.False(mixer.GetGroup("UIDuelArrowHint0")!.Spatial);
        Assert.True(mixer.GetGroup(SoundBank.Explosion)!.Spatial);
        Assert.NotNull(mixer.GetPlaylist("PlayerHeartBeat"));
        foreach (var music in s_music)
        {
            var song = Assert.Single(mixer.GetPlaylist(music)!.Songs);
            Assert.Equal(music, song.Clip!.Name);
            Assert.True(Peak(song.Clip) > 0.3f, $"{music} is nearly silent");
        }
        // Each scene's music is its own: no two loops are the same sound.
        var loops = s_music.Select(m => mixer.GetPlaylist(m)!.Songs[0].Clip!).ToList();
        // Length and the sample a third of the way in serve as a fingerprint. Two loops with the
        // same pair would collapse in Distinct and leave fewer than the four playlists.
        Assert.Equal(loops.Count, loops.Select(c => (c.Samples.Length, c.Samples[c.Samples.Length / 3])).Distinct().Count());
    }

    [Fact]
    public void The_eight_duel_hints_are_told_apart_by_pitch()
    {
        var clips = SoundBank.BuildClips().Where(c => c.Name.StartsWith(SoundBank.DuelHintPrefix, StringComparison.Ordinal)).ToList();
        // The check below relies on BuildClips returning the hints in rising order, since the
        // clips are compared in list order and not sorted by name.
        Assert.Equal(8, clips.Count);
        // Zero crossings over the same stretch count the pitch; each hint is higher than the one before.
        var crossings = clips.Select(c => c.Samples.Take(4000).Zip(c.Samples.Skip(1).Take(4000)).Count(p => p.First < 0f && p.Second >= 0f)).ToList();
        // Zipping the samples with themselves shifted by one pairs each with its successor. A pair
        // counts when it goes from below zero to zero or above, so one full wave adds one
        // crossing.
        for (var i = 1; i < crossings.Count; i++)
            Assert.True(crossings[i] > crossings[i - 1], $"hint {i} is not above hint {i - 1}: {string.Join(", ", crossings)}");
    }

    public static TheoryData<string> LoopNames => new(SoundBank.Loops);

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void Loops_join_without_a_click(string name)
    {
        var clip = SoundBank.BuildClips().Single(c => c.Name == name);
        var s = clip.Samples;
        // The jump from the last sample back to the first is no bigger than the largest step inside the clip.
        var largestStep = 0f;
        // Starts at 1 because each step is measured against the sample before it. The seam is left
        // out here and compared with the result below.
        for (var i = 1; i < s.Length; i++)
            largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep, $"{name}: seam {MathF.Abs(s[0] - s[^1])}, largest step {largestStep}");
    }

    [Fact]
    public void One_shots_fade_out_to_silence()
    {
        // Loops are left out, as they must run on at full level into their own start. A one-shot
        // that stopped at a level above 0.001 would end with a click.
        foreach (var clip in SoundBank.BuildClips().Where(c => !SoundBank.Loops.Contains(c.Name)))
            Assert.True(MathF.Abs(clip.Samples[^1]) < 1e-3f, $"{clip.Name} ends on {clip.Samples[^1]}");
    }

    [Fact]
    public void The_same_sounds_come_out_every_time()
    {
        var a = SoundBank.BuildClips();
        var b = SoundBank.BuildClips();
        // Compares the two builds sample by sample, so noise drawn from an unseeded random source
        // would fail here.
        Assert.Equal(a.Select(c => c.Samples), b.Select(c => c.Samples));
    }

    [Fact]
    public void The_heartbeat_controller_plays_its_playlist_round_and_round()
    {
        var backend = new NullAudioBackend();
        AudioSystem.Current.Backend = backend;
        SoundBank.Register(AudioSystem.Current);
        var go = new GameObject("PlayerHeartBeat");
        go.AddComponent<PlaylistController>().InitialPlaylist = SoundBank.HeartBeat;
        // Three seconds give the playlist time to run; a controller that restarted the song by
        // hand would leave several plays in the backend, where one looping play is expected.
        _host.StepSeconds(3f);
        var play = Assert.Single(backend.PlaysOf(SoundBank.HeartBeat));
        Assert.True(play.IsPlaying);
        Assert.True(play.Started.Loop);
    }

    /// <summary>
    /// The expected values follow (1 - pan) / 2 with pan held to -1..1: 0.5 gives 0.25, and 3
    /// counts as 1 and gives 0. NaN falls back to the centre, 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 1f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(3f, 0f)]
    [InlineData(float.NaN, 0.5f)]
    public void Pan_is_turned_into_raylibs_way_round(float pan, float raylib) =>
        Assert.Equal(raylib, RaylibAudioBackend.ToRaylibPan(pan), 5);
}

/// <summary>
/// Shares the desktop collection, whose tests xUnit does not run in parallel with one another.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class RaylibAudioTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Without_a_sound_device_it_warns_once_and_plays_silently_in_time()
    {
        using var backend = new RaylibAudioBackend();
        // On a machine with a device the test passes without checking anything further.
        if (backend.HasDevice)
            return; // this checks the machine without sound; with a device raylib does the timing
        Assert.Single(_host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no sound device"));

        var mixer = AudioSystem.Current;
        mixer.Backend = backend;
        SoundBank.Register(mixer);
        // Counts the callbacks, so the end of the one-shot can be shown to come once and not
        // before its time.
        var finished = 0;
        Assert.False(mixer.Play("SwordSwing", onFinished: () => finished++).IsNone);
        var hum = mixer.Play(SoundBank.DroneHum);
        var controller = new GameObject("Music").AddComponent<PlaylistController>();
        controller.InitialPlaylist = SoundBank.Music;
        _host.Step();
        Assert.True(controller.IsPlaying);
        Assert.Equal(0, finished);

        // A second outlasts the sword's swing but must not end the hum or the music, which loop.
        _host.StepSeconds(1f);
        Assert.Equal(1, finished);
        Assert.True(hum!.IsPlaying);
        hum.Stop();
        Assert.False(hum.IsPlaying);
        Assert.True(controller.IsPlaying);
        // Counts warnings of whatever text, so playing, looping and stopping without a device must
        // have added none to the one from the start.
        Assert.Single(_host.LogSink.Entries, e => e.Level == LogLevel.Warning);
    }
}
