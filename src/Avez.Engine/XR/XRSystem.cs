using System.Numerics;

namespace Avez.Engine.XR;

/// <summary>
/// The headset stand-in of one engine loop: samples its back end at the start of each frame, works out button
/// edges, raises the headset events, applies recentring and moves the camera rigs. Reach it through
/// <see cref="XRInput"/>, <see cref="XRHeadset"/> and <see cref="XRSettings"/>, or
/// <c>EngineLoop.Current.GetOrAddSystem&lt;XRSystem&gt;()</c> to give it a back end.
/// </summary>
public sealed class XRSystem : EngineSystem
{
    private readonly List<CameraRig> _rigs = new();
    private bool _wasMounted = true;
    private float _renderScale = 1f;
    private float _viewportScale = 1f;

    /// <summary>The loop's headset system, created on first use.</summary>
    public static XRSystem Current => EngineLoop.Current.GetOrAddSystem<XRSystem>();

    /// <summary>Where device state comes from; none leaves the state as scripts and code set it.</summary>
    public IXRBackend? Backend { get; set; }

    /// <summary>Raw device state in tracking space.</summary>
    public XRDeviceState Device { get; } = new();

    /// <summary>
    /// The tracking-space pose that counts as the rig's origin: recentring sets it to where the head is, turned
    /// only about the vertical axis so the horizon stays level.
    /// </summary>
    public XRPose Origin { get; private set; } = XRPose.Identity;

    /// <summary>How many times tracking was recentred.</summary>
    public int RecenterCount { get; private set; }

    public event Action? HeadsetRemoved;

    public event Action? HeadsetMounted;

    public event Action? Recentered;

    /// <summary>Factor applied to the resolution of the eye images (1 = native).</summary>
    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = CheckScale(value, _renderScale, nameof(RenderScale), 4f);
    }

    /// <summary>The part of each eye image actually drawn, in (0, 1].</summary>
    public float RenderViewportScale
    {
        get => _viewportScale;
        set => _viewportScale = CheckScale(value, _viewportScale, nameof(RenderViewportScale), 1f);
    }

    /// <summary>Distance between the two eye anchors, metres.</summary>
    public float EyeSeparation { get; set; } = 0.064f;

    /// <summary>Head pose relative to the origin.</summary>
    public XRPose HeadPose => ToRig(Device.HeadPose);

    /// <summary>A controller's pose relative to the origin; identity when it is not connected.</summary>
    public XRPose ControllerPose(XRController controller) =>
        Device.Controller(controller) is { Connected: true } c ? ToRig(new XRPose(c.LocalPosition, c.LocalRotation)) : XRPose.Identity;

    /// <summary>A tracking-space vector (velocity, acceleration, angular velocity) turned into rig space.</summary>
    public Vector3 ToRigDirection(Vector3 vector) => Vector3.Transform(vector, Quaternion.Inverse(Origin.Rotation));

    /// <summary>Makes the current head position and heading the rig's origin.</summary>
    public void Recenter()
    {
        var head = Device.HeadPose;
        var forward = head.Forward;
        var yaw = MathF.Atan2(forward.X, forward.Z);
        Origin = new XRPose(head.Position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        RecenterCount++;
        UpdateRigs();
        Raise(Recentered, nameof(Recentered));
    }

    public override void BeginFrame()
    {
        if (Backend is not null)
        {
            try
            {
                Backend.Sample(Device);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
        if (!Device.Left.Connected)
            Device.Left.ReleaseAll();
        if (!Device.Right.Connected)
            Device.Right.ReleaseAll();
        Device.Latch();

        var mounted = Device.HeadsetMounted;
        if (mounted != _wasMounted)
        {
            _wasMounted = mounted;
            Raise(mounted ? HeadsetMounted : HeadsetRemoved, mounted ? nameof(HeadsetMounted) : nameof(HeadsetRemoved));
        }
        UpdateRigs();
    }

    internal void Register(CameraRig rig)
    {
        if (!_rigs.Contains(rig))
            _rigs.Add(rig);
    }

    internal void Unregister(CameraRig rig) => _rigs.Remove(rig);

    private void UpdateRigs()
    {
        for (var i = 0; i < _rigs.Count; i++)
            _rigs[i].ApplyTracking(this);
    }

    private XRPose ToRig(XRPose pose)
    {
        var inverse = Quaternion.Inverse(Origin.Rotation);
        return new XRPose(
            Vector3.Transform(pose.Position - Origin.Position, inverse),
            XRDeviceState.Normalised(inverse * XRDeviceState.Normalised(pose.Rotation)));
    }

    private static float CheckScale(float value, float previous, string name, float max)
    {
        if (float.IsFinite(value) && value > 0f)
            return MathF.Min(value, max);
        Log.Warning($"{name} must be a positive number; {value} ignored, keeping {previous}.");
        return previous;
    }

    private static void Raise(Action? handlers, string name)
    {
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, name);
            }
        }
    }
}
