/*
 * Checks buttons, controller choice and motion of scripted remotes, as read through XRInput.
 * Connecting, pressing or moving on the scripted device is followed by a host step before the
 * result is read, and the down and up answers hold for a single step. The number and order of
 * steps are therefore part of what each test checks.
 */
using System.Numerics;
using Avez.Engine.XR;

namespace Avez.Engine.Tests.XR;

public sealed class XRInputTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ScriptedXR _xr = ScriptedXR.Attach();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Takes the three answers within one frame as (down, held, up). By default it asks for the
    /// active controller, so a test that leaves the controller out needs a connected remote to read
    /// anything.
    /// </summary>
    private (bool Down, bool Held, bool Up) Read(XRButton button, XRController controller = XRController.Active) =>
        (XRInput.GetDown(button, controller), XRInput.Get(button, controller), XRInput.GetUp(button, controller));

    [Theory]
    [InlineData(XRButton.PrimaryIndexTrigger)]
    [InlineData(XRButton.PrimaryTouchpad)]
    [InlineData(XRButton.SecondaryTouchpad)]
    public void A_scripted_press_is_down_on_exactly_one_frame(XRButton button)
    {
        _xr.Connect(XRController.RTrackedRemote);
        _host.Step();
        _xr.Press(button);
        var frames = new List<(bool, bool, bool)>();
        for (var i = 0; i < 4; i++)
        {
            // The press is made before the first step, so passes 0 to 2 see it held. The release
            // comes before the step of pass 3, which reads as up.
            if (i == 3)
                _xr.Release(button);
            _host.Step();
            frames.Add(Read(button));
        }
        // One more step shows that up lasts a single frame too.
        _host.Step();
        frames.Add(Read(button));

        Assert.Equal(
            new[] { (true, true, false), (false, true, false), (false, true, false), (false, false, true), (false, false, false) },
            frames);
    }

    [Fact]
    public void A_click_is_down_then_up_and_never_held_twice()
    {
        _xr.Connect(XRController.LTrackedRemote);
        // No release is scripted: the click ends by itself on the second step.
        _xr.Click(XRButton.PrimaryIndexTrigger);
        _host.Step();
        Assert.Equal((true, true, false), Read(XRButton.PrimaryIndexTrigger));
        _host.Step();
        Assert.Equal((false, false, true), Read(XRButton.PrimaryIndexTrigger));
    }

    [Fact]
    public void A_disconnected_remote_reads_nothing_and_disconnecting_releases_what_it_held()
    {
        // This press goes to a remote that is not connected, so it must neither read as held nor
        // make that remote active.
        _xr.Press(XRButton.PrimaryIndexTrigger, XRController.RTrackedRemote);
        _host.Step();
        Assert.Equal((false, false, false), Read(XRButton.PrimaryIndexTrigger, XRController.RTrackedRemote));
        Assert.Equal(XRController.None, XRInput.ActiveController);

        _xr.Connect(XRController.RTrackedRemote);
        _xr.Press(XRButton.PrimaryIndexTrigger, XRController.RTrackedRemote);
        _host.Step();
        Assert.True(XRInput.Get(XRButton.PrimaryIndexTrigger));

        _xr.Disconnect(XRController.RTrackedRemote);
        _host.Step();
        // Losing the remote ends the press with an ordinary up, though nothing released it. The
        // remote is named here because, with none connected, the active controller would be None.
        Assert.Equal((false, false, true), Read(XRButton.PrimaryIndexTrigger, XRController.RTrackedRemote));

        // Reconnecting does not bring back a press made before the disconnect.
        _xr.Connect(XRController.RTrackedRemote);
        _host.Step();
        Assert.Equal((false, false, false), Read(XRButton.PrimaryIndexTrigger, XRController.RTrackedRemote));
    }

    [Theory]
    [InlineData(true, true, XRController.None, XRController.LTrackedRemote)]
    [InlineData(false, true, XRController.None, XRController.RTrackedRemote)]
    [InlineData(true, true, XRController.RTrackedRemote, XRController.RTrackedRemote)]
    [InlineData(true, false, XRController.RTrackedRemote, XRController.LTrackedRemote)] // preferred but gone
    [InlineData(false, false, XRController.None, XRController.None)]
    public void The_active_controller_is_the_preferred_connected_one_else_left_then_right(bool left, bool right, XRController preferred, XRController expected)
    {
        if (left)
            _xr.Connect(XRController.LTrackedRemote);
        if (right)
            _xr.Connect(XRController.RTrackedRemote);
        // A preference counts only while that remote is connected: in the fourth row the right one
        // is preferred but absent, so the left one is expected.
        _xr.Prefer(preferred);
        _host.Step();
        Assert.Equal(expected, XRInput.ActiveController);
    }

    [Fact]
    public void Motion_reads_the_active_remote_and_is_zero_without_one()
    {
        var turn = Rotations.Euler(0, 30, 0);
        // Moved while disconnected and not moved again, so the values checked after connecting
        // show that the motion was kept meanwhile.
        _xr.Move(XRController.RTrackedRemote, new Vector3(0.2f, -0.3f, 0.4f), turn, velocity: Vector3.UnitX,
            acceleration: new Vector3(0, 0, 9), angularVelocity: Vector3.UnitY);
        _host.Step();
        Assert.Equal(Vector3.Zero, XRInput.GetLocalControllerAcceleration());

        _xr.Connect(XRController.RTrackedRemote);
        _host.Step();
        Assert.Equal(new Vector3(0.2f, -0.3f, 0.4f), XRInput.GetLocalControllerPosition());
        // Compared by angle, so a rounding difference in one component does not fail the test.
        Assert.True(Rotations.Angle(turn, XRInput.GetLocalControllerRotation()) < 0.01f);
        Assert.Equal(Vector3.UnitX, XRInput.GetLocalControllerVelocity());
        Assert.Equal(new Vector3(0, 0, 9), XRInput.GetLocalControllerAcceleration());
        Assert.Equal(Vector3.UnitY, XRInput.GetLocalControllerAngularVelocity());
    }

    [Fact]
    public void Scripted_input_only_names_real_remotes()
    {
        // Active and None select a controller when reading and are not devices, so scripting them
        // throws at the call, without a step.
        Assert.Throws<ArgumentOutOfRangeException>(() => _xr.Connect(XRController.Active));
        Assert.Throws<ArgumentOutOfRangeException>(() => _xr.Connect(XRController.None));
    }
}
