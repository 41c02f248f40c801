using System.Text.RegularExpressions;
using Avez.Desktop.Replay;

namespace Avez.Desktop.Tests.Replay;

/// <summary>The executable replaying recordings headless: the same state every second, each time, and refusals before anything runs.</summary>
public sealed partial class ReplayRunTests : IDisposable
{
    private readonly TempFolder _temp = new("avez-replay");

    public void Dispose() => _temp.Dispose();

    private static (int ExitCode, string StdOut, string StdErr) Run(params string[] args) =>
        ExecutableRun.Run(args, new Dictionary<string, string?> { ["DISPLAY"] = null });

    private static string FinalHash(string stdout, string what)
    {
        var match = FinalHashLine().Match(stdout);
        Assert.True(match.Success, $"{what} printed no final state hash: {stdout}");
        return match.Groups[1].Value;
    }

    public static TheoryData<string, string[]> Plays => new()
    {
        // Through the hangar's cockpit into the outpost, with the level saved.
        { "hangar to outpost", ["scene=Scene_01", "save=1/100"] },
        // The gun's tutorials done: shots, an empty magazine, a reload.
        { "range training", ["mode=SelfGunMode", "Range/Arrival:Trained"] },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void A_scripted_play_replays_to_the_same_state_every_second_each_time_and_its_recording_replays_to_the_same_end(string play, string[] reached)
    {
        var script = _temp["script.rec"];
        if (play == "hangar to outpost")
            RecordingFixture.Write(script, RecordingFixture.Header(), RecordingFixture.HangarToOutpost());
        else
            RecordingFixture.Write(script, RecordingFixture.Header() with { Scene = "Scene_01", Development = true, Waypoint = "Range" }, RecordingFixture.RangeTraining());
        var data = _temp["data"];

        // Replayed twice, each time recorded: the recordings hold the state hashes taken along the way.
        var first = Run("--headless", "--replay", script, "--record", _temp["first.rec"], "--data-dir", data);
        Assert.True(first.ExitCode == 0, first.StdErr);
        var second = Run("--headless", "--replay", script, "--record", _temp["second.rec"], "--data-dir", data);
        Assert.True(second.ExitCode == 0, second.StdErr);
        var a = Recording.Load(_temp["first.rec"]);
        var b = Recording.Load(_temp["second.rec"]);
        Assert.Equal(a.FrameCount, b.FrameCount);
        Assert.True(a.Hashes.Count >= a.FrameCount / StateHashHook.Interval, $"{a.Hashes.Count} hashes in {a.FrameCount} frames");
        foreach (var (frame, hash) in a.Hashes)
            Assert.True(b.Hashes.TryGetValue(frame, out var other) && other == hash, $"frame {frame}: {hash.Summary} then {other?.Summary}");
        Assert.Equal(FinalHash(first.StdOut, "the first replay"), FinalHash(second.StdOut, "the second replay"));

        // The play got where it was meant to.
        var end = a.Hashes[a.FrameCount].Summary;
        foreach (var part in reached)
            Assert.Contains(part, end);

        // The recording made while replaying replays again, checking every hash, to the same end.
        var again = Run("--headless", "--replay", _temp["first.rec"], "--data-dir", data);
        Assert.True(again.ExitCode == 0, again.StdOut + again.StdErr);
        Assert.Equal(FinalHash(first.StdOut, "the first replay"), FinalHash(again.StdOut, "the replay of the recording"));

        // Replays play in a folder of their own: nothing they saved reached the data folder given.
        Assert.False(File.Exists(Path.Combine(data, "game.save_0")), "a replay wrote its save into the player's data folder");
        Assert.False(File.Exists(Path.Combine(data, "prefs.json")), "a replay wrote its preferences into the player's data folder");
    }

    // The bot reads the game's state each frame as it plays, the replay does not: whatever the bot's reading
    // touches must not change the game, or the recording and its replay part ways (a collider's box read by the bot
    // once left the physics tree behind, and the replay's shots missed what the recording's hit).
    [Fact]
    public void The_bots_whole_mission_recorded_headless_replays_to_the_same_state_every_second()
    {
        var played = Run("--headless", "--autoplay", "--seed", "11", "--record", _temp["bot.rec"], "--data-dir", _temp["data"]);
        Assert.True(played.ExitCode == 0, played.StdOut + played.StdErr);
        var score = BotLine().Match(played.StdOut);
        Assert.True(score.Success, $"the bot's run printed no mission line: {played.StdOut}");
        Assert.True(int.Parse(score.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) > 0, score.Value);

        var replayed = Run("--headless", "--replay", _temp["bot.rec"], "--data-dir", _temp["data"]);
        Assert.True(replayed.ExitCode == 0, replayed.StdOut + replayed.StdErr);
        Assert.Equal(FinalHash(played.StdOut, "the bot's run"), FinalHash(replayed.StdOut, "its replay"));
        var recording = Recording.Load(_temp["bot.rec"]);
        Assert.Contains("scene=Loader", recording.Hashes[recording.FrameCount].Summary); // back at the start, the mission over
    }

    [GeneratedRegex(@"the bot played the mission in (\d+) frames .* score (\d+)")]
    private static partial Regex BotLine();

    [Fact]
    public void A_replay_whose_state_leaves_the_recording_stops_at_that_frame_naming_what_differs()
    {
        var path = _temp["wrong.rec"];
        var frames = new RecordingFixture.FrameScript();
        frames.Wait(300);
        // The hash at frame 120 claims another scene than the one the run is in.
        RecordingFixture.Write(path, RecordingFixture.Header(), frames.Frames,
            writer => writer.AddHash(120, new StateHash(42, "scene=Elsewhere")));
        var (code, stdout, _) = Run("--headless", "--replay", path);
        Assert.Equal(ExitCodes.ReplayDiverged, code);
        Assert.Contains("the replay left the recording at frame 120: recorded scene=Elsewhere, replayed scene=", stdout);
        Assert.DoesNotContain("replayed 300 frames", stdout);
    }

    public static TheoryData<string, string> Refused => new()
    {
        { "other version", "was recorded with version 0.0.9+feed, this is " },
        { "other content", "was recorded with other content" },
        { "cut short", "is cut short at byte" },
        { "damaged", "is damaged: the checksum of the block" },
        { "missing", "does not exist" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_recording_that_cannot_be_replayed_is_refused_with_its_own_exit_code_before_anything_runs(string kind, string expected)
    {
        var path = _temp["refused.rec"];
        var frames = new RecordingFixture.FrameScript();
        frames.Wait(200);
        var header = kind switch
        {
            "other version" => RecordingFixture.Header(version: "0.0.9+feed"),
            "other content" => RecordingFixture.Header(fingerprint: "0123456789abcdef"),
            _ => RecordingFixture.Header(),
        };
        if (kind != "missing")
            RecordingFixture.Write(path, header, frames.Frames);
        if (kind == "cut short")
            File.WriteAllBytes(path, File.ReadAllBytes(path)[..^20]);
        if (kind == "damaged")
        {
            var bytes = File.ReadAllBytes(path);
            bytes[bytes.Length / 2] ^= 0x01;
            File.WriteAllBytes(path, bytes);
        }
        var data = _temp["data"];
        var (code, stdout, stderr) = Run("--headless", "--replay", path, "--data-dir", data);
        Assert.Equal(ExitCodes.RecordingRefused, code);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"vovov-avez: cannot replay: {path} ", line);
        Assert.Contains(expected, line);
        Assert.Equal("", stdout);
        // Refused before the game started: it left no log.
        Assert.False(File.Exists(Path.Combine(data, "vovov-avez.log")));
    }

    [GeneratedRegex(@"state hash ([0-9a-f]{16})")]
    private static partial Regex FinalHashLine();
}
