/*
 * Checks how clips advance with game time and that a settled frame of many animated objects
 * allocates no managed memory. The allocation tests build 200 objects that share clips and a
 * controller, run 120 frames so that first-time work is over, and then measure windows of 60
 * frames through SteadyAllocations. Each also checks counters or positions afterwards, since a
 * frame in which nothing was animated would allocate nothing either.
 */
using Avez.Engine.Animation;
using ClipPlayer = Avez.Engine.Animation.Animation;

namespace Avez.Engine.Tests.Animation;

public sealed class AnimationFrameTests
{
    [Fact]
    public void Animators_and_clip_players_follow_scaled_time_and_their_own_speed()
    {
        using var host = new HeadlessHost(0.125f);
        var c = new AnimatorController("Slide");
        // The state's speed of 0.5 and the animator's speed of 2 multiply to 1, so A should keep
        // pace with B, whose player is left at its default speed.
        c.AddState("Go", Clips.Slide("GoClip", WrapMode.ClampForever)).Speed = 0.5f;
        var a = new GameObject("A");
        var animator = a.AddComponent<Animator>();
        animator.Controller = c;
        animator.Speed = 2f;
        var b = new GameObject("B");
        var player = b.AddComponent<ClipPlayer>();
        player.Clip = Clips.Slide("Slide", WrapMode.ClampForever);

        // Four steps are 0.5 s of real time, halved by the scale. At 10 units a second both
        // objects reach 2.5; leaving out the scale would give 5.
        Time.TimeScale = 0.5f;
        host.Step(4); // 0.25 s of game time

        Assert.Equal(2.5f, a.Transform.LocalPosition.X, 3);
        Assert.Equal(2.5f, b.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_steady_frame_of_animators_and_clip_players_allocates_nothing()
    {
        using var host = new HeadlessHost();
        // One clip serves both kinds of player and covers three sorts of target: the object's own
        // position, a child's rotation and a private serialized field reached by name.
        var walk = Clips.Slide("Walk", WrapMode.Loop, length: 0.5f);
        walk.AddTrack("Arm", AnimationProperty.RotationZ, AnimationCurve.Linear(0f, 0f, 0.5f, 30f));
        walk.AddTrack("", AnimationProperty.Float, AnimationCurve.Linear(0f, 0f, 0.5f, 1f), "EventProbe", "_glow");
        // Tally only adds to a number. The probe's other receivers append strings to a list, which
        // would itself allocate and spoil the measurement.
        walk.AddEvent(new AnimationEvent(0.25f, "Tally") { IntArgument = 1 });
        var controller = new AnimatorController("Walker");
        controller.AddParameter("Speed", AnimatorControllerParameterType.Float);
        // This condition is tested in each frame but must stay false, so transitions are part of
        // the cost while the state remains Walk.
        controller.AddState("Walk", walk).AddTransition("Stand").When("Speed", AnimatorConditionMode.Less, 0.1f);
        controller.AddState("Stand", Clips.Hold("StandClip", 0f));
        // The id is worked out once, so the measured frames set the parameter without a lookup by
        // name.
        var speed = Animator.StringToHash("Speed");
        var animators = new List<Animator>();
        for (var i = 0; i < 200; i++)
        {
            var go = new GameObject($"w{i}");
            new GameObject("Arm").Transform.SetParent(go.Transform, false);
            go.AddComponent<EventProbe>();
            if (i % 2 == 0)
            {
                var animator = go.AddComponent<Animator>();
                animator.Controller = controller;
                // Set before the first step: a Float starts at 0 here, which is less than 0.1 and
                // would send the animator to Stand.
                animator.SetFloat(speed, 1f);
                animators.Add(animator);
            }
            else
            {
                go.AddComponent<ClipPlayer>().Clip = walk;
            }
        }
        // Warm-up frames, kept out of the measurement.
        host.Step(120);
        var counted = animators[0].GetComponent<EventProbe>()!;
        var before0 = counted.Total;

        var windows = 0;
        // The delegate may be run more than once, so it counts its own runs for the check on
        // events below.
        var allocated = SteadyAllocations.Least(() =>
        {
            windows++;
            for (var frame = 0; frame < 60; frame++)
            {
                foreach (var animator in animators)
                    animator.SetFloat(speed, 1f);
                host.Step();
            }
        });

        Assert.Equal(0, allocated);
        Assert.Equal("Walk", animators[0].CurrentStateName);
        Assert.Equal(2 * windows, counted.Total - before0); // a second a window, at two steps a second
    }

    [Fact]
    public void A_steady_frame_of_blend_trees_layers_and_root_motion_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var controller = new AnimatorController("Robot");
        controller.AddParameter("velx", AnimatorControllerParameterType.Float);
        controller.AddParameter("vely", AnimatorControllerParameterType.Float);
        var walk = Clips.Slide("Walk", WrapMode.Loop, length: 0.5f);
        walk.AddTrack("", AnimationProperty.PositionZ, AnimationCurve.Linear(0f, 0f, 0.5f, 1f));
        walk.AddTrack("Arm", AnimationProperty.RotationZ, AnimationCurve.Linear(0f, 0f, 0.5f, 30f));
        // Four markers take the centre and three sides of the blend plane, and walk takes the
        // left. Walk alone moves the root, so root motion comes and goes as the blend point
        // circles.
        controller.AddState("Locomotion", BlendTree.FreeformDirectional2D("velx", "vely")
            .Add(Clips.Marker(0), 0f, 0f).Add(Clips.Marker(1), 0f, 1f).Add(Clips.Marker(2), 1f, 0f)
            .Add(Clips.Marker(3), 0f, -1f).Add(walk, -1f, 0f));
        controller.AddLayer("Aim", 0.5f).Masked("Arm")
            .AddState("Aim", BlendTree.Simple1D("velx").Add(walk, 0f).Add(Clips.Slide("Raise", WrapMode.Loop), 1f));
        var velx = Animator.StringToHash("velx");
        var vely = Animator.StringToHash("vely");
        var animators = new List<Animator>();
        // The remainders by 2, 3 and 5 mix root motion, MoveTaker and unscaled time. As 200
        // exceeds 30, every combination occurs. Robot 0 has all three; robot 2 has root motion but
        // no MoveTaker.
        for (var i = 0; i < 200; i++)
        {
            var go = new GameObject($"r{i}");
            new GameObject("Arm").Transform.SetParent(go.Transform, false);
            go.AddComponent<BlendProbe>();
            if (i % 3 == 0)
                go.AddComponent<MoveTaker>();
            var animator = go.AddComponent<Animator>();
            animator.ApplyRootMotion = i % 2 == 0;
            animator.UpdateMode = i % 5 == 0 ? AnimatorUpdateMode.UnscaledTime : AnimatorUpdateMode.Normal;
            animator.Controller = controller;
            animators.Add(animator);
        }
        // Moves each blend point round the unit circle by 0.1 radian a frame, offset by its index,
        // so the weights change constantly and no two frames repeat the same work.
        void Frame(int frame)
        {
            for (var i = 0; i < animators.Count; i++)
            {
                animators[i].SetFloat(velx, MathF.Cos(frame * 0.1f + i));
                animators[i].SetFloat(vely, MathF.Sin(frame * 0.1f + i));
            }
            host.Step();
        }
        for (var frame = 0; frame < 120; frame++)
            Frame(frame);
        // The warm-up has already raised the count, so it is taken as the baseline.
        var moved = animators[0].GetComponent<MoveTaker>()!.Calls;

        // Lives outside the delegate so that a further window continues the circle where the last
        // one ended.
        var next = 120;
        var windows = 0;
        var allocated = SteadyAllocations.Least(() =>
        {
            windows++;
            for (var end = next + 60; next < end; next++)
                Frame(next);
        });

        Assert.Equal(0, allocated);
        // Robot 0 must have been called exactly once for each measured frame.
        Assert.Equal(moved + 60 * windows, animators[0].GetComponent<MoveTaker>()!.Calls);
        Assert.NotEqual(0f, animators[2].Transform.Position.Z); // moved by root motion
    }
}
