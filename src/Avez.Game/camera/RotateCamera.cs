using Avez.Engine;
using Avez.Engine.Content;

namespace QuarlFramework.Core.Camera;

/// <summary>
/// Desktop look-around: with the right mouse button held the mouse turns the camera (cursor locked and hidden);
/// left shift runs the game ten times faster while held.
/// </summary>
[ContentType]
public class RotateCamera : Behaviour
{
    public float speed = 3f;
    public float friction = 0.5f;
    [NonSerialized] private float xDeg;
    [NonSerialized] private float yDeg;

    /// <summary>Accumulated yaw, degrees.</summary>
    public float Yaw => xDeg;

    /// <summary>Accumulated pitch, degrees, within [-85, 85].</summary>
    public float Pitch => yDeg;

    /// <summary>Whether the mouse lies strictly inside the screen.</summary>
    public static bool MouseInScreen
    {
        get
        {
            var mouse = GameInput.MousePosition;
            return mouse.X > 0f && mouse.X < Screen.Width && mouse.Y > 0f && mouse.Y < Screen.Height;
        }
    }

    protected override void Update()
    {
        // The headset build has no mouse; this desktop runtime always has one, so it always runs.
        if (GameInput.GetMouseButton(1))
        {
            RotateCameraUsingMouse();
            GameInput.CursorLock = CursorLockMode.Locked;
            GameInput.CursorVisible = false;
        }
        else
        {
            GameInput.CursorLock = CursorLockMode.None;
            GameInput.CursorVisible = true;
        }

        if (GameInput.GetKeyDown(Key.LeftShift))
            Time.TimeScale = 10f;
        else if (GameInput.GetKeyUp(Key.LeftShift))
            Time.TimeScale = 1f;
    }

    public void RotateCameraUsingMouse()
    {
        xDeg += GameInput.GetAxis("Mouse X") * speed * friction;
        yDeg -= GameInput.GetAxis("Mouse Y") * speed * friction;
        yDeg = Math.Clamp(yDeg, -85f, 85f);
        Transform.Rotation = Rotations.Euler(yDeg, xDeg, 0f);
    }
}
