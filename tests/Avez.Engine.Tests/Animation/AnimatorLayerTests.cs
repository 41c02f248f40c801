/*
 * Checks how an animator stacks layers: each has its own state machine, weight and optional mask,
 * and is laid over the result of the layers below. Build makes an object with a child Arm, and
 * Pose gives clips that hold the object's x and the arm's angle still, so the numbers read back
 * depend on weights and masks and not on time. Layer 0 of the animator is the controller's own set
 * of states. The controller's Layers list starts with the layer above it, so Layers[0] there is
 * layer 1 on the animator.
 */
using Avez.Engine.Animation;

namespace Avez.Engine.Tests.Animation;

public sealed class AnimatorLayerTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.125f);

    public void Dispose() => _host.Dispose();

    /// <summary>A clip holding the object's x at <paramref name="x"/> and its child Arm's z angle at <paramref name="arm"/>.</summary>
    private static AnimationClip Pose(string name, float x, float arm)
    {
        var clip = new AnimationClip(name, WrapMode.Loop, 1f);
        clip.AddTrack("", AnimationProperty.PositionX, AnimationCurve.Constant(0f, 1f, x));
        clip.AddTrack("Arm", AnimationProperty.RotationZ, AnimationCurve.Constant(0f, 1f, arm));
        return clip;
    }

    /// <summary>
    /// The child has to be called Arm and hang directly below the animated object, because both the
    /// tracks and the masks name it by that path.
    /// </summary>
    private static (Animator Animator, Transform Arm) Build(AnimatorController controller)
    {
        var go = new GameObject("Duelist");
        var arm = new GameObject("Arm");
        arm.Transform.SetParent(go.Transform, false);
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        return (animator, arm.Transform);
    }

    /// <summary>
    /// Called with no names, Masked receives an empty list, which leaves the layer free to act on
    /// everything it animates.
    /// </summary>
    private static AnimatorController TwoLayers(params string[] mask)
    {
        var c = new AnimatorController("Duelist");
        c.AddState("Walk", Pose("WalkPose", 1f, 10f));
        c.AddLayer("Sword").Masked(mask).AddState("Guard", Pose("GuardPose", 5f, 50f));
        return c;
    }

    /// <summary>
    /// The expected values are base + weight * (upper - base). At 0.5, x is 1 + 0.5 * 4 = 3 and the
    /// arm is 10 + 0.5 * 40 = 30. With the mask on Arm, x stays at the base's 1 whatever the
    /// weight.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 1f, 10f)]    // silent: the base layer alone
    [InlineData(1f, false, 5f, 50f)]    // full: the upper layer replaces everything it animates
    [InlineData(0.5f, false, 3f, 30f)]  // half way between
    [InlineData(1f, true, 1f, 50f)]     // masked to the arm: the body keeps walking
    [InlineData(0.5f, true, 1f, 30f)]
    public void An_upper_layer_overrides_the_base_by_its_weight_on_what_its_mask_allows(float weight, bool armOnly, float x, float arm)
    {
        var (animator, armTransform) = Build(armOnly ? TwoLayers("Arm") : TwoLayers());
        animator.SetLayerWeight(1, weight);

        _host.Step(2);

        Assert.Equal(weight, animator.GetLayerWeight(1));
        Assert.Equal(x, animator.Transform.LocalPosition.X, 3);
        Assert.Equal(arm, armTransform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void A_half_weight_layer_over_a_member_the_base_leaves_alone_holds_half_way_frame_after_frame()
    {
        var c = new AnimatorController("Companion");
        var still = new AnimationClip("Still", WrapMode.Loop, 1f);
        still.AddTrack("", AnimationProperty.PositionX, AnimationCurve.Constant(0f, 1f, 0f));
        // The base layer animates x and leaves the arm alone, so the aim layer has nothing but the
        // arm's resting angle to blend with.
        c.AddState("Sit", still);
        var aim = new AnimationClip("AimUp", WrapMode.Loop, 1f);
        aim.AddTrack("Arm", AnimationProperty.RotationZ, AnimationCurve.Constant(0f, 1f, 40f));
        c.AddLayer("Aim", 0.5f).AddState("Aim", aim);
        var (_, arm) = Build(c);
        // Set after the controller is assigned but before the first step, and still taken as the
        // resting angle.
        arm.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, 10f);

        // Many frames, because a mistake would build up: blending from the previous result would
        // give 25, then 32.5, and so on towards 40.
        _host.Step(30);

        // Half way from where the arm rested to the aim, not creeping towards the aim a frame at a time.
        Assert.Equal(25f, arm.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Layers_are_found_by_name_and_start_at_their_default_weight_and_a_rebind_restores_it()
    {
        var c = TwoLayers();
        // Changed before Build, so the animator picks it up when it receives the controller. No
        // frame is stepped in this test; names and weights can be read at once.
        c.Layers[0].DefaultWeight = 0.25f;
        var (animator, _) = Build(c);

        Assert.Equal(2, animator.LayerCount);
        Assert.Equal(1, animator.GetLayerIndex("Sword"));
        Assert.Equal(0, animator.GetLayerIndex("Base Layer"));
        Assert.Equal(0.25f, animator.GetLayerWeight(1));
        Assert.Equal(1f, animator.GetLayerWeight(0));

        animator.SetLayerWeight(1, 3f);
        Assert.Equal(1f, animator.GetLayerWeight(1)); // clamped
        // Rebind discards the weight set at run time and goes back to 0.25 from the controller.
        animator.Rebind();
        Assert.Equal(0.25f, animator.GetLayerWeight(1));
    }

    /// <summary>
    /// Attack is used by the sword layer and Hurt by the base layer, so a change in one state
    /// machine can be told apart from the other.
    /// </summary>
    [Fact]
    public void Each_layer_runs_its_own_state_machine_on_the_shared_parameters()
    {
        var c = new AnimatorController("Duelist");
        c.AddParameter("Attack", AnimatorControllerParameterType.Trigger);
        c.AddParameter("Hurt", AnimatorControllerParameterType.Bool);
        c.AddState("Walk", Pose("WalkPose", 1f, 10f)).AddTransition("Stagger").When("Hurt", AnimatorConditionMode.If);
        c.AddState("Stagger", Pose("StaggerPose", -1f, 0f));
        var sword = c.AddLayer("Sword").Masked("Arm");
        sword.AddState("Guard", Pose("GuardPose", 0f, 50f)).AddTransition("Swing").When("Attack", AnimatorConditionMode.If);
        sword.AddState("Swing", Pose("SwingPose", 0f, 90f)).AddTransition("Guard").AtExitTime(1f);
        var (animator, arm) = Build(c);
        // Lets both layers settle in their first states, Walk and Guard, before the trigger is
        // set.
        _host.Step();

        animator.SetTrigger("Attack");
        _host.Step();
        Assert.Equal("Swing", animator.GetCurrentStateInfo(1).Name);
        Assert.Equal("Walk", animator.CurrentStateName);
        // A transition on an upper layer uses up the shared trigger too.
        Assert.False(animator.IsTriggerSet("Attack"));
        Assert.Equal(90f, arm.LocalEulerAngles.Z, 2);
        // SwingPose holds x at 0, but the mask lets through only the arm, so the walk's 1 remains.
        Assert.Equal(1f, animator.Transform.LocalPosition.X, 3);

        animator.SetBool("Hurt", true);
        // Swing was entered at time 0 in the step before, so its exit time of 1 is reached on the
        // eighth step. Stagger puts the arm at 0, yet Guard on the masked layer above decides it:
        // 50.
        _host.Step(8); // a second: the swing ends, the base layer staggers
        Assert.Equal("Guard", animator.GetCurrentStateInfo(1).Name);
        Assert.Equal("Stagger", animator.CurrentStateName);
        Assert.Equal(-1f, animator.Transform.LocalPosition.X, 3);
        Assert.Equal(50f, arm.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void A_state_on_an_upper_layer_is_played_by_name_and_index()
    {
        var c = TwoLayers();
        // Layers[0] is the sword layer, which the animator addresses as index 1 below.
        c.Layers[0].AddState("Sheathed", Pose("SheathedPose", 0f, 20f));
        var (animator, arm) = Build(c);
        _host.Step();

        Assert.True(animator.PlayInLayer("Sheathed", 1));
        // Play searches the base layer alone, and its failure leaves the state just started on
        // layer 1 in place.
        Assert.False(animator.Play("Sheathed")); // not a state of the base layer
        _host.Step();

        Assert.Equal("Sheathed", animator.GetCurrentStateInfo(1).Name);
        Assert.Equal(20f, arm.LocalEulerAngles.Z, 2);
    }
}
