/*
 * Takes one desktop run from parsed options to an exit code. Run sets up logging, settings and
 * content, returns early for the modes that need no window, then picks a start scene, opens the
 * raylib window and connects renderer, audio, input and pause menu to the engine loop. Each pass
 * of its main loop polls the devices, lets the pause controller act and steps the engine, in that
 * order, until the window closes, a quit is requested, the start scene fails to load or the frame
 * limit is reached. Teardown releases everything that depends on the window before closing it, and
 * benchmark reports are printed last.
 */
using System.Globalization;
using Avez.Desktop.Audio;
using Avez.Engine;
using Avez.Engine.Audio;
using Avez.Engine.XR;
using Raylib_cs;

namespace Avez.Desktop;

/// <summary>Runs the engine loop in a raylib window with the desktop's settings, input and audio.</summary>
internal static class DesktopHost
{
    /// <summary>
    /// Returns an ExitCodes value for the failures it expects. Validation, the sim benchmark, an
    /// unknown scene and a missing display all return before InitWindow, so those paths have no
    /// window to close.
    /// </summary>
    public static int Run(DesktopOptions options, Func<string, string?> environment)
    {
        using var loop = new EngineLoop();
        loop.Log.AddSink(new TextWriterLogSink(Console.Error));
        // Development mode lowers this to Info further down, but only after the content has been
        // opened, so opening it is logged at Warning and above either way.
        loop.Log.MinimumLevel = LogLevel.Warning;
        Avez.Engine.Storage.DataFolder.Use(options.DataDirectory);
        using var logFile = OpenLogFile(options.DataDirectory);
        if (logFile is not null)
            loop.Log.AddSink(new TextWriterLogSink(logFile));

        var store = new SettingsStore(SettingsStore.DefaultPath(environment));
        var settings = store.Load();

        if (options.ValidateContent)
            return ContentCheck.Run(options.ContentDirectory, Console.Out);
        if (options.BenchKind == "sim")
            return SimBench.Run(options.ContentDirectory, options.Scene, options.DataDirectory, Console.Out);

        // The library can be null, and the run then goes on with the scenes registered in code
        // below.
        var library = ContentCheck.OpenForPlay(options.ContentDirectory, loop.Log);
        library?.Install();
        if (options.Development)
            loop.Log.MinimumLevel = LogLevel.Info;
        Avez.Game.GameStartup.Configure(new Avez.Game.GameStartup.Options
        {
            Library = library,
            Language = settings.Language,
            Analytics = settings.Analytics,
            DevelopmentMessages = options.Development,
        });
        loop.Catalog.Add(DemoScene.Name, DemoScene.Build);
        loop.Catalog.Add(RenderTestScene.Name, RenderTestScene.Build);
        loop.Catalog.Add(RenderTestScene.FilteredName, RenderTestScene.BuildFiltered);
        loop.Catalog.Add(RenderTestScene.CloudyName, RenderTestScene.BuildCloudy);
        loop.Catalog.Add(RenderEffectsScene.Name, RenderEffectsScene.Build);
        loop.Catalog.Add(RenderBenchScene.Name, RenderBenchScene.Build);
        loop.Catalog.Add(RenderBenchScene.UnbatchedName, RenderBenchScene.BuildUnbatched);
        var benchRender = options.BenchKind == "render";
        // An explicit scene wins, then the render benchmark's own scene, then the first catalogue
        // entry. The name is checked against the catalogue before any window opens, so a mistyped
        // one costs only an error line listing the valid names.
        var startScene = options.Scene ?? (benchRender ? RenderBenchScene.Name : loop.Catalog.Scenes[0].Name);
        if (loop.Catalog.Find(startScene) is null)
        {
            Console.Error.WriteLine($"vovov-avez: there is no scene '{startScene}'. Scenes: {string.Join(", ", loop.Catalog.Scenes.Select(s => s.Name))}.");
            return ExitCodes.BadCommandLine;
        }

        var problem = DisplayCheck.Problem();
        if (problem is not null)
        {
            Console.Error.WriteLine($"vovov-avez: {problem}");
            return ExitCodes.NoDisplay;
        }

        var width = options.Width ?? settings.Width;
        var height = options.Height ?? settings.Height;
        // The requested size stands in until the window exists; the main loop replaces it with the
        // real size on every frame.
        loop.ScreenWidth = width;
        loop.ScreenHeight = height;
        // The load is only started here. Its result is looked at after each frame in the main
        // loop, where a failure ends the run.
        var startLoad = Scenes.LoadAsync(startScene);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        // VSync stays off in a benchmark, since waiting for the display would be counted as frame
        // time.
        if (settings.VSync && !options.Bench)
            flags |= ConfigFlags.VSyncHint;
        // Raylib reads these flags when it creates the window, so they have to be set before
        // InitWindow.
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "Vovov Avez");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("vovov-avez: the window could not be opened (no usable OpenGL display).");
            return ExitCodes.NoDisplay;
        }
        // Escape is the headset's back button, never a way out of the game.
        Raylib.SetExitKey(KeyboardKey.Null);
        // A benchmark measures the frame itself: no frame cap.
        Raylib.SetTargetFPS(settings.VSync || options.Bench ? 0 : 60);
        if ((options.Fullscreen || settings.Fullscreen) && !Raylib.IsWindowFullscreen())
            Raylib.ToggleFullscreen();

        using var renderer = new RaylibRenderer { Stereo = options.Stereo };
        using var audio = new RaylibAudioBackend();
        var mixer = loop.GetOrAddSystem<AudioSystem>();
        mixer.Backend = audio;
        ApplyVolumes(mixer, settings);
        SoundBank.Register(mixer);
        var xr = loop.GetOrAddSystem<XRSystem>();
        // One object serves as both the loop's input back end and the XR back end, so a single
        // Poll per frame feeds the two from the same reading.
        var devices = new DesktopDevices(new RaylibDeviceReader(), new DesktopInputMapper(settings), xr);
        loop.InputBackend = devices;
        xr.Backend = devices;
        var pause = new PauseController(new PauseMenu(settings), devices, store.TrySave);
        pause.SettingsChanged += changed => ApplyVolumes(mixer, changed);
        // ToggleFullscreen flips the current state instead of setting one, so it is called only
        // when the window differs from what was asked for.
        pause.FullscreenChanged += on =>
        {
            if (on != Raylib.IsWindowFullscreen())
                Raylib.ToggleFullscreen();
        };
        pause.QuitRequested += loop.RequestQuit;
        // The overlay wraps the renderer and is what the loop draws through; the local renderer is
        // still used directly for captures and draw statistics.
        loop.Renderer = new DesktopOverlay(renderer, pause.Menu, devices);
        var clock = new RealClock();
        var frames = 0;
        // Remembers whether the screenshot key was down on the previous frame, so holding it saves
        // one picture.
        var shotHeld = false;
        // A benchmark without a frame count stops by itself.
        var frameLimit = options.Frames ?? (benchRender ? 300 : null);
        var report = options.Bench ? new FrameReport() : null;
        // The same picture from a plain raylib loop, a frame after each of ours.
        var bare = benchRender ? new BareRenderBench() : null;
        var bareReport = bare is null ? null : new FrameReport();
        var frameTimer = new System.Diagnostics.Stopwatch();
        try
        {
            while (!Raylib.WindowShouldClose() && !loop.QuitRequested)
            {
                // The window can be resized or go fullscreen at any time, so the engine is given
                // the current size before each step.
                loop.ScreenWidth = Raylib.GetScreenWidth();
                loop.ScreenHeight = Raylib.GetScreenHeight();
                // True on the final frame of a limited run: with a limit of 300 it holds when 299
                // frames are done. The capture has to be requested before Step, which draws that
                // frame.
                var last = frameLimit is { } count && frames + 1 >= count;
                if (last && options.ScreenshotPath is { } shot)
                    renderer.CaptureNextFrame(shot);
                // The timed span covers polling, the pause menu and the engine step. The plain
                // loop's frame runs after the timer stops and takes its own allocation baseline,
                // so neither report includes the other's cost.
                var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                frameTimer.Restart();
                var delta = clock.Tick();
                devices.Poll(delta);
                pause.Update();
                loop.Step(delta);
                frameTimer.Stop();
                report?.Add(frameTimer.Elapsed.TotalMilliseconds, renderer.Stats.DrawCalls, renderer.Stats.MeshInstances,
                    GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
                if (bare is not null)
                {
                    allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                    var bareFrame = bare.Frame();
                    bareReport!.Add(bareFrame, BareRenderBench.DrawCalls, bare.Instances, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
                }
                var shotKey = devices.Snapshot.Key(settings.KeyFor(DesktopAction.Screenshot));
                if (shotKey && !shotHeld)
                    SaveScreenshot(options.DataDirectory);
                shotHeld = shotKey;
                frames++;
                // The error screen needs the window, so it is shown before the return, which then
                // passes through the finally block. This path prints no benchmark report.
                if (startLoad is { IsDone: true, Error: { } failure })
                {
                    Console.Error.WriteLine($"vovov-avez: {failure}");
                    ErrorScreen.Show(failure, options.Frames);
                    return ExitCodes.Failed;
                }
                if (frameLimit is { } limit && frames >= limit)
                    break;
            }
            // Without a frame limit the window was closed: the last frame is still on screen.
            if (options.ScreenshotPath is { } path && frameLimit is null)
                Screenshot.Save(path);

        }
        finally
        {
            // The order matters: the loop shuts down while its back ends still exist, and the GPU
            // and audio objects are released before CloseWindow destroys the graphics context. The
            // using declarations dispose audio and renderer again when the method ends, so their
            // Dispose must accept a second call.
            loop.Shutdown();
            audio.Dispose();
            bare?.Dispose();
            renderer.Dispose();
            Raylib.CloseWindow();
        }
        if (report is not null)
            Console.WriteLine(report.Describe(startScene));
        // Both reports exist only for the render benchmark; other benchmarks that reach this point
        // print just their own figures.
        if (report is not null && bareReport is not null)
        {
            Console.WriteLine(bareReport.Describe(BareRenderBench.Name));
            Console.WriteLine(FrameReport.Compare(startScene, report, BareRenderBench.Name, bareReport));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"vovov-avez: ran {frames} frames"));
        return ExitCodes.Ok;
    }

    /// <summary>The screenshot key: a PNG of what the window shows, in the data folder's screenshots.</summary>
    private static void SaveScreenshot(string dataDirectory)
    {
        // Milliseconds in the name keep two shots taken within the same second from overwriting
        // each other.
        var path = Path.Combine(dataDirectory, "screenshots", $"vovov-avez-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        try
        {
            Screenshot.Save(path);
            Log.Info($"Screenshot saved to {path}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A full disk or a refused folder costs only the picture; other exceptions still end
            // the run.
            Log.Warning($"Cannot save a screenshot to {path} ({ex.Message}).");
        }
    }

    /// <summary>
    /// Called once at start and again on each settings change from the pause menu, so a new volume
    /// is heard without a restart.
    /// </summary>
    internal static void ApplyVolumes(AudioSystem mixer, DesktopSettings settings)
    {
        mixer.MasterVolume = settings.MasterVolume;
        mixer.MusicVolume = settings.MusicVolume;
        mixer.SoundVolume = settings.EffectsVolume;
    }

    /// <summary>The log file in the data folder; without one the game still runs and logs to stderr.</summary>
    private static StreamWriter? OpenLogFile(string dataDirectory)
    {
        try
        {
            Directory.CreateDirectory(dataDirectory);
            var path = Path.Combine(dataDirectory, "vovov-avez.log");
            // Each run overwrites the previous log, and AutoFlush writes every entry through at
            // once, so the last lines are not left in the writer's buffer if the process dies.
            return new StreamWriter(path, append: false) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"vovov-avez: cannot write a log file in {dataDirectory} ({ex.Message}).");
            return null;
        }
    }
}
