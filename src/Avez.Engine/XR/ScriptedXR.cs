using System.Numerics;

namespace Avez.Engine.XR;

/// <summary>
/// Headset and controller input from a test or a bot. Calls made between frames take effect in the next frame's
/// sample: <c>Press</c> then <c>Release</c> give down, held and up on the frames they fall in; <c>Click</c> is
/// held for one frame and released on the next. Poses and motion stay until changed.
/// <code>
/// var xr = ScriptedXR.Attach();
/// xr.Connect(XRController.RTrackedRemote);
/// xr.Click(XRButton.PrimaryIndexTrigger);
/// host.Step(); // XRInput.GetDown(XRButton.PrimaryIndexTrigger) is true on this frame only
/// </code>
/// </summary>
public sealed class ScriptedXR : IXRBackend
{
    private readonly List<Action<XRDeviceState>> _nextFrame = new();
    private readonly List<Action<XRDeviceState>> _frameAfter = new();

    /// <summary>Creates a scripted back end and makes it the current loop's headset back end.</summary>
    public static ScriptedXR Attach()
    {
        var scripted = new ScriptedXR();
        XRSystem.Current.Backend = scripted;
        return scripted;
    }

    public void Connect(XRController controller)
    {
        CheckRemote(controller);
        Queue(s => s.Controller(controller)!.Connected = true);
    }

    public void Disconnect(XRController controller)
    {
        CheckRemote(controller);
        Queue(s => s.Controller(controller)!.Connected = false);
    }

    public void Prefer(XRController controller) => Queue(s => s.PreferredController = controller);

    public void Press(XRButton button, XRController controller = XRController.Active) =>
        Queue(s => Resolve(s, controller)?.SetButton(button, true));

    public void Release(XRButton button, XRController controller = XRController.Active) =>
        Queue(s => Resolve(s, controller)?.SetButton(button, false));

    /// <summary>Held for one frame, released on the next.</summary>
    public void Click(XRButton button, XRController controller = XRController.Active)
    {
        Press(button, controller);
        _frameAfter.Add(s => Resolve(s, controller)?.SetButton(button, false));
    }

    public void SetHeadPose(Vector3 position, Quaternion rotation) => Queue(s => s.HeadPose = new XRPose(position, rotation));

    public void SetMounted(bool mounted) => Queue(s => s.HeadsetMounted = mounted);

    /// <summary>Sets the controller's tracked pose and motion; arguments left null keep their value.</summary>
    public void Move(XRController controller, Vector3? position = null, Quaternion? rotation = null, Vector3? velocity = null,
        Vector3? acceleration = null, Vector3? angularVelocity = null) =>
        Queue(s =>
        {
            var c = Resolve(s, controller);
            if (c is null)
                return;
            c.LocalPosition = position ?? c.LocalPosition;
            c.LocalRotation = rotation ?? c.LocalRotation;
            c.LocalVelocity = velocity ?? c.LocalVelocity;
            c.LocalAcceleration = acceleration ?? c.LocalAcceleration;
            c.LocalAngularVelocity = angularVelocity ?? c.LocalAngularVelocity;
        });

    void IXRBackend.Sample(XRDeviceState state)
    {
        foreach (var change in _nextFrame)
            change(state);
        _nextFrame.Clear();
        _nextFrame.AddRange(_frameAfter);
        _frameAfter.Clear();
    }

    private void Queue(Action<XRDeviceState> change) => _nextFrame.Add(change);

    private static void CheckRemote(XRController controller)
    {
        if (controller is not (XRController.LTrackedRemote or XRController.RTrackedRemote))
            throw new ArgumentOutOfRangeException(nameof(controller), controller, "Name the left or the right remote.");
    }

    private static XRControllerState? Resolve(XRDeviceState state, XRController controller) => state.Controller(controller);
}
