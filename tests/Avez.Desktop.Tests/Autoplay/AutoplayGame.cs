using Avez.Engine;
using Avez.Engine.XR;

namespace Avez.Desktop.Tests;

/// <summary>
/// The shipped game headless, with the desktop's devices read through the autoplay bot: the bot's input goes through
/// the same mapping a player's does. <see cref="Hands"/> are the player's own, idle until a test moves them.
/// </summary>
internal sealed class AutoplayGame : IDisposable
{
    private readonly TempFolder _data = new("avez-autoplay");

    public AutoplayGame(bool playAtOnce = true, float? idleSeconds = null, bool? useHandController = false)
    {
        Host = new HeadlessHost();
        SimBench.OpenContent(DesktopOptions.DefaultContentDirectory, _data.Path);
        Brain = new AutoplayBrain(Settings) { UseHandController = useHandController };
        Reader = new AutoplayReader(Hands, new GameView(), Brain, playAtOnce, idleSeconds);
        var xr = Host.Loop.GetOrAddSystem<XRSystem>();
        Devices = new DesktopDevices(Reader, new DesktopInputMapper(Settings), xr);
        Host.Loop.InputBackend = Devices;
        xr.Backend = Devices;
    }

    public HeadlessHost Host { get; }

    public DesktopSettings Settings { get; } = new();

    public ScriptedDevices Hands { get; } = new();

    public AutoplayBrain Brain { get; }

    public AutoplayReader Reader { get; }

    public DesktopDevices Devices { get; }

    public int Frames { get; private set; }

    /// <summary>One frame as the desktop runs it: the devices read, then the engine's frame.</summary>
    public void Step()
    {
        Devices.Poll(Host.FrameDelta);
        Host.Step();
        Frames++;
    }

    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
            Step();
    }

    /// <summary>Steps until <paramref name="done"/>; fails naming <paramref name="what"/> and what the bot was doing after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> done, int maxFrames, string what)
    {
        for (var frames = 0; frames < maxFrames; frames++)
        {
            if (done())
                return frames;
            Step();
        }
        Assert.Fail($"{what} did not happen in {maxFrames} frames; the bot was {Brain.Doing} in {Scenes.ActiveScene.Name}, after {string.Join(", ", Brain.Picks)}");
        return maxFrames;
    }

    public void Dispose()
    {
        Host.Dispose();
        _data.Dispose();
    }
}
