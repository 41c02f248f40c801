using System.Numerics;
using Avez.Engine;

namespace Avez.Desktop;

/// <summary>
/// The autoplay bot as a device reader: it reads the real devices, and while the bot plays hands the desktop the
/// bot's own mouse, button and key input instead, so the game is played through the same mapping a player's input
/// takes. Any real input (a key, a button, mouse motion beyond <see cref="MouseThresholdPixels"/>, the wheel, the
/// gamepad) gives control back to the player at once. With <see cref="IdleSeconds"/> set, the bot takes over again
/// once the devices have been left alone that long (a demonstration in a shop).
/// </summary>
public sealed class AutoplayReader : IDeviceReader
{
    /// <summary>Mouse motion in a frame smaller than this is a table's shake, not a player.</summary>
    public const float MouseThresholdPixels = 4f;

    // Capturing or freeing the cursor may warp it, and the first readings after that carry the jump; so do the
    // first readings of all, from nowhere to where the pointer happens to be.
    private const int FramesIgnoredAfterCapture = 3;

    private static readonly Key[] s_keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    private readonly IDeviceReader _devices;
    private readonly IPlayerView _view;
    private readonly DeviceSnapshot _real = new();
    private bool _captured;
    private int _ignoreMotion = FramesIgnoredAfterCapture;
    private float _idle;

    /// <param name="devices">The real devices, read every frame to notice the player.</param>
    /// <param name="playAtOnce">The bot plays from the first frame (else only after <paramref name="idleSeconds"/>).</param>
    /// <param name="idleSeconds">Seconds without input after which the bot takes over; null for never again.</param>
    public AutoplayReader(IDeviceReader devices, IPlayerView view, AutoplayBrain brain, bool playAtOnce, float? idleSeconds)
    {
        _devices = devices;
        _view = view;
        Brain = brain;
        IdleSeconds = idleSeconds;
        Playing = playAtOnce;
    }

    public AutoplayBrain Brain { get; }

    /// <summary>What the bot saw last frame.</summary>
    public PlayerSight Sight { get; } = new();

    /// <summary>The bot has the controls (the overlay marks it).</summary>
    public bool Playing { get; private set; }

    public float? IdleSeconds { get; }

    /// <summary>Raised when the player took control back, with the input that did it ("the key W").</summary>
    public event Action<string>? HandedBack;

    public void Read(DeviceSnapshot snapshot, float deltaSeconds)
    {
        _devices.Read(_real, deltaSeconds);
        if (_ignoreMotion > 0)
        {
            _ignoreMotion--;
            _real.MouseDelta = Vector2.Zero;
        }
        if (PlayerInput(_real) is { } input)
        {
            _idle = 0f;
            if (Playing)
            {
                Playing = false;
                Brain.Release();
                HandedBack?.Invoke(input);
            }
        }
        else
        {
            _idle += deltaSeconds;
            if (!Playing && IdleSeconds is { } wait && _idle >= wait)
                Playing = true;
        }
        if (!Playing)
        {
            _real.CopyTo(snapshot);
            return;
        }
        BotHands(snapshot, deltaSeconds);
    }

    public void SetCursorCaptured(bool captured)
    {
        if (captured != _captured)
            _ignoreMotion = FramesIgnoredAfterCapture;
        _captured = captured;
        _devices.SetCursorCaptured(captured);
    }

    /// <summary>The window as it is, with nothing touched but what the bot touches this frame.</summary>
    private void BotHands(DeviceSnapshot snapshot, float deltaSeconds)
    {
        snapshot.DeltaSeconds = deltaSeconds;
        snapshot.WindowWidth = _real.WindowWidth;
        snapshot.WindowHeight = _real.WindowHeight;
        snapshot.WindowFocused = _real.WindowFocused;
        snapshot.MousePosition = _real.MousePosition;
        snapshot.MouseDelta = Vector2.Zero;
        snapshot.Wheel = Vector2.Zero;
        snapshot.LeftButton = snapshot.RightButton = snapshot.MiddleButton = false;
        snapshot.GamepadConnected = _real.GamepadConnected;
        snapshot.GamepadButtons = GamepadButtons.None;
        snapshot.LeftStick = snapshot.RightStick = Vector2.Zero;
        snapshot.LeftTrigger = snapshot.RightTrigger = 0f;
        snapshot.ClearKeys();
        _view.Look(Sight);
        Brain.Think(Sight, snapshot, deltaSeconds, _captured);
    }

    /// <summary>What a hand on the devices does this frame, in a few words; null when they are left alone.</summary>
    public static string? PlayerInput(DeviceSnapshot d)
    {
        if (d.LeftButton || d.RightButton || d.MiddleButton)
            return "a mouse button";
        if (d.Wheel != Vector2.Zero)
            return "the mouse wheel";
        if (d.MouseDelta.LengthSquared() > MouseThresholdPixels * MouseThresholdPixels)
            return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"mouse motion of {d.MouseDelta.X:0}, {d.MouseDelta.Y:0} px");
        foreach (var key in s_keys)
        {
            if (d.Key(key))
                return "the key " + key;
        }
        if (!d.GamepadConnected)
            return null;
        if (d.GamepadButtons != GamepadButtons.None)
            return "a gamepad button";
        if (d.LeftStick.Length() > DesktopInputMapper.StickDeadZone || d.RightStick.Length() > DesktopInputMapper.StickDeadZone)
            return "a gamepad stick";
        return d.LeftTrigger >= DesktopInputMapper.TriggerThreshold || d.RightTrigger >= DesktopInputMapper.TriggerThreshold ? "a gamepad trigger" : null;
    }

}
