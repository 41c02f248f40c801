using System.Diagnostics;
using System.Globalization;
using Avez.Desktop.Audio;
using Avez.Engine;
using Avez.Engine.Analytics;
using Avez.Engine.Audio;
using Avez.Engine.XR;

namespace Avez.Desktop;

/// <summary>Plays the game in a raylib window with the desktop's settings, input and audio.</summary>
internal static class DesktopHost
{
    /// <param name="replay">The recording played back (<c>--replay</c>, read and checked by <see cref="Replay.ReplayRun"/>), or null.</param>
    public static int Run(DesktopOptions options, Func<string, string?> environment, Replay.Recording? replay = null)
    {
        // The first JSON read costs tens of milliseconds: paid on a worker while the engine starts.
        _ = Task.Run(SettingsStore.Prepare);
        // Pure computation, so it runs while the content loads and the window opens.
        var sounds = Task.Run(SoundBank.BuildClips);
        JitWarmUp.Start();
        using var loop = new EngineLoop();
        loop.Log.AddSink(new TextWriterLogSink(Console.Error));
        loop.Log.MinimumLevel = LogLevel.Warning;
        Avez.Engine.Storage.DataFolder.Use(options.DataDirectory);
        // First, so that a Ctrl+C at any moment after the running marker is written ends the run cleanly.
        using var signals = new QuitSignals(loop);
        using var runLog = RunLog.Start(options.DataDirectory, loop.Log);
        // Into the log file only (not the terminal), so any run can be played again with --seed.
        var random = loop.GetOrAddService<RandomSource>();
        random.Reseed(options.Seed ?? RandomSource.NewSeed());
        runLog?.Write(new LogEntry(LogLevel.Info, string.Create(CultureInfo.InvariantCulture, $"seed {random.Seed} (play this run again with --seed {random.Seed})")));
        var store = new SettingsStore(SettingsStore.DefaultPath(environment));
        var firstStart = !File.Exists(store.FilePath);
        var settings = store.Load();
        if (firstStart)
            settings.Language = DesktopSettings.LanguageForEnvironment(environment);
        var startScene = AddScenes(loop, options, settings);
        if (startScene is null)
            return ExitCodes.BadCommandLine;
        using var input = Replay.RunInput.Open(loop, options, settings, startScene, replay);
        if (input is null)
            return ExitCodes.Failed;
        if (options.Headless)
            return input.RunHeadless(options, settings, store, sounds.Result);
        using var display = DisplayCheck.Open();
        if (display.Problem is { } problem)
        {
            Console.Error.WriteLine($"vovov-avez: {problem}");
            return ExitCodes.NoDisplay;
        }

        loop.ScreenWidth = options.Width ?? settings.Width;
        loop.ScreenHeight = options.Height ?? settings.Height;
        var sceneFailures = new SceneFailureHook(loop.Catalog, failure => ErrorScreen.Show(failure, options.Frames, runLog?.FilePath));
        Scenes.LoadAsync(startScene);
        // A benchmark measures the frame itself: no frame cap.
        using var window = DesktopWindow.Open(loop.ScreenWidth, loop.ScreenHeight, vsync: settings.VSync && !options.Bench,
            targetFps: settings.VSync || options.Bench ? 0 : 60, fullscreen: options.Fullscreen || settings.Fullscreen,
            // The render benchmark's plain raylib loop draws into the same window and has no edge filter pass, so both
            // loops draw without antialiasing (as in --bench all's comparison) and draw the same picture.
            antialiasing: options.BenchKind == "render" ? Antialiasing.Off : settings.Antialiasing);
        if (window is null)
        {
            Console.Error.WriteLine("vovov-avez: the window could not be opened (no usable OpenGL display).");
            return ExitCodes.NoDisplay;
        }
        // The window holds a connection of its own now.
        display.Dispose();
        DisplayLoss.Install(() =>
        {
            loop.Log.Write(new LogEntry(LogLevel.Warning, $"The display went away; saving and exiting with code {ExitCodes.DisplayLost}."));
            // Preferences and analytics are written as their systems shut down; the log file flushes each line.
            loop.Shutdown();
        });
        loop.Log.Write(new LogEntry(LogLevel.Info, "The window is open; losing the display now ends the game with its own exit code."));
        using var renderer = new RaylibRenderer { Stereo = options.Stereo, EdgeFilter = window.Antialiasing == Antialiasing.EdgeFilter };
        using var audio = new RaylibAudioBackend();
        var mixer = StartAudio(loop, input.AudioBackend(audio), settings, sounds.Result);
        var devices = ConnectDevices(loop, settings, input.Reader(() => new RaylibDeviceReader()));
        var pause = new PauseController(new PauseMenu(settings)
        {
            ShowMachines = options.Development,
            WindowMultisampled = window.Multisampled,
            SoftwareRenderer = window.SoftwareRenderer,
        }, devices, store.TrySave);
        pause.SettingsChanged += changed => ApplyVolumes(mixer, changed);
        pause.FullscreenChanged += on => window.Fullscreen = on;
        pause.QuitRequested += loop.RequestQuit;
        var overlay = new DesktopOverlay(renderer, pause.Menu, devices, renderer.Fonts) { Autoplay = input.Bot };
        loop.Renderer = overlay;

        var benchRender = options.BenchKind == "render";
        using var benchAll = options.BenchKind == "all"
            ? new BenchAll(renderer, loop.Catalog.Scenes.Select(s => s.Name).Where(n => !TestScenes.Names.Contains(n)).ToList(),
                options.ContentDirectory, options.DataDirectory, options.BenchJsonPath, Console.Out, () => overlay.ShownHint)
            : null;
        // A benchmark without a frame count stops by itself.
        var driver = new FrameDriver(loop, window, delta =>
        {
            devices.Poll(delta);
            input.AfterRead(devices.Snapshot);
            pause.Update();
            // Off and the edge filter switch at once; multisampling waits for the window of the next start.
            renderer.EdgeFilter = !window.Multisampled && !benchRender && benchAll is not { ComparingRender: true }
                && AntialiasingChoice.Resolve(pause.Menu.Settings.Antialiasing, window.SoftwareRenderer) == Antialiasing.EdgeFilter;
        }, options.Frames ?? (benchRender ? 300 : null))
        {
            FixedDelta = options.FixedStep ? FrameDriver.FixedStepSeconds : null,
            RecordedDelta = input.RecordedDelta,
        };
        AddGameHooks(driver, loop, options, startScene, sceneFailures, input);
        driver.Add(new ScreenshotHook(renderer, devices, settings, options.DataDirectory, options.ScreenshotPath));
        // Last, so that it times the frame alone.
        using var bench = options.Bench && benchAll is null ? new BenchHook(renderer, startScene,
            benchRender ? new BenchHook.BareLoop(options.BenchDrones, () => overlay.ShownHint, options.ScreenshotPath) : null) : null;
        if (bench is not null)
            driver.Add(bench);
        if (benchAll is not null)
            driver.Add(benchAll);
        var (startWidth, startHeight) = (window.Width, window.Height);
        var code = driver.Run();
        if (pause.RememberWindowSize(startWidth, startHeight, window.Width, window.Height, window.Fullscreen))
            store.TrySave(settings);
        if (code == ExitCodes.Ok)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"vovov-avez: ran {driver.Frames} frames"));
        return code;
    }

    /// <summary>Adds the content's scenes and the render test scenes; returns the scene to start in, or null when there is no such scene.</summary>
    private static string? AddScenes(EngineLoop loop, DesktopOptions options, DesktopSettings settings)
    {
        RenderContent.ContentDirectory = options.ContentDirectory;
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
        TestScenes.Add(loop.Catalog);
        var benchScene = RenderBenchScene.NameFor(options.BenchDrones);
        if (options.BenchKind == "render" && loop.Catalog.Find(benchScene) is null)
            loop.Catalog.Add(benchScene, _ => RenderBenchScene.Build(options.BenchDrones));
        var asked = options.Scene ?? (options.BenchKind == "render" ? benchScene : loop.Catalog.Scenes[0].Name);
        var names = loop.Catalog.Scenes.Select(s => s.Name).ToList();
        if (SceneChoice.Find(names, asked) is { } startScene)
            return startScene;
        Console.Error.WriteLine($"vovov-avez: {SceneChoice.Unknown(asked, names)}");
        return null;
    }

    /// <summary>The hooks that belong to the game's run in the window and headless alike.</summary>
    internal static void AddGameHooks(FrameDriver driver, EngineLoop loop, DesktopOptions options, string startScene, SceneFailureHook sceneFailures, Replay.RunInput input)
    {
        driver.Add(sceneFailures);
        if (options.Waypoint is { } waypoint)
            driver.Add(new WaypointJumpHook(startScene, waypoint));
        driver.Add(new AnalyticsFlushHook(loop.GetOrAddSystem<AnalyticsSystem>(), () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency));
        if (input.StateHashes is { } hashes)
            driver.Add(hashes);
    }

    internal static AudioSystem StartAudio(EngineLoop loop, IAudioBackend audio, DesktopSettings settings, IReadOnlyList<AudioClip> sounds)
    {
        var mixer = loop.GetOrAddSystem<AudioSystem>();
        mixer.Backend = audio;
        ApplyVolumes(mixer, settings);
        SoundBank.Register(mixer, sounds);
        return mixer;
    }

    /// <summary>Keyboard, mouse and gamepad as the engine's input and as the headset and hand controller.</summary>
    internal static DesktopDevices ConnectDevices(EngineLoop loop, DesktopSettings settings, IDeviceReader reader)
    {
        var xr = loop.GetOrAddSystem<XRSystem>();
        var devices = new DesktopDevices(reader, new DesktopInputMapper(settings), xr);
        loop.InputBackend = devices;
        xr.Backend = devices;
        return devices;
    }

    internal static void ApplyVolumes(AudioSystem mixer, DesktopSettings settings)
    {
        mixer.MasterVolume = settings.MasterVolume;
        mixer.MusicVolume = settings.MusicVolume;
        mixer.SoundVolume = settings.EffectsVolume;
    }
}
