using System.Numerics;

namespace Avez.Engine.XR;

/// <summary>
/// What the headset back end writes each frame: the raw head pose in tracking space, whether the headset is on
/// the player's head, and the two tracked remotes. It persists between frames, so a back end only has to write
/// what changed.
/// </summary>
public sealed class XRDeviceState
{
    public XRPose HeadPose { get; set; } = XRPose.Identity;

    /// <summary>Whether the headset is being worn. Going from true to false raises the headset-removed event.</summary>
    public bool HeadsetMounted { get; set; } = true;

    /// <summary>
    /// The controller the player last used, when the back end knows it. The active controller is this one if it is
    /// connected, else the first connected of left and right.
    /// </summary>
    public XRController PreferredController { get; set; } = XRController.None;

    public XRControllerState Left { get; } = new(XRController.LTrackedRemote);

    public XRControllerState Right { get; } = new(XRController.RTrackedRemote);

    /// <summary>The state of the left or right remote; <see cref="XRController.Active"/> resolves to the active one, or null.</summary>
    public XRControllerState? Controller(XRController controller) => controller switch
    {
        XRController.LTrackedRemote => Left,
        XRController.RTrackedRemote => Right,
        XRController.Active => Controller(ActiveController),
        _ => null,
    };

    public XRController ActiveController
    {
        get
        {
            if (PreferredController is XRController.LTrackedRemote or XRController.RTrackedRemote && Controller(PreferredController)!.Connected)
                return PreferredController;
            if (Left.Connected)
                return XRController.LTrackedRemote;
            return Right.Connected ? XRController.RTrackedRemote : XRController.None;
        }
    }

    internal void Latch()
    {
        Left.Latch();
        Right.Latch();
    }

    /// <summary>Rotation of a pose read as a quaternion that may have drifted from unit length.</summary>
    internal static Quaternion Normalised(Quaternion q) => q.LengthSquared() > 1e-12f ? Quaternion.Normalize(q) : Quaternion.Identity;
}
