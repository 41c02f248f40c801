namespace Avez.Engine;

/// <summary>
/// Runs the engine without a window, for tests and bots: a fixed frame delta chosen by the caller (the real clock
/// never enters), scripted input, no renderer, a log kept in memory, and random numbers from a fixed seed
/// (<see cref="DefaultSeed"/> unless one is given), so a test plays the same way every time.
/// <code>
/// using var host = new HeadlessHost();
/// var go = new GameObject("Probe");
/// host.Step();
/// host.StepUntil(() => done, maxFrames: 600, "the probe to finish");
/// </code>
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>The seed of a host given none.</summary>
    public const int DefaultSeed = 1;

    public HeadlessHost(float frameDelta = 1f / 60f, bool echoLog = false, int seed = DefaultSeed)
    {
        if (!(frameDelta > 0f))
            throw new ArgumentOutOfRangeException(nameof(frameDelta), frameDelta, "The frame delta must be positive.");
        FrameDelta = frameDelta;
        Input = new ScriptedInput();
        Loop = new EngineLoop(Input);
        Loop.GetOrAddService<RandomSource>().Reseed(seed);
        LogSink = new MemoryLogSink();
        Loop.Log.AddSink(LogSink);
        if (echoLog)
            Loop.Log.AddSink(new TextWriterLogSink(Console.Error));
    }

    public EngineLoop Loop { get; }

    public ScriptedInput Input { get; }

    public MemoryLogSink LogSink { get; }

    /// <summary>The loop's random numbers, seeded by the constructor.</summary>
    public RandomSource Random => Loop.GetOrAddService<RandomSource>();

    /// <summary>Real seconds each frame takes; game time is this times the time scale.</summary>
    public float FrameDelta { get; set; }

    public SceneCatalog Catalog => Loop.Catalog;

    public int FrameCount => Loop.Time.FrameCount;

    /// <summary>Runs one frame, or <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Loop.Step(FrameDelta);
    }

    /// <summary>Runs as many frames as it takes for <paramref name="seconds"/> of real time to pass.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / FrameDelta - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds (checked before each frame) and returns how many ran.
    /// Throws <see cref="StepLimitExceededException"/> naming <paramref name="what"/> when it still fails after
    /// <paramref name="maxFrames"/> frames.
    /// </summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 10_000, string what = "the condition")
    {
        for (var frames = 0; frames <= maxFrames; frames++)
        {
            if (condition())
                return frames;
            if (frames == maxFrames)
                break;
            Loop.Step(FrameDelta);
        }
        throw new StepLimitExceededException($"Waited {maxFrames} frames ({maxFrames * FrameDelta:0.##} s) for {what}, which never happened.");
    }

    public void Dispose() => Loop.Dispose();
}
