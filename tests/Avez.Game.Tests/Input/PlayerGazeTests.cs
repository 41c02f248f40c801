/*
 * Exercises the gaze on the player that GameWorld supplies, where stepping the host casts the ray,
 * so tests place objects and step. Item puts a box with an interactive item at an offset from the
 * head and logs its over, out and click. The tests then read hits, position and tint through the
 * player's reticle controller. The reticle moves smoothly over many frames, which is why some
 * tests step 120 times before they measure.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Physics;
using Avez.Engine.Rendering;
using Avez.Engine.Scripting;
using Avez.Engine.XR;
using Avez.Game.Tests.SceneFlow;
using VRInteraction;
using static Player.PlayerManager;

namespace Avez.Game.Tests.Input;

/// <summary>The player's own rig: the camera casts the gaze ray every frame and the reticle controller passes hits on.</summary>
public sealed class PlayerGazeTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly List<string> _log = new();

    public PlayerGazeTests()
    {
        _world.AddScene("S");
        _world.Load("S");
    }

    public void Dispose() => _world.Dispose();

    private Vector3 Head => _world.Player.Camera!.CameraTransform.Position;

    private VRInteractiveItem Item(string name, Vector3 offsetFromHead)
    {
        var box = new GameObject(name);
        box.Transform.Position = Head + offsetFromHead;
        box.AddComponent<BoxCollider>();
        var item = box.AddComponent<VRInteractiveItem>();
        item.OnOver += () => _log.Add(name + " over");
        item.OnOut += () => _log.Add(name + " out");
        item.OnClick += () => _log.Add(name + " click");
        return item;
    }

    /// <summary>
    /// A miss has no collider and reads as "-".
    /// </summary>
    private string Name(RaycastHit hit) => hit.Collider?.Name ?? "-";

    [Fact]
    public void The_gaze_follows_the_head_or_a_connected_controller()
    {
        Item("Front", new Vector3(0, 0, 6));
        Item("Side", new Vector3(4, 0, 0));
        var xr = ScriptedXR.Attach();
        // The pose is set while the controller is still disconnected, so the first hit on Front
        // shows that such a pose is ignored. Turning 90 degrees about y takes +z to +x, where Side
        // stands.
        xr.Move(XRController.RTrackedRemote, rotation: Rotations.Euler(0, 90, 0));
        var reticle = _world.Player.Reticle!;
        _world.Host.Step();
        Assert.Equal("Front", Name(reticle.CurrentHit));

        xr.Connect(XRController.RTrackedRemote);
        _world.Host.Step();
        Assert.Equal("Side", Name(reticle.CurrentHit));
        // Side is centred at 4 and its near face is half a unit closer.
        Assert.Equal(Head + new Vector3(3.5f, 0, 0), reticle.CurrentHit.Point);

        xr.Disconnect(XRController.RTrackedRemote);
        _world.Host.Step();
        Assert.Equal("Front", Name(reticle.CurrentHit));
        // At each change the new item hears over before the old one hears out.
        Assert.Equal("Front over, Side over, Front out, Front over, Side out", string.Join(", ", _log));
    }

    [Fact]
    public void The_reticle_controller_passes_hits_on_until_it_is_killed_and_points_through_the_reticle()
    {
        Item("Front", new Vector3(0, 0, 6));
        var reticle = _world.Player.Reticle!;
        var passed = new List<RaycastHit>();
        reticle.OnRaycastHit += passed.Add;
        _world.Host.Step(120);

        Assert.Equal(120, passed.Count);
        Assert.Equal("Front", Name(passed[^1]));
        // The box at 6 has its near face at 5.5, and the scale is that distance over the default
        // distance of 5, giving 1.1.
        Assert.True(Vector3.Distance(Head + new Vector3(0, 0, 5.5f), reticle.Position) < 1e-3f);
        Assert.True(Vector3.Distance(Vector3.UnitZ, reticle.Forward) < 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(5.5f / 5f), reticle.Scale) < 1e-3f);
        var screen = reticle.ScreenPosition;
        Assert.Equal((640f, 360f), (MathF.Round(screen.X), MathF.Round(screen.Y)));

        reticle.Kill();
        _world.Host.Step();
        Assert.Equal(120, passed.Count);
        // The event has stopped, while the current hit can still be read and names Front.
        Assert.Equal("Front", Name(reticle.CurrentHit));
    }

    [Fact]
    public void A_click_reaches_the_gazed_item_and_the_modes_tint_the_reticle()
    {
        Item("Front", new Vector3(0, 0, 6));
        _world.Host.Step(30);
        _world.Host.Input.TapButton("Fire1");
        _world.Host.Step(2);
        Assert.Contains("Front click", _log);

        var sprite = _world.Player.Reticle!.Reticle!.GetComponent<SpriteRenderer>()!;
        _world.Player.SetState(PlayerState.SelfGunMode);
        Assert.Equal(_world.Player.Reticle.m_CombatColor, sprite.Color);
        _world.Player.SetState(PlayerState.SelfMode);
        Assert.Equal(_world.Player.Reticle.m_NonCombatColor, sprite.Color);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EnableReticle_shows_or_hides_the_reticle_and_finishes(bool enable)
    {
        var sprite = _world.Player.Reticle!.Reticle!.GetComponent<SpriteRenderer>()!;
        // Starts from the opposite value, so the final one shows that the action changed it.
        sprite.Enabled = !enable;
        var fsm = new GameObject("Mission").AddComponent<Fsm>();
        fsm.AddState("Run").With(new EnableReticle { m_Enable = enable }).On(FsmEvent.Finished, "Done");
        fsm.AddState("Done");
        _world.Host.Step();
        Assert.Equal((enable, "Done"), (sprite.Enabled, fsm.ActiveStateName));
    }

    [Fact]
    public void The_proximity_cone_fires_once_per_crossing()
    {
        _world.Host.Step(120); // the reticle settles on the gaze
        var target = new GameObject("Beacon");
        // Kept inactive until its angle and scene calls are set, so the component wakes with them
        // in place.
        target.SetActive(false);
        target.Transform.Position = Head + new Vector3(0, 0, 20);
        var proximity = target.AddComponent<VRProximityEvent>();
        proximity.m_Angles = 10f;
        var counter = new GameObject("Counter").AddComponent<CallCounter>();
        var greater = new GameObject("Greater").AddComponent<CallCounter>();
        proximity.OnLess.Add(counter.GameObject, typeof(CallCounter), nameof(CallCounter.Count));
        proximity.OnGreater.Add(greater.GameObject, typeof(CallCounter), nameof(CallCounter.Count));
        target.SetActive(true);
        _world.Host.Step();
        // Starting inside the cone counts as a crossing; staying inside for five more frames does
        // not.
        Assert.Equal((1, 0), (counter.Calls, greater.Calls));
        _world.Host.Step(5);
        Assert.Equal((1, 0), (counter.Calls, greater.Calls));

        // The target is now 30 degrees off the gaze, past the limit of 10. The wait gives the
        // smoothed reticle time to arrive.
        _world.Player.Camera!.CameraTransform.Rotation = Rotations.Euler(0, 30, 0);
        _world.Host.Step(120);
        Assert.Equal((1, 1), (counter.Calls, greater.Calls));

        _world.Player.Camera.CameraTransform.Rotation = Quaternion.Identity;
        _world.Host.Step(120);
        Assert.Equal((2, 1), (counter.Calls, greater.Calls));
        // Switching the component off and on again inside the cone does not count as another
        // crossing.
        proximity.Enabled = false;
        proximity.Enabled = true;
        _world.Host.Step(3);
        Assert.Equal((2, 1), (counter.Calls, greater.Calls));
    }
}
