/*
 * Checks headset events, recentring, the camera rig and the render scale on a headless host whose
 * headset is scripted. The pose and event tests set a state on the scripted device, step the host
 * so that the engine takes it in, then read the result. Both are instance fields, so each test
 * starts with its own pair, with the host made before the device attaches.
 */
using System.Numerics;
using Avez.Engine.XR;

namespace Avez.Engine.Tests.XR;

public sealed class HeadsetTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ScriptedXR _xr = ScriptedXR.Attach();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Allows a ten-thousandth of a unit for rounding in the rotation maths. A NaN distance fails
    /// too, since the comparison is then false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Taking_the_headset_off_raises_removed_once_and_putting_it_on_raises_mounted()
    {
        var events = new List<string>();
        XRHeadset.HeadsetRemoved += () => events.Add("removed");
        XRHeadset.HeadsetMounted += () => events.Add("mounted");
        // Two steps with the headset still on must add nothing to the list, so the starting state
        // does not count as mounting.
        _host.Step(2);
        _xr.SetMounted(false);
        // Three steps with the headset off would give three entries if the event followed the
        // state and not its change.
        _host.Step(3);
        _xr.SetMounted(true);
        _host.Step();
        Assert.Equal(new[] { "removed", "mounted" }, events);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_hear_the_event()
    {
        var heard = false;
        // The throwing listener subscribes first, so a plain multicast call would stop here and
        // the second would hear nothing.
        XRHeadset.HeadsetRemoved += () => throw new InvalidOperationException("boom");
        XRHeadset.HeadsetRemoved += () => heard = true;
        _xr.SetMounted(false);
        _host.Step();
        Assert.True(heard);
        Assert.Contains(_host.LogSink.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("boom"));
    }

    [Fact]
    public void Recentring_makes_the_current_head_position_and_heading_the_origin_but_keeps_the_pitch()
    {
        _xr.SetHeadPose(new Vector3(1, 1.6f, 2), Rotations.Euler(20, 90, 0));
        _host.Step();
        AssertNear(new Vector3(1, 1.6f, 2), XRHeadset.Pose.Position);

        XRHeadset.Recenter();
        // Read without a step in between: recentring has to show in the pose at once.
        var pose = XRHeadset.Pose;
        AssertNear(Vector3.Zero, pose.Position);
        var euler = Rotations.ToEuler(pose.Rotation);
        Assert.Equal(20f, euler.X, 2);
        // DeltaAngle measures around the circle, so a yaw of 359.999 passes as close to 0.
        Assert.True(MathF.Abs(Mathf.DeltaAngle(0, euler.Y)) < 0.01f, $"yaw {euler.Y}");

        // Moving the head one metre along its old heading (+x) is now straight ahead.
        _xr.SetHeadPose(new Vector3(2, 1.6f, 2), Rotations.Euler(0, 90, 0));
        _host.Step();
        // The head moved by (1, 0, 0) from the new origin; undoing the 90 degree heading turns
        // that into (0, 0, 1).
        AssertNear(new Vector3(0, 0, 1), XRHeadset.Pose.Position);
        Assert.Equal(1, XRSystem.Current.RecenterCount);
    }

    [Fact]
    public void The_rig_puts_the_head_on_the_centre_eye_the_eyes_beside_it_and_hands_on_their_remotes()
    {
        var rig = new GameObject("Rig").AddComponent<CameraRig>();
        rig.Transform.Position = new Vector3(10, 0, 0);
        XRSettings.EyeSeparation = 0.06f;
        _xr.SetHeadPose(new Vector3(0, 1.5f, 0), Quaternion.Identity);
        _xr.Connect(XRController.RTrackedRemote);
        _xr.Move(XRController.RTrackedRemote, position: new Vector3(0.25f, 1.2f, 0.3f));
        _host.Step();

        AssertNear(new Vector3(10, 1.5f, 0), rig.CenterEyeAnchor!.Position);
        // Each eye sits half the separation from the centre: 10 - 0.03 = 9.97 and 10 + 0.03 =
        // 10.03.
        AssertNear(new Vector3(9.97f, 1.5f, 0), rig.LeftEyeAnchor!.Position);
        AssertNear(new Vector3(10.03f, 1.5f, 0), rig.RightEyeAnchor!.Position);
        AssertNear(new Vector3(10.25f, 1.2f, 0.3f), rig.RightHandAnchor!.Position);
        Assert.Same(rig.RightHandAnchor, rig.HandAnchor(XRController.Active));
        Assert.Equal("TrackingSpace", rig.CenterEyeAnchor.Parent!.GameObject.Name);
    }

    [Fact]
    public void The_head_pose_reaches_the_rig_before_behaviours_update()
    {
        var rig = new GameObject("Rig").AddComponent<CameraRig>();
        var probe = rig.GameObject.AddComponent<EyeProbe>();
        probe.Rig = rig;
        // This step leaves an older position in the probe, so a rig moved only after Update would
        // fail below.
        _host.Step();
        _xr.SetHeadPose(new Vector3(0, 2, 0), Quaternion.Identity);
        _host.Step();
        AssertNear(new Vector3(0, 2, 0), probe.SeenInUpdate);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(1.5f, 1.5f)]
    public void A_render_scale_that_is_not_positive_is_refused_with_a_warning(float value, float expected)
    {
        XRSettings.RenderScale = value;
        Assert.Equal(expected, XRSettings.RenderScale);
        // NaN differs from every number, so the NaN row expects a warning as well; only the 1.5
        // row expects none.
        Assert.Equal(expected != value, _host.LogSink.Entries.Any(e => e.Level == LogLevel.Warning));
    }

    private sealed class EyeProbe : Behaviour
    {
        public CameraRig? Rig;
        public Vector3 SeenInUpdate;

        protected override void Update() => SeenInUpdate = Rig!.CenterEyeAnchor!.Position;
    }
}
