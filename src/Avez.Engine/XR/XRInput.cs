using System.Numerics;

namespace Avez.Engine.XR;

/// <summary>
/// Hand-controller queries for the current engine loop. Button queries on <see cref="XRController.Active"/> (the
/// default) read the active controller; a controller that is not connected reads as nothing held and no motion.
/// Poses and motion are in the camera rig's tracking space, after recentring.
/// </summary>
public static class XRInput
{
    private static XRSystem System => XRSystem.Current;

    public static bool IsControllerConnected(XRController controller) =>
        System.Device.Controller(controller) is { Connected: true };

    /// <summary>The controller in use: the one the player last used if connected, else the first connected of left and right.</summary>
    public static XRController ActiveController => System.Device.ActiveController;

    /// <summary>Held this frame.</summary>
    public static bool Get(XRButton button, XRController controller = XRController.Active) =>
        System.Device.Controller(controller)?.Get(button) ?? false;

    /// <summary>Went down this frame (true on exactly one frame per press).</summary>
    public static bool GetDown(XRButton button, XRController controller = XRController.Active) =>
        System.Device.Controller(controller)?.GetDown(button) ?? false;

    /// <summary>Came up this frame.</summary>
    public static bool GetUp(XRButton button, XRController controller = XRController.Active) =>
        System.Device.Controller(controller)?.GetUp(button) ?? false;

    public static Quaternion GetLocalControllerRotation(XRController controller = XRController.Active) =>
        System.ControllerPose(controller).Rotation;

    public static Vector3 GetLocalControllerPosition(XRController controller = XRController.Active) =>
        System.ControllerPose(controller).Position;

    public static Vector3 GetLocalControllerVelocity(XRController controller = XRController.Active) =>
        Motion(controller, c => c.LocalVelocity);

    public static Vector3 GetLocalControllerAcceleration(XRController controller = XRController.Active) =>
        Motion(controller, c => c.LocalAcceleration);

    public static Vector3 GetLocalControllerAngularVelocity(XRController controller = XRController.Active) =>
        Motion(controller, c => c.LocalAngularVelocity);

    private static Vector3 Motion(XRController controller, Func<XRControllerState, Vector3> read)
    {
        var system = System;
        return system.Device.Controller(controller) is { Connected: true } c ? system.ToRigDirection(read(c)) : Vector3.Zero;
    }
}
