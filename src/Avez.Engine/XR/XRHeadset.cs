namespace Avez.Engine.XR;

/// <summary>
/// The headset of the current engine loop: tracked head pose, recentring, and whether it is worn. Listeners added
/// to the events belong to the current loop; remove them when the listening object goes away.
/// </summary>
public static class XRHeadset
{
    /// <summary>Head pose in the rig's tracking space, after recentring.</summary>
    public static XRPose Pose => XRSystem.Current.HeadPose;

    public static bool IsMounted => XRSystem.Current.Device.HeadsetMounted;

    /// <summary>Makes where the head is now, facing where it faces now (level), the rig's origin.</summary>
    public static void Recenter() => XRSystem.Current.Recenter();

    /// <summary>The player took the headset off.</summary>
    public static event Action? HeadsetRemoved
    {
        add => XRSystem.Current.HeadsetRemoved += value;
        remove => XRSystem.Current.HeadsetRemoved -= value;
    }

    /// <summary>The player put the headset (back) on.</summary>
    public static event Action? HeadsetMounted
    {
        add => XRSystem.Current.HeadsetMounted += value;
        remove => XRSystem.Current.HeadsetMounted -= value;
    }

    public static event Action? Recentered
    {
        add => XRSystem.Current.Recentered += value;
        remove => XRSystem.Current.Recentered -= value;
    }
}
