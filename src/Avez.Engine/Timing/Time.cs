namespace Avez.Engine;

/// <summary>
/// The frame clock of the running engine loop. Scaled values follow <see cref="TimeScale"/>; unscaled and real-time ones do not.
/// Inside FixedUpdate, <see cref="DeltaTime"/> is the fixed delta and <see cref="CurrentTime"/> the fixed-step time.
/// </summary>
public static class Time
{
    private static TimeState State => EngineLoop.Current.Time;

    /// <summary>Scaled seconds since the previous frame (the fixed delta inside FixedUpdate).</summary>
    public static float DeltaTime
    {
        get
        {
            var s = State;
            return s.InFixedStep ? s.FixedDeltaTime : s.DeltaTime;
        }
    }

    /// <summary>Seconds since the previous frame, ignoring the time scale (clamped after a stall).</summary>
    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;

    /// <summary>Scaled seconds since start-up, at the start of this frame.</summary>
    public static float CurrentTime
    {
        get
        {
            var s = State;
            return (float)(s.InFixedStep ? s.FixedTime : s.Time);
        }
    }

    public static float UnscaledTime => (float)State.UnscaledTime;

    /// <summary>Real seconds since the loop started (the test's clock on the headless host), paused time included.</summary>
    public static float RealtimeSinceStartup => (float)State.Realtime;

    /// <summary>The number of the current frame, counting from 1; between frames, the number of the last one.</summary>
    public static int FrameCount => State.FrameCount;

    /// <summary>
    /// How fast game time runs: 1 normal, 0.1 slow motion, 0 stopped. Never negative. Pausing the loop
    /// (<see cref="EngineLoop.Pause"/>) leaves it alone.
    /// </summary>
    public static float TimeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    public static float FixedDeltaTime
    {
        get => State.FixedDeltaTime;
        set => State.FixedDeltaTime = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed delta must be positive.");
    }

    public static float FixedTime => (float)State.FixedTime;

    /// <summary>The longest step one frame may take, however long the frame really was.</summary>
    public static float MaximumDeltaTime
    {
        get => State.MaximumDeltaTime;
        set => State.MaximumDeltaTime = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The maximum delta must be positive.");
    }

    public static bool InFixedTimeStep => State.InFixedStep;
}
