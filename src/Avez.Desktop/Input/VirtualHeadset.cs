namespace Avez.Desktop;

/// <summary>
/// The head as the desktop drives it: yaw and pitch in degrees (engine convention: positive yaw turns right,
/// positive pitch looks down), pitch held within ±<see cref="PitchLimit"/>, a recentre, and taking it off.
/// </summary>
public sealed class VirtualHeadset
{
    public const float PitchLimit = 85f;

    public float Yaw { get; private set; }

    public float Pitch { get; private set; }

    /// <summary>False from the moment the player takes the headset off until it is put back on.</summary>
    public bool Mounted { get; private set; } = true;

    /// <summary>Set on the frame the headset came off (the kiosk restart listens for it).</summary>
    public bool RemovedThisFrame { get; private set; }

    public bool MountedThisFrame { get; private set; }

    public bool RecentredThisFrame { get; private set; }

    public void BeginFrame()
    {
        RemovedThisFrame = false;
        MountedThisFrame = false;
        RecentredThisFrame = false;
    }

    public void Turn(float yawDegrees, float pitchDegrees)
    {
        Yaw = Wrap(Yaw + yawDegrees);
        Pitch = Math.Clamp(Pitch + pitchDegrees, -PitchLimit, PitchLimit);
    }

    public void Recentre()
    {
        Yaw = 0f;
        Pitch = 0f;
        RecentredThisFrame = true;
    }

    /// <summary>Takes the headset off, or puts it back on.</summary>
    public void ToggleMounted()
    {
        Mounted = !Mounted;
        if (Mounted)
            MountedThisFrame = true;
        else
            RemovedThisFrame = true;
    }

    /// <summary>Keeps yaw within (-180, 180] so long sessions do not lose precision.</summary>
    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f)
            degrees -= 360f;
        else if (degrees <= -180f)
            degrees += 360f;
        return degrees;
    }
}
