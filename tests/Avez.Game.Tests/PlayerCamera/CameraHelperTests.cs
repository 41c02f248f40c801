/*
 * Covers small camera helpers: mouse look, smooth following, the XR render scales and the depth
 * texture switch, each on bare objects in a headless host. Simulated input is set on the host
 * before a step, and the component reads it during that step. Several results land in global
 * state, such as the cursor, the time scale and the XR settings, so the tests read them there.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.XR;
using QuarlFramework.Core.Camera;

namespace Avez.Game.Tests.PlayerCamera;

public sealed class CameraHelperTests : HeadlessTest
{
    [Fact]
    public void RotateCamera_turns_with_the_mouse_only_while_the_right_button_is_held_and_clamps_the_pitch()
    {
        var look = new GameObject("Eye").AddComponent<RotateCamera>();
        // Both axes keep their values over later steps, so each frame with the button held turns
        // by the same amount again.
        Host.Input.SetAxis("Mouse X", 10f);
        Host.Input.SetAxis("Mouse Y", 40f);
        Host.Step(); // no button: nothing turns
        Assert.Equal((0f, 0f), (look.Yaw, look.Pitch));
        Assert.True(GameInput.CursorVisible);

        Host.Input.PressPointer(1, new Vector2(10f, 10f));
        Host.Step();
        Assert.Equal((15f, -60f), (look.Yaw, look.Pitch)); // 10 * 3 * 0.5 and -(40 * 3 * 0.5)
        Assert.Equal(CursorLockMode.Locked, GameInput.CursorLock);
        Assert.False(GameInput.CursorVisible);
        Host.Step();
        // Yaw adds another 15 to reach 30. Pitch would go from -60 to -120 and is stopped at -85.
        Assert.Equal((30f, -85f), (look.Yaw, look.Pitch));
        var expected = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(-85f, 30f, 0f));
        Assert.True(VectorMath.Angle(expected, look.Transform.Forward) < 0.01f);

        Host.Input.ReleasePointer(1, new Vector2(10f, 10f));
        // The mouse axes are still non-zero here, so an unchanged yaw shows that the button alone
        // stops the turning.
        Host.Step();
        Assert.Equal(CursorLockMode.None, GameInput.CursorLock);
        Assert.Equal(30f, look.Yaw);
    }

    [Fact]
    public void RotateCamera_runs_the_game_ten_times_faster_while_left_shift_is_held()
    {
        new GameObject("Eye").AddComponent<RotateCamera>();
        Host.Input.Press(Key.LeftShift);
        Host.Step();
        Assert.Equal(10f, Time.TimeScale);
        Host.Input.Release(Key.LeftShift);
        Host.Step();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void CameraSmoothFollow_starts_on_the_followed_object_facing_the_target_then_chases_it()
    {
        var ship = new GameObject("Ship").Transform;
        var target = new GameObject("Target").Transform;
        target.Position = new Vector3(0f, 0f, 50f);
        var follower = new GameObject("Camera").AddComponent<CameraSmoothFollow>();
        follower.m_FollowObject = ship;
        follower.m_LookAtObject = target;
        // The instance is set as soon as the component is added, before any frame has run.
        Assert.Same(follower, CameraSmoothFollow.Instance);

        // The first frame puts the follower on the ship at the origin, so looking at the target at
        // z = 50 means facing +z.
        Host.Step();
        Assert.True(VectorMath.Angle(Vector3.UnitZ, follower.Transform.Forward) < 0.01f);

        ship.Position = new Vector3(10f, 0f, 0f);
        Host.Step();
        var first = follower.Transform.Position;
        Assert.InRange(first.Length(), 0.1f, 9.9f); // part of the way: it chases rather than jumps
        // Two seconds of frames let the chase close the ten-unit gap to within 0.01.
        Host.Step(120);
        Assert.True(Vector3.Distance(ship.Position, follower.Transform.Position) < 0.01f);

        // In this mode the follower becomes a child of the ship, so it moves with it instead of
        // chasing.
        follower.m_ChildPosition = true;
        Host.Step();
        Assert.Same(ship, follower.Transform.Parent);
        Assert.True(Vector3.Distance(ship.Position, follower.Transform.Position) < 1e-3f);
    }

    /// <summary>
    /// Scales of 0 and -2 both become 1 and log the error, while 1.5 is kept without one. The
    /// viewport scale is passed on as given.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.8f, 1f, true)]
    [InlineData(-2f, 0.8f, 1f, true)]
    [InlineData(1.5f, 0.5f, 1.5f, false)]
    public void OVRSettings_gives_the_eye_images_their_scale_and_refuses_a_scale_that_is_not_positive(float scale, float viewport, float expected, bool error)
    {
        var settings = new GameObject("OVR").AddComponent<OVRSettings>();
        settings.m_RenderScale = scale;
        settings.m_RenderViewportScale = viewport;
        settings.UpdateRenderScale();
        settings.UpdateRenderViewportScale();

        Assert.Equal(expected, settings.m_RenderScale);
        Assert.Equal(expected, XRSettings.RenderScale);
        Assert.Equal(viewport, XRSettings.RenderViewportScale);
        Assert.Equal(error, Host.LogSink.Entries.Any(e => e.Message.Contains("Render Scale is less than zero", StringComparison.Ordinal)));
    }

    [Fact]
    public void EnableCameraDepthInForward_switches_its_camera_to_a_depth_texture()
    {
        var eye = new GameObject("Eye");
        var camera = eye.AddComponent<Avez.Engine.Rendering.Camera>();
        eye.AddComponent<EnableCameraDepthInForward>();
        Host.Step();
        Assert.True(camera.DepthTextureMode);
    }
}
