using System.Numerics;

namespace Avez.Engine.XR;

/// <summary>
/// One tracked remote as the back end last reported it: connection, buttons held, and motion in tracking space.
/// The back end sets what is held; the engine works out what went down or up this frame by comparing with the
/// frame before. A disconnected controller holds nothing.
/// </summary>
public sealed class XRControllerState
{
    private const int ButtonCount = 4;
    private readonly bool[] _held = new bool[ButtonCount];
    private readonly bool[] _latched = new bool[ButtonCount];
    private readonly bool[] _down = new bool[ButtonCount];
    private readonly bool[] _up = new bool[ButtonCount];

    internal XRControllerState(XRController type) => Type = type;

    public XRController Type { get; }

    public bool Connected { get; set; }

    public Vector3 LocalPosition { get; set; }

    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    /// <summary>Linear velocity, metres per second, in tracking space.</summary>
    public Vector3 LocalVelocity { get; set; }

    /// <summary>Linear acceleration, metres per second squared, in tracking space.</summary>
    public Vector3 LocalAcceleration { get; set; }

    /// <summary>Angular velocity, radians per second about each tracking-space axis.</summary>
    public Vector3 LocalAngularVelocity { get; set; }

    /// <summary>Sets whether a button is held now. Takes effect for down/up at the start of the next frame.</summary>
    public void SetButton(XRButton button, bool held) => _held[Index(button)] = held;

    /// <summary>Held this frame.</summary>
    public bool Get(XRButton button) => Connected && _latched[Index(button)];

    /// <summary>Went down this frame.</summary>
    public bool GetDown(XRButton button) => _down[Index(button)];

    /// <summary>Came up this frame.</summary>
    public bool GetUp(XRButton button) => _up[Index(button)];

    /// <summary>Fixes this frame's button state: called once per frame after the back end has sampled.</summary>
    internal void Latch()
    {
        for (var i = 0; i < ButtonCount; i++)
        {
            var now = Connected && _held[i];
            _down[i] = now && !_latched[i];
            _up[i] = !now && _latched[i];
            _latched[i] = now;
        }
    }

    internal void ReleaseAll() => Array.Clear(_held);

    private static int Index(XRButton button)
    {
        var i = (int)button;
        if ((uint)i >= ButtonCount)
            throw new ArgumentOutOfRangeException(nameof(button), button, "Not a controller button.");
        return i;
    }
}
