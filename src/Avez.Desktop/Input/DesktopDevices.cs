using System.Numerics;
using Avez.Engine;
using Avez.Engine.XR;

namespace Avez.Desktop;

/// <summary>
/// The desktop's input and headset back ends in one: each frame the devices are read into a snapshot
/// (<see cref="Poll"/>), <see cref="DesktopInputMapper"/> gives it meaning, the game's input takes the keys, buttons
/// and pointer, and the headset stand-in takes the head pose, whether the headset is on, and the virtual
/// right-hand remote. While <see cref="Suspended"/> (the pause overlay is up) the game sees nothing held, and
/// what is still held when play resumes stays hidden from the game until it is let go.
/// </summary>
public sealed class DesktopDevices : IInputBackend, IXRBackend
{
    private readonly IDeviceReader _reader;
    private readonly XRSystem? _xr;
    private readonly HashSet<Key> _heldOver = new();
    private bool _suspended;
    private bool _mouseHeldOver;
    private GamepadButtons _padHeldOver;
    private bool _backHeld;

    public DesktopDevices(IDeviceReader reader, DesktopInputMapper mapper, XRSystem? xr)
    {
        _reader = reader;
        Mapper = mapper;
        _xr = xr;
    }

    public DesktopInputMapper Mapper { get; }

    /// <summary>This frame's device readings.</summary>
    public DeviceSnapshot Snapshot { get; } = new();

    /// <summary>
    /// The game gets no input while set. Setting it frees the cursor; clearing it hides from the game whatever is
    /// still held (the key or click that closed the overlay) until it is released.
    /// </summary>
    public bool Suspended
    {
        get => _suspended;
        set
        {
            if (value == _suspended)
                return;
            _suspended = value;
            if (value)
            {
                Mapper.ReleaseCursor();
                _reader.SetCursorCaptured(false);
                return;
            }
            _heldOver.Clear();
            foreach (var key in Enum.GetValues<Key>())
            {
                if (key != Key.None && Snapshot.Key(key))
                    _heldOver.Add(key);
            }
            _mouseHeldOver = Snapshot.LeftButton || Snapshot.RightButton || Snapshot.MiddleButton;
            _padHeldOver = Snapshot.GamepadConnected ? Snapshot.GamepadButtons : GamepadButtons.None;
            // This frame's readings are already taken and about to reach the game.
            HideHeldOver();
        }
    }

    /// <summary>Reads the devices for the frame about to run.</summary>
    public void Poll(float deltaSeconds)
    {
        _reader.Read(Snapshot, deltaSeconds);
        if (!_suspended)
            HideHeldOver();
    }

    void IInputBackend.Sample(InputState state)
    {
        if (_suspended)
        {
            ReleaseEverything(state);
            return;
        }
        Mapper.Map(Snapshot, state);
        _backHeld = state.Key(Key.Escape).Held;
        _reader.SetCursorCaptured(Mapper.CursorCaptured);
    }

    void IXRBackend.Sample(XRDeviceState state)
    {
        var headset = Mapper.Headset;
        var controller = Mapper.Controller;
        state.HeadPose = new XRPose(Vector3.Zero, Rotations.Euler(headset.Pitch, headset.Yaw, 0f));
        state.HeadsetMounted = headset.Mounted;

        var right = state.Right;
        right.Connected = controller.Connected;
        if (controller.Connected)
        {
            state.PreferredController = XRController.RTrackedRemote;
            var headYaw = Rotations.Euler(0f, headset.Yaw, 0f);
            right.LocalRotation = Rotations.Euler(controller.Pitch, headset.Yaw + controller.Yaw, 0f);
            right.LocalPosition = Vector3.Transform(VirtualHandController.HandOffset, headYaw);
            right.LocalVelocity = Vector3.Transform(controller.Velocity, headYaw);
            right.LocalAcceleration = Vector3.Transform(controller.Acceleration, headYaw);
            right.LocalAngularVelocity = Vector3.Transform(controller.AngularVelocity, headYaw);
            var suspended = _suspended;
            right.SetButton(XRButton.PrimaryIndexTrigger, !suspended && controller.Trigger.Held);
            right.SetButton(XRButton.PrimaryTouchpad, !suspended && controller.Touchpad.Held);
            right.SetButton(XRButton.SecondaryTouchpad, !suspended && controller.Touchpad.Held);
            right.SetButton(XRButton.Back, !suspended && _backHeld);
        }
        else if (state.PreferredController == XRController.RTrackedRemote)
        {
            state.PreferredController = XRController.None;
        }

        // The head was put back to straight ahead; the engine takes that as its new origin and tells the game.
        if (headset.RecentredThisFrame && !_suspended)
            _xr?.Recenter();
    }

    private void HideHeldOver()
    {
        if (_heldOver.Count > 0)
        {
            _heldOver.RemoveWhere(k => !Snapshot.Key(k));
            foreach (var key in _heldOver)
                Snapshot.SetKey(key, false);
        }
        if (_mouseHeldOver)
        {
            _mouseHeldOver = Snapshot.LeftButton || Snapshot.RightButton || Snapshot.MiddleButton;
            Snapshot.LeftButton = Snapshot.RightButton = Snapshot.MiddleButton = false;
        }
        if (_padHeldOver != GamepadButtons.None)
        {
            _padHeldOver &= Snapshot.GamepadButtons;
            Snapshot.GamepadButtons &= ~_padHeldOver;
        }
    }

    private static void ReleaseEverything(InputState state)
    {
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key != Key.None)
                state.ReleaseKey(key);
        }
        for (var i = 0; i < InputState.PointerButtonCount; i++)
            state.ReleasePointer(i);
        state.ReleaseButton(DesktopInputMapper.Fire1);
        state.ReleaseButton(DesktopInputMapper.Cancel);
    }
}
