/*
 * Checks how the aim controller turns the direction to its target into AimX and AimY, and how it
 * moves the weapon between its two roots. The constructor builds the gunner and steps once so that
 * the components are running; AimAt then sets the target and turning speed and runs frames.
 * Results are read back from the animator's parameters. They lag the aim by a frame, so tests of
 * settled values run many frames first.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Animation;

namespace Avez.Game.Tests.Guns;

/// <summary>A gunner at the origin facing +z, with a blend tree on "AimX" and "AimY" that leans its spine.</summary>
public sealed class AimAnimatorControllerTests : HeadlessTest
{
    private readonly AimAnimatorController _aim;
    private readonly Animator _animator;
    private readonly GameObject _target;

    public AimAnimatorControllerTests()
    {
        _target = new GameObject("Target");
        var gunner = new GameObject("Gunner");
        new GameObject("Spine").Transform.SetParent(gunner.Transform, false);
        _animator = gunner.AddComponent<Animator>();
        // The controller declares the three parameters that the aim component writes, so it is in
        // place before that component is added.
        _animator.Controller = AimController();
        _aim = gunner.AddComponent<AimAnimatorController>();
        Host.Step();
    }

    private float AimX => _animator.GetFloat(AimAnimatorController.AIM_X);

    private float AimY => _animator.GetFloat(AimAnimatorController.AIM_Y);

    private static AnimationClip Pose(string name, float x)
    {
        var clip = new AnimationClip(name, WrapMode.Loop, 1f);
        // The curve has the same value at both ends, so the clip holds a still pose. The track
        // finds its object by the name "Spine", the child made in the constructor.
        clip.AddTrack("Spine", AnimationProperty.PositionX, AnimationCurve.Linear(0f, x, 1f, x));
        return clip;
    }

    private static AnimatorController AimController()
    {
        var c = new AnimatorController("Gunner");
        c.AddParameter(AimAnimatorController.AIMING, AnimatorControllerParameterType.Bool);
        c.AddParameter(AimAnimatorController.AIM_X, AnimatorControllerParameterType.Float);
        c.AddParameter(AimAnimatorController.AIM_Y, AnimatorControllerParameterType.Float);
        // Ahead sits in the centre with the four directions one unit away. Up and Down use the
        // same pose as Ahead, so sideways aim is what leans the spine.
        c.AddState("Aim", BlendTree.FreeformDirectional2D(AimAnimatorController.AIM_X, AimAnimatorController.AIM_Y)
            .Add(Pose("Ahead", 0f), 0f, 0f).Add(Pose("Right", 1f), 1f, 0f).Add(Pose("Left", -1f), -1f, 0f)
            .Add(Pose("Up", 0f), 0f, 1f).Add(Pose("Down", 0f), 0f, -1f));
        return c;
    }

    private void AimAt(Vector3 position, float velocity, int frames)
    {
        _target.Transform.Position = position;
        _aim.m_Target = _target;
        // The velocity sets how far the aim turns per frame: 1 arrives in a single step and 0
        // doesn't move.
        _aim.m_Velocity = velocity;
        Host.Step(frames);
    }

    /// <summary>
    /// AimX is the sine of the side angle up to 90 degrees and keeps growing behind: at 135 degrees
    /// it is 1 + sin 45 = 1.707. AimY is the height of the unit direction: (0, 10, 10) gives 10 /
    /// 14.14 = 0.707, and (0, -5, 8.66) gives -5 / 10 = -0.5.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float> Targets => new()
    {
        // target position, height offset -> AimX and AimY once the aim has turned there
        { "ahead and level", 0f, 0f, 10f, 0f, 0f },
        { "right", 10f, 0f, 0f, 1f, 0f },
        { "left", -10f, 0f, 0f, -1f, 0f },
        { "behind on the right", 10f, 0f, -10f, 1f + MathF.Sqrt(0.5f), 0f },
        { "up at 45 degrees", 0f, 10f, 10f, 0f, MathF.Sqrt(0.5f) },
        { "down at 30 degrees, ahead", 0f, -5f, 5f * MathF.Sqrt(3f), 0f, -0.5f },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void The_blend_values_say_how_far_to_the_side_and_how_high_the_aim_lies(string where, float x, float y, float z, float aimX, float aimY)
    {
        // Sixty frames at half speed bring the aim close enough to its target for the tolerance
        // below.
        AimAt(new Vector3(x, y, z), 0.5f, 60);

        Assert.True(MathF.Abs(aimX - AimX) < 1e-3f, $"{where}: AimX {AimX}");
        Assert.True(MathF.Abs(aimY - AimY) < 1e-3f, $"{where}: AimY {AimY}");
    }

    [Fact]
    public void The_height_offset_raises_a_level_aim()
    {
        // The offset is added to the unit direction, not to the target's position: (0, 1, 1)
        // normalized has height 0.707, whereas raising a target 10 units away by 1 would give
        // about 0.1.
        _aim.m_HeightOffset = 1f;
        AimAt(new Vector3(0, 0, 10), 0.5f, 3);
        Assert.Equal(MathF.Sqrt(0.5f), AimY, 3);
    }

    [Fact]
    public void A_frames_blend_values_use_the_aim_from_before_its_step()
    {
        AimAt(new Vector3(10, 0, 0), 1f, 1);
        // The aim has already turned fully, but the animator got its values before that step; the
        // next frame passes them on.
        Assert.Equal(0f, AimX, 4);
        Host.Step();
        Assert.Equal(1f, AimX, 4);
    }

    [Fact]
    public void With_no_velocity_the_aim_stays_on_the_characters_first_forward()
    {
        AimAt(new Vector3(10, 0, 0), 0f, 30);
        Assert.Equal(0f, AimX, 4);
        Assert.True(VectorMath.Angle(Vector3.UnitZ, _aim.CurrentAim) < 1e-3f);
    }

    [Fact]
    public void Clearing_the_target_freezes_the_blend_values()
    {
        // Five slow frames stop the aim partway, so any further turning would show up as changed
        // values.
        AimAt(new Vector3(10, 0, 10), 0.2f, 5);
        var (x, y) = (AimX, AimY);
        _aim.m_Target = null;
        // The old target moves to the other side and up, which would alter both values if it were
        // still followed.
        _target.Transform.Position = new Vector3(-10, 5, 0);
        Host.Step(20);

        Assert.Equal((x, y), (AimX, AimY));
    }

    [Fact]
    public void A_width_offset_turns_the_reference_direction()
    {
        // The offset turns the zero direction 90 degrees to the right, so a target on the right
        // reads 0 and one straight ahead reads as fully left, -1.
        _aim.m_WidthOffset = 90f;
        AimAt(new Vector3(10, 0, 0), 0.5f, 60);
        Assert.Equal(0f, AimX, 3);

        AimAt(new Vector3(0, 0, 10), 0.5f, 60);
        Assert.Equal(-1f, AimX, 3);
    }

    [Fact]
    public void Aiming_is_flagged_on_the_animator_and_the_weapon_moves_between_holster_and_hand()
    {
        _aim.StartAim();
        Assert.True(_animator.GetBool(AimAnimatorController.AIMING));
        _aim.StopAim();
        Assert.False(_animator.GetBool(AimAnimatorController.AIMING));

        var hand = new GameObject("Hand");
        hand.Transform.Position = new Vector3(0.3f, 1.2f, 0.2f);
        var holster = new GameObject("Holster");
        holster.Transform.Position = new Vector3(-0.2f, 0.9f, 0f);
        var weapon = new GameObject("Weapon");
        // Starts away from zero, so the checks below fail if the weapon is parented without being
        // snapped to its root.
        weapon.Transform.LocalPosition = new Vector3(4, 4, 4);
        (_aim.m_HandRoot, _aim.m_HolsterRoot, _aim.m_WeaponRoot) = (hand, holster, weapon);

        _aim.UnholsterWeapon();
        Assert.Same(hand.Transform, weapon.Transform.Parent);
        // The hand has no parent or rotation, so a weapon at local zero has the hand's world
        // position.
        Assert.Equal(hand.Transform.Position, weapon.Transform.Position);
        _aim.HolsterWeapon();
        Assert.Same(holster.Transform, weapon.Transform.Parent);
        Assert.Equal(Vector3.Zero, weapon.Transform.LocalPosition);
    }
}
