using System.Text.RegularExpressions;
using Avez.Desktop.Replay;

namespace Avez.Desktop.Tests.Replay;

/// <summary>A run recorded in the window, with real mouse and key events, replays headless to the same state.</summary>
[Collection(DesktopCollection.Name)]
public sealed partial class ReplayWindowTests : IDisposable
{
    private readonly TempFolder _temp = new("avez-replay-window");

    public void Dispose() => _temp.Dispose();

    [SkippableFact]
    public void A_play_recorded_in_the_window_replays_headless_to_the_same_state_every_second()
    {
        Display.Require();
        Skip.IfNot(DisplayInput.Available, "needs xdotool and imagemagick (.ci/run installs them)");
        var recording = _temp["window.rec"];
        string recordedHash;
        using (var game = new RunningGame(["--width", "640", "--height", "360", "--data-dir", _temp["data"], "--record", recording]))
        {
            var input = new DisplayInput(game.Display, _temp);
            string? window = null;
            game.WaitUntil(() => (window = input.FindWindow("Vovov Avez")) is not null && input.TryShoot(window) is not null, "its window on screen");
            // Whatever the events do on a busy machine is recorded and so replayed: no need to wait for any picture.
            input.Focus(window!, 320, 180);
            input.Click();
            input.MoveBy(-60, 20);
            input.Key("Escape");
            input.Key("Down");
            input.Key("Escape");
            input.Click();
            input.MoveBy(40, -10);
            input.QuickClick();
            input.Key("Right");
            // A few seconds more of play on the recording, so that the loader has gone on to the hangar.
            game.WaitUntil(() => StateHashBlocks(recording) >= 5, "five seconds of play in the recording");
            Assert.True(Posix.Send(game.ProcessId, Posix.SigTerm));
            Assert.True(game.WaitForExit() == 0, game.StdErr);
            var recorded = RecordedLine().Match(game.StdOut);
            Assert.True(recorded.Success, game.StdOut);
            recordedHash = recorded.Groups[1].Value;
        }

        var (code, stdout, stderr) = ExecutableRun.Run(["--headless", "--replay", recording], new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.True(code == 0, stdout + stderr);
        var replayed = ReplayedLine().Match(stdout);
        Assert.True(replayed.Success, stdout);
        Assert.Equal(recordedHash, replayed.Groups[1].Value);
        Assert.True(Recording.Load(recording).Hashes.Count >= 3, "the recording holds few state hashes");
    }

    /// <summary>The whole state hash blocks in a recording being written (one a second of play).</summary>
    private static int StateHashBlocks(string path)
    {
        byte[] bytes;
        using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            bytes = new byte[file.Length];
            file.ReadExactly(bytes);
        }
        var count = 0;
        for (var at = 10; at + 5 <= bytes.Length;)
        {
            var end = at + 5 + BitConverter.ToInt32(bytes, at + 1) + 4;
            if (end > bytes.Length)
                break;
            if (bytes[at] == 3)
                count++;
            at = end;
        }
        return count;
    }

    [GeneratedRegex(@"recorded \d+ frames to .*; state hash ([0-9a-f]{16})")]
    private static partial Regex RecordedLine();

    [GeneratedRegex(@"replayed \d+ frames to the end of the recording; state hash ([0-9a-f]{16})")]
    private static partial Regex ReplayedLine();
}
