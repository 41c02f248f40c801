using System.Numerics;
using Avez.Engine.Content;

namespace Avez.Engine.XR;

/// <summary>
/// The player's head-tracked rig: a tracking space whose children follow the headset and the controllers. Each
/// frame, before any Update, the centre eye takes the tracked head pose, the two eyes sit half the eye separation
/// to either side of it, and each hand anchor takes its remote's pose. The camera goes on the centre eye. Anchors
/// not set from content are created as children when the rig wakes.
/// </summary>
[ContentType]
public sealed class CameraRig : Behaviour
{
    public Transform? TrackingSpace;
    public Transform? CenterEyeAnchor;
    public Transform? LeftEyeAnchor;
    public Transform? RightEyeAnchor;
    public Transform? LeftHandAnchor;
    public Transform? RightHandAnchor;

    protected override void Awake()
    {
        TrackingSpace ??= CreateAnchor("TrackingSpace", Transform);
        CenterEyeAnchor ??= CreateAnchor("CenterEyeAnchor", TrackingSpace);
        LeftEyeAnchor ??= CreateAnchor("LeftEyeAnchor", TrackingSpace);
        RightEyeAnchor ??= CreateAnchor("RightEyeAnchor", TrackingSpace);
        LeftHandAnchor ??= CreateAnchor("LeftHandAnchor", TrackingSpace);
        RightHandAnchor ??= CreateAnchor("RightHandAnchor", TrackingSpace);
    }

    protected override void OnEnable()
    {
        var system = XRSystem.Current;
        system.Register(this);
        ApplyTracking(system);
    }

    protected override void OnDisable() => XRSystem.Current.Unregister(this);

    /// <summary>The hand anchor of a remote (the active one resolved), or null.</summary>
    public Transform? HandAnchor(XRController controller)
    {
        if (controller == XRController.Active)
            controller = XRSystem.Current.Device.ActiveController;
        return controller switch
        {
            XRController.LTrackedRemote => LeftHandAnchor,
            XRController.RTrackedRemote => RightHandAnchor,
            _ => null,
        };
    }

    internal void ApplyTracking(XRSystem system)
    {
        var head = system.HeadPose;
        if (CenterEyeAnchor is not null)
            CenterEyeAnchor.SetLocalPositionAndRotation(head.Position, head.Rotation);
        var halfEye = Vector3.Transform(new Vector3(system.EyeSeparation * 0.5f, 0f, 0f), head.Rotation);
        LeftEyeAnchor?.SetLocalPositionAndRotation(head.Position - halfEye, head.Rotation);
        RightEyeAnchor?.SetLocalPositionAndRotation(head.Position + halfEye, head.Rotation);
        ApplyHand(system, LeftHandAnchor, XRController.LTrackedRemote);
        ApplyHand(system, RightHandAnchor, XRController.RTrackedRemote);
    }

    private static void ApplyHand(XRSystem system, Transform? anchor, XRController controller)
    {
        if (anchor is null || !system.Device.Controller(controller)!.Connected)
            return; // a hand that lost tracking stays where it was last seen
        var pose = system.ControllerPose(controller);
        anchor.SetLocalPositionAndRotation(pose.Position, pose.Rotation);
    }

    private static Transform CreateAnchor(string name, Transform parent)
    {
        var existing = parent.Find(name);
        if (existing is not null)
            return existing;
        var anchor = new GameObject(name).Transform;
        anchor.SetParent(parent, worldPositionStays: false);
        return anchor;
    }
}
