namespace Avez.Engine;

/// <summary>The clock of one engine loop. Accumulators are doubles so long sessions keep their precision.</summary>
internal sealed class TimeState
{
    public double Time;
    public double UnscaledTime;
    public double Realtime;
    public double UnpausedRealtime;
    public double FixedTime;
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public float TimeScale = 1f;
    public float FixedDeltaTime = 0.02f;
    public float MaximumDeltaTime = 1f / 3f;
    public int MaximumFixedStepsPerFrame = 8;
    public int FrameCount;
    public bool InFixedStep;
    public bool Paused;
    public double FixedAccumulator;

    /// <summary>Starts a frame that took <paramref name="realDelta"/> seconds of real time.</summary>
    public void BeginFrame(float realDelta)
    {
        if (!(realDelta >= 0f))
            realDelta = 0f;
        FrameCount++;
        Realtime += realDelta;
        if (Paused)
        {
            // Neither game time nor unscaled time passes; the frame after the resume brings only its own delta.
            UnscaledDeltaTime = 0f;
            DeltaTime = 0f;
            return;
        }
        UnpausedRealtime += realDelta;
        // A stall (a breakpoint, a slow load) must not turn into one enormous step.
        UnscaledDeltaTime = MathF.Min(realDelta, MaximumDeltaTime);
        DeltaTime = UnscaledDeltaTime * TimeScale;
        UnscaledTime += UnscaledDeltaTime;
        Time += DeltaTime;
        FixedAccumulator += DeltaTime;
    }
}
