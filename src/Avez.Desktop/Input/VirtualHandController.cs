using System.Numerics;
using Avez.Engine;

namespace Avez.Desktop;

/// <summary>
/// The virtual right-hand tracked remote: connected or not, where it points (yaw and pitch relative to the head,
/// degrees), its index trigger and touchpad click, and the motion a real remote's sensors would report. The
/// acceleration grows with the pointing speed so a fast flick of the mouse is a full-strength sword swing.
/// </summary>
public sealed class VirtualHandController
{
    /// <summary>The acceleration the duel counts as a full-strength swing.</summary>
    public const float FullStrength = 15f;

    /// <summary>Pointing speed, in degrees per second, that reads as <see cref="FullStrength"/>.</summary>
    public const float FlickDegreesPerSecond = 360f;

    /// <summary>The pointer stays in front of the player, as a wrist would.</summary>
    public const float YawLimit = 75f;

    public const float PitchLimit = 65f;

    /// <summary>Where the hand rests in the head's turned frame: to the player's right, below and ahead of the eyes.</summary>
    public static readonly Vector3 HandOffset = new(0.22f, -0.32f, 0.3f);

    // A one-frame spike of a mouse flick is shorter than a real swing; the reading fades over a few frames so
    // the duel, which samples once per frame, still sees the peak.
    private const float DecayPerSecond = 12f;
    private const float ArmLength = 0.6f;
    private const float MinimumDelta = 1f / 240f;

    private ButtonState _trigger;
    private ButtonState _touchpad;

    public bool Connected { get; private set; }

    public bool ConnectionChangedThisFrame { get; private set; }

    public float Yaw { get; private set; }

    public float Pitch { get; private set; }

    public ButtonState Trigger => _trigger;

    public ButtonState Touchpad => _touchpad;

    /// <summary>Local linear acceleration, controller frame (x right, y up, z forward).</summary>
    public Vector3 Acceleration { get; private set; }

    public Vector3 Velocity { get; private set; }

    /// <summary>Radians per second about x (pitch) and y (yaw).</summary>
    public Vector3 AngularVelocity { get; private set; }

    public void BeginFrame() => ConnectionChangedThisFrame = false;

    public void ToggleConnected()
    {
        Connected = !Connected;
        ConnectionChangedThisFrame = true;
        Yaw = 0f;
        Pitch = 0f;
        Acceleration = Vector3.Zero;
        Velocity = Vector3.Zero;
        AngularVelocity = Vector3.Zero;
        SetButtons(false, false);
    }

    public void Recentre()
    {
        Yaw = 0f;
        Pitch = 0f;
    }

    /// <summary>Sets this frame's trigger and touchpad; edges come from the previous frame's state.</summary>
    public void SetButtons(bool trigger, bool touchpad)
    {
        _trigger = Next(_trigger, trigger && Connected);
        _touchpad = Next(_touchpad, touchpad && Connected);
    }

    /// <summary>Turns the pointer by the given degrees over <paramref name="deltaSeconds"/> and updates the motion readings.</summary>
    public void Point(float yawDegrees, float pitchDegrees, float deltaSeconds)
    {
        if (!Connected)
            return;
        var dt = MathF.Max(deltaSeconds, MinimumDelta);
        var newYaw = Math.Clamp(Yaw + yawDegrees, -YawLimit, YawLimit);
        var newPitch = Math.Clamp(Pitch + pitchDegrees, -PitchLimit, PitchLimit);
        var moved = new Vector2(newYaw - Yaw, newPitch - Pitch);
        Yaw = newYaw;
        Pitch = newPitch;

        var speed = moved.Length() / dt;
        var strength = speed / FlickDegreesPerSecond * FullStrength;
        var fade = MathF.Exp(-DecayPerSecond * dt);
        var faded = Acceleration.Length() * fade;
        if (strength >= faded && speed > 0f)
        {
            // Screen-style direction: right is +x, up is +y (pitch grows downwards).
            var direction = Vector2.Normalize(new Vector2(moved.X, -moved.Y));
            Acceleration = new Vector3(direction * strength, 0f);
        }
        else
        {
            Acceleration *= fade;
        }
        AngularVelocity = new Vector3(moved.Y, moved.X, 0f) * (MathF.PI / 180f) / dt;
        Velocity = new Vector3(moved.X, -moved.Y, 0f) * (MathF.PI / 180f) * ArmLength / dt;
    }

    /// <summary>The pointing rotation relative to the head.</summary>
    public Quaternion RelativeRotation => Rotations.Euler(Pitch, Yaw, 0f);

    private static ButtonState Next(ButtonState previous, bool held) =>
        new() { Held = held, Down = held && !previous.Held, Up = !held && previous.Held };
}
