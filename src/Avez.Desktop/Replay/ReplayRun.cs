using System.Globalization;

namespace Avez.Desktop.Replay;

/// <summary>
/// <c>--replay FILE</c>: reads and checks the recording before anything runs (refusing it, with
/// <see cref="ExitCodes.RecordingRefused"/>, when it is damaged or from another build or content), then plays the
/// recorded run again with its seed, scene, options and settings, from the save and preferences it began with, in a
/// throwaway data folder: a replay never touches the player's own saves or settings.
/// </summary>
internal static class ReplayRun
{
    public static int Run(DesktopOptions options, Func<string, string?> environment)
    {
        var path = options.ReplayPath!;
        Recording recording;
        try
        {
            recording = Recording.Load(path);
            if (recording.FrameCount == 0)
                throw new RecordingRefusedException($"{path} holds no frames");
            if (recording.Mismatch(RecordingHeader.ThisGameVersion, ContentFingerprint.Of(options.ContentDirectory)) is { } mismatch)
                throw new RecordingRefusedException($"{path} was {mismatch}");
        }
        catch (RecordingRefusedException ex)
        {
            Console.Error.WriteLine($"vovov-avez: cannot replay: {ex.Message}.");
            return ExitCodes.RecordingRefused;
        }

        var folder = Path.Combine(Path.GetTempPath(), "vovov-avez-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            var data = Path.Combine(folder, "data");
            var config = Path.Combine(folder, "config");
            Directory.CreateDirectory(data);
            Directory.CreateDirectory(Path.Combine(config, "vovov-avez"));
            File.WriteAllText(Path.Combine(config, "vovov-avez", SettingsStore.FileName), recording.Header.SettingsJson);
            // Plain file names only (the header refuses any other), so nothing lands outside the folder.
            foreach (var file in recording.Header.StartingFiles)
                File.WriteAllBytes(Path.Combine(data, file.Name), file.Bytes);

            // A minimised window reads as (nearly) nothing; the window opens at the smallest size the options take.
            var (width, height) = new ReplayDeviceReader(recording).NextWindowSize;
            (width, height) = (Math.Max(width, 64), Math.Max(height, 64));
            var args = new List<string>(recording.Header.RunArguments())
            {
                "--frames", recording.FrameCount.ToString(CultureInfo.InvariantCulture),
                // The window the run began in (a window replay opens at its size).
                "--width", width.ToString(CultureInfo.InvariantCulture),
                "--height", height.ToString(CultureInfo.InvariantCulture),
                "--content", options.ContentDirectory,
                "--data-dir", data,
            };
            if (options.Headless)
                args.Add("--headless");
            if (options.RecordPath is { } record)
                args.AddRange(["--record", record]);
            if (options.ScreenshotPath is { } shot)
                args.AddRange(["--screenshot", shot]);
            if (options.Stereo)
                args.Add("--stereo");
            var parsed = DesktopOptions.Parse(args, environment);
            if (parsed.Options is not { } replayed)
            {
                Console.Error.WriteLine($"vovov-avez: cannot replay: {path} asks for {string.Join(' ', args)}: {parsed.Message}");
                return ExitCodes.RecordingRefused;
            }
            return DesktopHost.Run(replayed, name => name == "XDG_CONFIG_HOME" ? config : environment(name), recording);
        }
        finally
        {
            try
            {
                if (Directory.Exists(folder))
                    Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A temporary folder left behind is the system's to clean.
            }
        }
    }
}
