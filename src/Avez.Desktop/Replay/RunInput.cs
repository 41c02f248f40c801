using Avez.Desktop.Audio;
using Avez.Engine;
using Avez.Engine.Audio;

namespace Avez.Desktop.Replay;

/// <summary>
/// Where a run's input comes from (the devices, a replay, nothing at all headless) and whether it is recorded, for
/// the window and the headless run alike. A recorded or replayed run is made repeatable: scenes get ready after a
/// fixed number of frames, sounds end by the frames' time steps, and the game's state is hashed every second.
/// </summary>
internal sealed class RunInput : IDisposable
{
    /// <summary>The preparation steps a held-back load takes each frame of a repeatable run.</summary>
    public const int RepeatablePreparationSteps = 4;

    private readonly EngineLoop _loop;
    private readonly DesktopOptions _options;
    private readonly DesktopSettings _settings;
    private readonly string _startScene;
    private readonly RecordingWriter? _writer;
    private readonly ReplayDeviceReader? _replay;

    private RunInput(EngineLoop loop, DesktopOptions options, DesktopSettings settings, string startScene, RecordingWriter? writer, Recording? replay)
    {
        _loop = loop;
        _options = options;
        _settings = settings;
        _startScene = startScene;
        _writer = writer;
        if (replay is not null)
            _replay = new ReplayDeviceReader(replay);
        if (writer is not null || replay is not null)
        {
            loop.PreparationStepsPerFrame = RepeatablePreparationSteps;
            StateHashes = new StateHashHook(loop, writer, replay, Console.Out);
        }
    }

    /// <summary>The run is recorded or replayed.</summary>
    public bool Repeatable => StateHashes is not null;

    public StateHashHook? StateHashes { get; }

    /// <summary>A replay's recorded frame lengths, which the frame driver steps by instead of the clock; null otherwise.</summary>
    public Func<float>? RecordedDelta => _replay is { } replay ? () => replay.NextDeltaSeconds : null;

    /// <summary>Starts the recording asked for, before any frame runs; null (after saying why) when the file cannot be written.</summary>
    public static RunInput? Open(EngineLoop loop, DesktopOptions options, DesktopSettings settings, string startScene, Recording? replay)
    {
        RecordingWriter? writer = null;
        if (options.RecordPath is { } path)
        {
            var header = new RecordingHeader(RecordingHeader.ThisGameVersion, ContentFingerprint.Of(options.ContentDirectory),
                loop.GetOrAddService<RandomSource>().Seed, startScene, options.FixedStep, options.Development, options.Waypoint,
                SettingsStore.ToJson(settings), StartingFile.Collect(options.DataDirectory));
            try
            {
                writer = new RecordingWriter(path, header);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"vovov-avez: cannot write the recording {path} ({ex.Message}).");
                return null;
            }
        }
        return new RunInput(loop, options, settings, startScene, writer, replay);
    }

    /// <summary>The autoplay bot playing this run (<c>--autoplay</c>, <c>--autoplay-after</c>), once <see cref="Reader"/> has made it.</summary>
    public AutoplayReader? Bot { get; private set; }

    /// <summary>
    /// The one place a run's device reader is chosen: the replay, else headless no input, else the devices; the
    /// autoplay bot over either of the last two when asked; whichever it is, recorded when asked (a recording of the
    /// bot's play replays without it).
    /// </summary>
    public IDeviceReader Reader(Func<IDeviceReader> devices)
    {
        IDeviceReader reader = _replay
            ?? (_options.Headless ? new IdleDeviceReader(_loop.ScreenWidth, _loop.ScreenHeight) : devices());
        if (_replay is null && Autoplay.For(_options, _settings, reader, _loop.GetOrAddService<RandomSource>().Seed, _loop.Log) is { } bot)
            reader = Bot = bot;
        return _writer is null ? reader : new RecordingDeviceReader(reader, _writer);
    }

    /// <summary>
    /// After the devices are read: a replay's game sees the window as it was recorded (its size decides where the
    /// view's centre is), whatever window, if any, it plays in now.
    /// </summary>
    public void AfterRead(DeviceSnapshot snapshot)
    {
        if (_replay is null)
            return;
        _loop.ScreenWidth = snapshot.WindowWidth;
        _loop.ScreenHeight = snapshot.WindowHeight;
    }

    /// <summary>The sound device, timed by the frames in a repeatable run so that sounds end as they do headless.</summary>
    public IAudioBackend AudioBackend(IAudioBackend device) => Repeatable ? new ClockTimedAudioBackend(device) : device;

    /// <summary>
    /// Plays the run without a window: the same devices, input mapping, pause menu and frame driver as the window,
    /// with nothing drawn, silent sound and no frame cap.
    /// </summary>
    public int RunHeadless(DesktopOptions options, DesktopSettings settings, SettingsStore store, IReadOnlyList<AudioClip> sounds)
    {
        (_loop.ScreenWidth, _loop.ScreenHeight) = _replay is { Finished: false } replay
            ? replay.NextWindowSize
            : (options.Width ?? settings.Width, options.Height ?? settings.Height);
        _loop.Renderer = new HeadlessRenderer();
        var sceneFailures = new SceneFailureHook(_loop.Catalog, failure => Console.Error.WriteLine($"vovov-avez: {failure}"));
        Scenes.LoadAsync(_startScene);
        using var audio = new NullAudioBackend(keepRecord: false);
        var mixer = DesktopHost.StartAudio(_loop, audio, settings, sounds);
        var devices = DesktopHost.ConnectDevices(_loop, settings, Reader(() => throw new InvalidOperationException("A headless run reads no devices.")));
        var pause = new PauseController(new PauseMenu(settings) { ShowMachines = options.Development }, devices, store.TrySave);
        pause.SettingsChanged += changed => DesktopHost.ApplyVolumes(mixer, changed);
        pause.QuitRequested += _loop.RequestQuit;
        var driver = new FrameDriver(_loop, null, delta =>
        {
            devices.Poll(delta);
            AfterRead(devices.Snapshot);
            pause.Update();
        }, options.Frames)
        {
            // Nothing headless follows the wall clock, and a frame here takes far less than a real one: each frame is
            // a sixtieth of a second of play, so the game runs as fast as the machine goes (a replay steps by its recording).
            FixedDelta = FrameDriver.FixedStepSeconds,
            RecordedDelta = RecordedDelta,
        };
        DesktopHost.AddGameHooks(driver, _loop, options, _startScene, sceneFailures, this);
        // Headless, the bot plays one mission unless a frame count says otherwise.
        var missionEnd = Bot is not null && options.Frames is null
            ? new AutoplayMissionEnd(_loop.Catalog.Scenes[0].Name, Console.Out, _loop.RequestQuit)
            : null;
        if (missionEnd is not null)
            driver.Add(missionEnd);
        var code = driver.Run();
        if (code == ExitCodes.Ok && _replay is null && missionEnd is not { Finished: true })
            Console.WriteLine(System.FormattableString.Invariant($"vovov-avez: ran {driver.Frames} frames"));
        return code;
    }

    public void Dispose() => _writer?.Dispose();
}
