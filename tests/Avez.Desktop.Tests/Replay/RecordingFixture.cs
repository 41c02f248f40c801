using System.Numerics;
using Avez.Desktop.Replay;
using Avez.Engine;

namespace Avez.Desktop.Tests.Replay;

/// <summary>Recordings made in a test: a header for this build and its shipped content, and frames written from a script.</summary>
internal static class RecordingFixture
{
    public static string ShippedContent => Path.Combine(Path.GetDirectoryName(ExecutableRun.ExecutablePath)!, "content");

    private static readonly Lazy<string> s_fingerprint = new(() => ContentFingerprint.Of(ShippedContent));

    /// <summary>A header this build replays: its version, its content, seed 7, from the loading scene, frames timed by the recording.</summary>
    public static RecordingHeader Header(string? version = null, string? fingerprint = null, IReadOnlyList<StartingFile>? files = null) =>
        new(version ?? RecordingHeader.ThisGameVersion, fingerprint ?? s_fingerprint.Value, 7, "Loader", FixedStep: false,
            Development: false, Waypoint: null, SettingsStore.ToJson(new DesktopSettings()), files ?? []);

    /// <summary>Writes <paramref name="frames"/> after <paramref name="header"/>, then whatever <paramref name="more"/> adds, and ends the file.</summary>
    public static void Write(string path, RecordingHeader header, IEnumerable<DeviceSnapshot> frames, Action<RecordingWriter>? more = null)
    {
        using var writer = new RecordingWriter(path, header);
        foreach (var frame in frames)
            writer.AddFrame(frame);
        more?.Invoke(writer);
    }

    /// <summary>
    /// The hangar played from the start as a player did in the window: wait for the intro, click to take the mouse,
    /// turn to the vehicle bay's marker and tap it, look down at the cockpit sign and tap it, turn to "Start mission"
    /// and tap it, then wait for the outpost.
    /// </summary>
    public static IEnumerable<DeviceSnapshot> HangarToOutpost()
    {
        var script = new FrameScript();
        script.Wait(900);
        script.Click();
        script.Move(-237, 0, frames: 12);
        script.Wait(70);
        script.Click();
        script.Wait(180);
        script.Move(30, 110, frames: 5);
        script.Wait(70);
        script.Click();
        script.Wait(180);
        script.Move(-320, -48, frames: 10);
        script.Move(-20, -8, frames: 1);
        script.Wait(70);
        script.Click();
        script.Wait(400);
        // The pause menu opened and closed again, which stops the game's time while open.
        script.Key(Key.Escape);
        script.Wait(30);
        script.Key(Key.Escape);
        script.Wait(60);
        return script.Frames;
    }

    /// <summary>
    /// The outpost's shooting range, carried there with <c>--development --waypoint Range</c>: a click takes the
    /// mouse, forty shots fire the magazine empty, the arrow keys swipe to reload, then a few more shots.
    /// </summary>
    public static IEnumerable<DeviceSnapshot> RangeTraining()
    {
        var script = new FrameScript();
        script.Wait(200);
        script.Click();
        script.Wait(60);
        for (var i = 0; i < 40; i++)
        {
            script.Click();
            script.Wait(10);
        }
        script.Wait(60);
        foreach (var key in new[] { Key.Right, Key.Up, Key.Down, Key.Left })
        {
            script.Key(key);
            script.Wait(120);
        }
        for (var i = 0; i < 8; i++)
        {
            script.Click();
            script.Wait(6);
        }
        script.Wait(300);
        return script.Frames;
    }

    /// <summary>
    /// Frames of device readings in a 1280×720 focused window, built step by step, each as long as a window's frames
    /// are on a busy machine (from a 120th to a 20th of a second), so a replay that stepped by anything but the
    /// recorded steps would go elsewhere.
    /// </summary>
    public sealed class FrameScript
    {
        private static readonly float[] s_steps = [1f / 60f, 1f / 45f, 1f / 120f, 1f / 30f, 1f / 60f, 1f / 20f, 1f / 50f];

        public List<DeviceSnapshot> Frames { get; } = new();

        private DeviceSnapshot Next()
        {
            var d = new DeviceSnapshot
            {
                DeltaSeconds = s_steps[Frames.Count % s_steps.Length],
                WindowWidth = 1280,
                WindowHeight = 720,
                WindowFocused = true,
                MousePosition = new Vector2(640, 360),
            };
            Frames.Add(d);
            return d;
        }

        public void Wait(int frames)
        {
            for (var i = 0; i < frames; i++)
                Next();
        }

        public void Click()
        {
            for (var i = 0; i < 7; i++)
                Next().LeftButton = true;
            Next();
        }

        public void Key(Key key)
        {
            for (var i = 0; i < 9; i++)
                Next().SetKey(key, true);
            Next();
        }

        public void Move(int dx, int dy, int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                var x = dx * (i + 1) / frames - dx * i / frames;
                var y = dy * (i + 1) / frames - dy * i / frames;
                Next().MouseDelta = new Vector2(x, y);
            }
        }
    }
}
