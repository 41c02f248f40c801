using System.Numerics;
using Avez.Engine;

namespace Avez.Desktop;

/// <summary>
/// The bot's hands on the devices: mouse motion, the left button and keys, played as short gestures over
/// successive frames, as a player's hand gives them. A tap holds the button for one frame; a swipe holds a swipe key
/// for one frame; a flick moves the mouse fast one way and brings it back slowly over the next frames, so only the
/// flick itself reads as a swing. <see cref="Busy"/> while a gesture is under way.
/// </summary>
internal sealed class AutoplayHands
{
    private const int ReturnFrames = 12;

    private readonly DesktopSettings _settings;
    private Key _key;
    private bool _press;
    private bool _pressHeld;
    private bool _keyHeld;
    private Vector2 _returnLeft;
    private int _returnFrames;
    private float _cooldown;

    public AutoplayHands(DesktopSettings settings) => _settings = settings;

    /// <summary>A gesture is being played, or its after-time (a second tap sooner would be a double click) runs.</summary>
    public bool Busy => _press || _pressHeld || _key != Key.None || _keyHeld || _returnFrames > 0 || _cooldown > 0f;

    /// <summary>Degrees of head turn one pixel of mouse motion gives with the player's settings.</summary>
    public float DegreesPerPixel => DesktopInputMapper.DegreesPerPixel * _settings.MouseSensitivity;

    /// <summary>A left click; nothing else is started for <paramref name="after"/> seconds.</summary>
    public void Tap(float after = 0.4f)
    {
        _press = true;
        _cooldown = after;
    }

    public void PressKey(Key key, float after)
    {
        _key = key;
        _cooldown = after;
    }

    public void Swipe(DesktopAction direction, float after) => PressKey(_settings.KeyFor(direction), after);

    /// <summary>Moves the mouse <paramref name="pixels"/> in one frame, then back over the next frames, slowly.</summary>
    public void Flick(Vector2 pixels, float after)
    {
        _flick = pixels;
        _returnLeft = -pixels;
        _cooldown = after;
    }

    private Vector2 _flick;

    /// <summary>Turns the head by the given degrees (yaw right, pitch down) this frame.</summary>
    public void Turn(DeviceSnapshot hands, float yawDegrees, float pitchDegrees)
    {
        var look = _settings.InvertLook ? -1f : 1f;
        hands.MouseDelta += new Vector2(yawDegrees, pitchDegrees * look) / DegreesPerPixel;
    }

    /// <summary>Writes this frame's part of the gesture under way into <paramref name="hands"/>.</summary>
    public void Play(DeviceSnapshot hands, float deltaSeconds)
    {
        if (_pressHeld)
        {
            _pressHeld = false;
        }
        else if (_press)
        {
            hands.LeftButton = true;
            _press = false;
            _pressHeld = true;
        }
        if (_keyHeld)
        {
            _keyHeld = false;
        }
        else if (_key != Key.None)
        {
            hands.SetKey(_key, true);
            _key = Key.None;
            _keyHeld = true;
        }
        if (_flick != Vector2.Zero)
        {
            hands.MouseDelta += _flick;
            _flick = Vector2.Zero;
            _returnFrames = ReturnFrames;
        }
        else if (_returnFrames > 0)
        {
            var step = _returnLeft / _returnFrames;
            hands.MouseDelta += step;
            _returnLeft -= step;
            _returnFrames--;
        }
        if (!_press && !_pressHeld && _key == Key.None && !_keyHeld && _returnFrames == 0)
            _cooldown = MathF.Max(0f, _cooldown - deltaSeconds);
    }

    /// <summary>Lets go of everything (control goes back to the player).</summary>
    public void Release()
    {
        _press = _pressHeld = _keyHeld = false;
        _key = Key.None;
        _flick = _returnLeft = Vector2.Zero;
        _returnFrames = 0;
        _cooldown = 0f;
    }
}
