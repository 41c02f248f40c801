using Avez.Engine;

namespace Avez.Desktop;

/// <summary>
/// The desktop's frame loop: ticks the clock, reads the devices, steps the engine loop, and stops when the window
/// is closed, the game quits, the frame limit is reached or a hook stops it. Without a window (tests) only the last
/// three end it.
/// </summary>
internal sealed class FrameDriver
{
    private readonly EngineLoop _loop;
    private readonly DesktopWindow? _window;
    private readonly Action<float> _readDevices;
    private readonly List<IFrameHook> _hooks = new();
    private readonly RealClock _clock = new();
    private int? _stopCode;

    /// <param name="readDevices">Reads input for a frame of the given length, before the loop steps.</param>
    public FrameDriver(EngineLoop loop, DesktopWindow? window, Action<float> readDevices, int? frameLimit)
    {
        _loop = loop;
        _window = window;
        _readDevices = readDevices;
        FrameLimit = frameLimit;
    }

    public int? FrameLimit { get; }

    /// <summary>The length of every frame in seconds instead of the wall clock's (<c>--fixed-step</c>), or null for the clock.</summary>
    public float? FixedDelta { get; init; }

    /// <summary>Gives each frame's length instead of the clock or <see cref="FixedDelta"/> (a replay's recorded steps), or null.</summary>
    public Func<float>? RecordedDelta { get; init; }

    /// <summary>The length of a frame under <c>--fixed-step</c>.</summary>
    public const float FixedStepSeconds = 1f / 60f;

    /// <summary>Frames finished so far.</summary>
    public int Frames { get; private set; }

    /// <summary>True during the frame the frame limit ends on.</summary>
    public bool IsLastFrame => FrameLimit is { } limit && Frames + 1 >= limit;

    public void Add(IFrameHook hook) => _hooks.Add(hook);

    /// <summary>Ends the run after this frame with <paramref name="exitCode"/>; the hooks' <see cref="IFrameHook.AtExit"/> is skipped.</summary>
    public void Stop(int exitCode) => _stopCode = exitCode;

    /// <summary>Runs frames until the run ends, then shuts the engine loop down; returns the exit code.</summary>
    public int Run()
    {
        try
        {
            while (_stopCode is null && !_loop.QuitRequested && _window is not { ShouldClose: true })
            {
                Frame();
                if (FrameLimit is { } limit && Frames >= limit)
                    break;
            }
            if (_stopCode is { } code)
                return code;
            foreach (var hook in _hooks)
                hook.AtExit(this);
            return ExitCodes.Ok;
        }
        finally
        {
            _loop.Shutdown();
        }
    }

    private void Frame()
    {
        if (_window is not null)
        {
            _loop.ScreenWidth = _window.Width;
            _loop.ScreenHeight = _window.Height;
        }
        for (var i = 0; i < _hooks.Count; i++)
            _hooks[i].BeforeFrame(this);
        var delta = _clock.Tick();
        if (FixedDelta is { } fixedDelta)
            delta = fixedDelta;
        if (RecordedDelta is { } recorded)
            delta = recorded();
        _readDevices(delta);
        _loop.Step(delta);
        for (var i = _hooks.Count - 1; i >= 0; i--)
            _hooks[i].AfterFrame(this);
        Frames++;
    }
}
