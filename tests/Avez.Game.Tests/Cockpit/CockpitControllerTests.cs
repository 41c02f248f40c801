/*
 * Checks the player's cockpit in a small game world: how its model follows the head, where it is
 * placed, how the glass cracks, and how panels, materials and the fade respond. The constructor
 * loads a scene and puts the player in AutoMode, and each test then changes the cockpit or head
 * and steps the world's host. Frame steps drive the rotation, while stepped seconds drive the
 * delayed cracks and the fade. Two tests go through a small state machine to run the actions that
 * reach the cockpit from a mission.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Animation;
using Avez.Engine.Rendering;
using Avez.Engine.Scripting;
using Avez.Engine.UI;
using Avez.Game.Tests.SceneFlow;
using Player;
using Player.Cockpit;

namespace Avez.Game.Tests.Cockpit;

public sealed class CockpitControllerTests : IDisposable
{
    private readonly GameWorld _world = new();

    /// <summary>
    /// The order matters: a scene has to be added before it can be loaded, and the player is used
    /// only after the load.
    /// </summary>
    public CockpitControllerTests()
    {
        _world.AddScene("S");
        _world.Load("S");
        _world.Player.SetState(PlayerManager.PlayerState.AutoMode);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Looked up through the player at each use. The null-forgiving marks check nothing, so a
    /// player without a cockpit would fail where the result is first used.
    /// </summary>
    private CockpitController Cockpit => _world.Player.Cockpit!;

    private Transform Head => _world.Player.Camera!.CameraTransform;

    private static float Between(Vector3 a, Vector3 b) => VectorMath.Angle(a, b);

    /// <summary>
    /// Takes yaw first, while Euler takes pitch first. Yaw 0 and pitch 0 give +Z, a positive yaw
    /// turns towards +X and a positive pitch looks down. Direction(30, 0) is about (0.5, 0, 0.87).
    /// </summary>
    private static Vector3 Direction(float yaw, float pitch) => Vector3.Transform(Vector3.UnitZ, Rotations.Euler(pitch, yaw, 0f));

    public static TheoryData<string, float, float, float, float, float> Clamps => new()
    {
        // head yaw, head pitch, limit -> expected yaw, expected pitch of the model
        { "inside the cone", 30f, 0f, 45f, 30f, 0f },
        { "exactly at the limit", 45f, 0f, 45f, 45f, 0f },
        { "just beyond", 46f, 0f, 45f, 45f, 0f },
        { "far left", -120f, 0f, 45f, -45f, 0f },
        { "menu limit", 20f, 0f, 10f, 10f, 0f },
        { "looking down", 0f, 70f, 45f, 0f, 45f },
        { "looking up and right, inside", 20f, -20f, 45f, 20f, -20f },
    };

    [Theory]
    [MemberData(nameof(Clamps))]
    public void The_model_looks_where_the_head_does_but_never_beyond_the_limit(string what, float yaw, float pitch, float limit, float expectedYaw, float expectedPitch)
    {
        Cockpit.MaxAngleRotation = limit;
        Cockpit.m_RotationSpeed = 1000f; // no lag: the model lands on its target in one frame
        Head.Rotation = Rotations.Euler(pitch, yaw, 0f);

        _world.Host.Step();

        var forward = Cockpit.Forward;
        Assert.True(Between(Direction(expectedYaw, expectedPitch), forward) < 0.05f, $"{what}: model looks along {forward}");
        // Only the model inside the cockpit turns; the root keeps facing +Z and serves as the axis
        // the limit is measured from.
        Assert.True(Between(Vector3.UnitZ, Cockpit.transform.Forward) < 1e-3f, "the cockpit root does not turn");
    }

    [Fact]
    public void A_head_turned_straight_back_turns_the_model_to_the_limit_without_breaking_it()
    {
        Cockpit.m_RotationSpeed = 1000f;
        // Straight back is the awkward case: the cross product of opposite directions is zero, so
        // it gives no axis to turn around and normalising it could yield NaN.
        Head.Rotation = Rotations.Euler(0f, 180f, 0f);
        _world.Host.Step();

        var forward = Cockpit.Forward;
        Assert.False(float.IsNaN(forward.X) || float.IsNaN(forward.Y) || float.IsNaN(forward.Z));
        // Left and right are equally near here, so only the size of the angle is checked, not the
        // side.
        Assert.Equal(Cockpit.MaxAngleRotation, Between(Vector3.UnitZ, forward), 2);
    }

    [Fact]
    public void The_model_trails_the_head_by_a_fraction_of_unscaled_time_per_frame()
    {
        Cockpit.m_RotationSpeed = 6f; // 6 / 60: a tenth of the way each frame
        // Slowed time must not slow the model. With scaled time the fraction would be a hundredth,
        // turning it about 0.3 degrees in the first frame and not the expected 2.9.
        Time.TimeScale = 0.1f;
        var target = Direction(30f, 0f);
        Head.Rotation = Rotations.Euler(0f, 30f, 0f);

        _world.Host.Step();

        var expected = Vector3.Normalize(Vector3.Lerp(Vector3.UnitZ, target, 0.1f));
        Assert.True(Between(expected, Cockpit.Forward) < 0.01f, $"model looks along {Cockpit.Forward}");
        // Each frame leaves nine tenths of the gap, so after 120 more frames almost nothing of the
        // 30 degrees remains.
        _world.Host.Step(120);
        Assert.True(Between(target, Cockpit.Forward) < 0.05f);
    }

    [Fact]
    public void Without_control_the_model_keeps_its_direction_while_head_and_root_move_on()
    {
        Cockpit.m_RotationSpeed = 1000f;
        Head.Rotation = Rotations.Euler(0f, 20f, 0f);
        _world.Host.Step();
        var model = Cockpit.CockpitObjectTransform;
        var kept = model.LocalRotation;

        Cockpit.Controlling = false;
        _world.Player.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        Head.Rotation = Rotations.Euler(0f, -30f, 0f);
        _world.Host.Step(10);
        // The local rotation is compared because the root has turned by 90 degrees: the world
        // direction changes with it even though the model is not steered.
        Assert.Equal(kept, model.LocalRotation); // only carried along by the vehicle

        Cockpit.Controlling = true;
        _world.Host.Step();
        Assert.True(Between(Direction(45f, 0f), Cockpit.Forward) < 0.05f); // the head is 120 degrees left of the new heading (90): clamped to 45
    }

    [Fact]
    public void Show_on_a_shown_cockpit_leaves_it_where_it_is_and_a_hidden_one_moves_to_the_head()
    {
        var shownAt = Cockpit.transform.Position;
        Assert.Equal(Head.Position, shownAt);
        // Raises the head away from the cockpit, so that staying put and moving to the head give
        // different positions.
        _world.Player.Camera!.SetHeight(3f);

        Cockpit.Show();
        Assert.Equal(shownAt, Cockpit.transform.Position);

        Cockpit.Hide();
        Cockpit.Show();
        Assert.Equal(Head.Position, Cockpit.transform.Position);
    }

    /// <summary>
    /// Makes the given number of crack objects under the cockpit and hands them over in the order
    /// in which they are to appear. New objects start active, so RestoreGlass is called to begin
    /// with all of them off.
    /// </summary>
    private GameObject[] Overlays(int count)
    {
        var overlays = new GameObject[count];
        for (var i = 0; i < count; i++)
        {
            overlays[i] = new GameObject("Crack" + i);
            overlays[i].Transform.SetParent(Cockpit.Transform, false);
        }
        Cockpit.m_ShatteredGlass = overlays;
        Cockpit.RestoreGlass();
        return overlays;
    }

    /// <summary>
    /// One character per overlay in array order, so "xx." means that the first two of three are on.
    /// ActiveSelf ignores the parents, so a hidden cockpit alone would not turn an x into a dot.
    /// </summary>
    private static string Shown(GameObject[] overlays) => string.Concat(overlays.Select(o => o.ActiveSelf ? "x" : "."));

    [Fact]
    public void Each_shatter_shows_the_next_crack_after_0_35_s_and_the_counter_outlives_a_restore()
    {
        var overlays = Overlays(3);
        Cockpit.ShatterGlass();
        Cockpit.ShatterGlass(); // two quick calls show two consecutive cracks
        // 0.3 s is short of the 0.35 s delay, and the further 0.1 s passes it for both calls.
        _world.Host.StepSeconds(0.3f);
        Assert.Equal("...", Shown(overlays));
        _world.Host.StepSeconds(0.1f);
        Assert.Equal("xx.", Shown(overlays));

        Cockpit.ShatterGlass();
        // Four calls have now been made for three overlays. The extra one must do nothing, and
        // currentGlass stops at 3.
        Cockpit.ShatterGlass();
        _world.Host.StepSeconds(0.4f);
        Assert.Equal("xxx", Shown(overlays));
        Assert.Equal(3, Cockpit.currentGlass);

        Cockpit.Hide();
        // Hiding switches the overlays off but leaves currentGlass at the end of the array, which
        // is why the shatter after Show finds no crack left.
        Assert.Equal("...", Shown(overlays));
        Cockpit.Show();
        Cockpit.ShatterGlass();
        _world.Host.StepSeconds(0.4f);
        Assert.Equal("...", Shown(overlays)); // every crack has been used
    }

    [Fact]
    public void After_a_restore_the_cracks_continue_after_the_last_one_shown()
    {
        var overlays = Overlays(5);
        Cockpit.ShatterGlass();
        Cockpit.ShatterGlass();
        _world.Host.StepSeconds(0.4f);
        // Both cracks go out but the counter stays at 2, so the next shatter lights index 2 alone:
        // "..x..".
        Cockpit.RestoreGlass();

        Cockpit.ShatterGlass();
        _world.Host.StepSeconds(0.4f);
        Assert.Equal("..x..", Shown(overlays));
    }

    [Fact]
    public void Hiding_the_cockpit_drops_a_pending_crack()
    {
        var overlays = Overlays(3);
        Cockpit.ShatterGlass();
        _world.Host.StepSeconds(0.1f);
        Cockpit.Hide();
        // 0.6 s have passed since the call, well over the delay, so a crack that was still pending
        // would have appeared.
        _world.Host.StepSeconds(0.5f);
        Cockpit.Show();
        _world.Host.Step();
        Assert.Equal("...", Shown(overlays));
        // The dropped crack is not counted either, so the counter follows the cracks shown and not
        // the calls made.
        Assert.Equal(0, Cockpit.currentGlass);
    }

    [Fact]
    public void Panels_ammunition_texts_and_animator_follow_the_calls()
    {
        var gameUI = new GameObject("GameUI");
        var menuUI = new GameObject("MenuUI");
        Cockpit.m_GameModeUI = gameUI;
        Cockpit.m_MenuModeUI = menuUI;
        Cockpit.m_Ammo = new GameObject("Ammo").AddComponent<Text>();
        Cockpit.m_AmmoTotal = new GameObject("AmmoTotal").AddComponent<Text>();
        var controller = new AnimatorController("Cockpit");
        foreach (var trigger in new[] { "Idle", "Reload", "Berserk" })
            controller.AddParameter(trigger, AnimatorControllerParameterType.Trigger);
        controller.AddParameter("GunActive", AnimatorControllerParameterType.Bool);
        controller.AddState("Idle");
        controller.DefaultState = "Idle";
        var animator = new GameObject("Animator").AddComponent<Animator>();
        animator.Controller = controller;
        Cockpit.m_CockpitAnimator = animator;
        _world.Host.Step();

        Cockpit.SetState(CockpitController.State.MENU_MODE);
        Assert.Equal((false, true, CockpitController.State.MENU_MODE), (gameUI.ActiveSelf, menuUI.ActiveSelf, Cockpit.CurrentState));
        Cockpit.SetState(CockpitController.State.GAME_MODE);
        Assert.Equal((true, false), (gameUI.ActiveSelf, menuUI.ActiveSelf));
        // Pins the number behind the name: reordering the enum would change the meaning of stored
        // numbers and of the default value.
        Assert.Equal(0, (int)CockpitController.State.MENU_MODE);

        // An empty magazine has to read "0", not an empty text.
        Cockpit.SetAmmo(0, 12);
        Assert.Equal(("0", "12"), (Cockpit.m_Ammo.Value, Cockpit.m_AmmoTotal.Value));

        Cockpit.ShowAmmo();
        Assert.True(animator.GetBool("GunActive"));
        Cockpit.HideAmmo();
        Assert.False(animator.GetBool("GunActive"));
        Cockpit.SetCockpitMode(CockpitController.CockpitMode.Reload);
        // Checked before another step, while nothing has had a chance to use up the trigger.
        Assert.True(animator.IsTriggerSet("Reload"));
    }

    [Fact]
    public void Scene_material_default_material_and_the_swap_by_index()
    {
        var hull = Cockpit.m_CockpitRenderers[0];
        Assert.Equal("Hull", Cockpit.DefaultMaterial?.Name);
        var swap = new GameObject("Swap").AddComponent<MeshRenderer>();
        var materials = new[] { new Material("A"), new Material("B") };
        Cockpit.m_CockpitMaterialSwap = swap;
        Cockpit.m_CockpitMaterials = materials.ToList();

        // Index 1 picks material B from the list. The action takes effect in the step that
        // follows, not when the machine is built.
        Machine(new SwapCockpitMaterial { m_MaterialIndice = 1 });
        _world.Host.Step();
        Assert.Same(materials[1], swap.Material);

        var scene = new Material("Scene");
        Cockpit.SetMaterial(scene);
        Assert.Same(scene, hull.Material);
        // Null stands for the cockpit's own material, so the hull goes back to Hull and not to an
        // empty slot.
        Cockpit.SetMaterial(null);
        Assert.Same(Cockpit.DefaultMaterial, hull.Material);
        // The swapped renderer is separate from the hull and is left alone by SetMaterial.
        Assert.NotSame(swap.Material, hull.Material);
    }

    /// <summary>
    /// Builds a machine that runs one action and reaches Done only when that action signals
    /// Finished, so the state name tells whether it ended. It needs a host step to run.
    /// </summary>
    private static Fsm Machine(FsmAction action)
    {
        var fsm = new GameObject("Mission").AddComponent<Fsm>();
        fsm.AddState("Run").With(action).On(FsmEvent.Finished, "Done");
        fsm.AddState("Done");
        return fsm;
    }

    [Fact]
    public void The_glass_action_cracks_the_players_cockpit_and_finishes()
    {
        var overlays = Overlays(2);
        var fsm = Machine(new ShatterCockpitGlass());
        _world.Host.Step();
        // The action ends in its first step and does not wait for the crack, which appears only
        // after the delay.
        Assert.Equal("Done", fsm.ActiveStateName);
        _world.Host.StepSeconds(0.4f);
        Assert.Equal("x.", Shown(overlays));
    }

    [Fact]
    public void The_berserk_fade_passes_through_dark_translucent_red_to_black_and_back_to_a_hidden_sphere()
    {
        var sphere = Cockpit.m_CockpitFadeSphere!;
        sphere.MaterialInstance.Color = Color.Clear;
        var done = 0;

        Cockpit.FadeCockpitToBlack(() => done++);

        // The colour jumps to transparent red during the call itself, before any step, and the
        // sphere is switched on with it.
        Assert.Equal(new Color(1f, 0f, 0f, 0f), sphere.MaterialInstance.Color);
        Assert.True(sphere.Enabled);
        _world.Host.StepSeconds(0.5f);
        // Halfway through a one second fade, red has fallen from 1 to about 0.5 while alpha has
        // risen from 0 to about 0.5.
        var mid = sphere.MaterialInstance.Color;
        Assert.InRange(mid.R, 0.4f, 0.6f);
        Assert.InRange(mid.A, 0.4f, 0.6f);
        Assert.Equal((0f, 0f), (mid.G, mid.B));
        Assert.Equal(0, done);
        _world.Host.StepSeconds(0.6f);
        Assert.Equal(Color.Black, sphere.MaterialInstance.Color);
        // The callback runs once, at the end: not yet at 0.5 s, and not again by 1.1 s.
        Assert.Equal(1, done);

        Cockpit.FadeCockpitToTransparent();
        Cockpit.Hide(); // the fade belongs to the camera, not to the cockpit
        _world.Host.StepSeconds(1.1f);
        // On the way back only alpha falls, so the sphere stays black without a red tint, and it
        // is disabled once it can no longer be seen.
        Assert.Equal(new Color(0f, 0f, 0f, 0f), sphere.MaterialInstance.Color);
        Assert.False(sphere.Enabled);
    }
}
