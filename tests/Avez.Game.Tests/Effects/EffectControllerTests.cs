/*
 * Drives the effect controllers headless and checks what they leave behind: playing emitters,
 * fading fragments, set animator triggers, the time scale and wheel rotation. Helpers build the
 * objects in code, since the order of building matters: a controller's fields and children are set
 * before it is activated, taken from a pool or stepped. The tests then call the controller or
 * change its fields, step the host, and read the result from the public state of the controller
 * and the engine.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Animation;
using Avez.Engine.Audio;
using Avez.Engine.Physics;
using Avez.Engine.Rendering;
using QuarlFramework.Core.ObjectPooling;

namespace Avez.Game.Tests.Effects;

/// <summary>The effect controllers that scenes and animations drive: particles by index, explosions, lightning, the train.</summary>
public sealed class EffectControllerTests : HeadlessTest
{
    /// <summary>
    /// Returned stopped and empty, with play on awake off, so that a later IsPlaying can come only
    /// from the call under test.
    /// </summary>
    private static ParticleSystem Particles(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null)
            go.Transform.SetParent(parent, false);
        var particles = go.AddComponent<ParticleSystem>();
        particles.PlayOnAwake = false;
        particles.Stop(false, ParticleStopBehavior.StopEmittingAndClear);
        return particles;
    }

    /// <summary>
    /// Emitter i is named "Emitter" + i and sits at index i. The step lets the component run a
    /// first frame before a test calls it.
    /// </summary>
    private FXControl Emitters(int count)
    {
        var fx = new GameObject("FX").AddComponent<FXControl>();
        fx.Emitter = Enumerable.Range(0, count).Select(i => (ParticleSystem?)Particles("Emitter" + i, fx.Transform)).ToArray();
        Host.Step();
        return fx;
    }

    /// <summary>
    /// Each row holds a label, the call, the index that must play (null for none) and whether a
    /// warning must be logged. A bad number passed as an int is ignored silently, while the same
    /// number passed as text warns: -1 logs nothing, "-1" does.
    /// </summary>
    public static TheoryData<string, Action<FXControl>, int?, bool> EmitCalls => new()
    {
        { "index 5 of 4", fx => fx.EmitParticles(5), null, false },
        { "index -1", fx => fx.EmitParticles(-1), null, false },
        { "text \"2\"", fx => fx.EmitParticlesString("2"), 2, false },
        { "text \"-1\"", fx => fx.EmitParticlesString("-1"), null, true },
        { "text \"4\" of 4", fx => fx.EmitParticlesString("4"), null, true },
        { "text \"two\"", fx => fx.EmitParticlesString("two"), null, true },
        { "text \"\"", fx => fx.EmitParticlesString(""), null, true },
        { "index 0", fx => fx.EmitParticles(0), 0, false },
    };

    [Theory]
    [MemberData(nameof(EmitCalls))]
    public void Emitting_by_index_plays_only_an_emitter_in_the_list(string what, Action<FXControl> call, int? played, bool warns)
    {
        var fx = Emitters(4);
        call(fx);
        // Collects the indices of all playing emitters, so a call that starts the right one and a
        // second one also fails: for played 2 the list must be exactly [2].
        var playing = Enumerable.Range(0, 4).Where(i => fx.Emitter[i]!.IsPlaying).ToList();
        Assert.True(played is null ? playing.Count == 0 : playing.SequenceEqual([played.Value]), $"{what}: playing {string.Join(",", playing)}");
        Assert.Equal(warns, Host.LogSink.Entries.Any(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void Emission_switches_for_the_whole_hierarchy_of_an_entry_and_an_empty_entry_is_skipped()
    {
        var fx = new GameObject("FX").AddComponent<FXControl>();
        var root = Particles("Smoke", fx.Transform);
        var child = Particles("Sparks", root.Transform);
        var grandchild = Particles("Embers", child.Transform);
        var other = Particles("Other", fx.Transform);
        // The null stands in the middle on purpose: index 1 hits it directly, and calls over the
        // whole list must get past it to reach index 2.
        fx.Emitter = [root, null, other];
        Host.Step();
        // Entry 0 is the root, and the switch must reach its child and grandchild, while entry 2,
        // under the same FX object but outside that root, stays on.
        fx.DisableEmissionString("0");
        Assert.Equal((false, false, false, true), (root.EmissionEnabled, child.EmissionEnabled, grandchild.EmissionEnabled, other.EmissionEnabled));
        fx.EnableEmission(0);
        Assert.True(grandchild.EmissionEnabled);
        // Both calls on index 1 meet the null entry and must return without throwing. Emitter 2 is
        // then started so that StopAllParticles has something to stop beyond the gap.
        fx.EmitParticles(1);
        fx.DisableEmission(1);
        fx.EmitParticles(2);
        fx.StopAllParticles();
        Assert.False(other.IsEmitting);
    }

    [Fact]
    public void A_delayed_emit_plays_at_the_end_of_the_frame()
    {
        var fx = Emitters(2);
        fx.DelayedEmitParticles(1);
        // Checked before the step, since an emit that played at once would also pass the check
        // after it.
        Assert.False(fx.Emitter[1]!.IsPlaying);
        Host.Step();
        Assert.True(fx.Emitter[1]!.IsPlaying);
    }

    /// <summary>An object that breaks into fragments, each a rigid body with a material of its own.</summary>
    private static (GameObject Crate, ExplosionController Explosion, Material[] Materials) Crate(int fragments, bool pooled = false)
    {
        // A template serves as the pool's source; a plain crate is switched off until Wake, so the
        // fields set below, and those a test changes afterwards, are in place when the controller
        // wakes.
        var crate = pooled ? GameObject.CreateTemplate("Crate") : new GameObject("Crate");
        if (pooled)
            crate.AddComponent<PooledObject>();
        else
            crate.SetActive(false); // set up as content would be, before it wakes
        var materials = new Material[fragments];
        for (var i = 0; i < fragments; i++)
        {
            var piece = new GameObject("Piece" + i);
            piece.Transform.SetParent(crate.Transform, false);
            // Piece i starts at x = i, so its first pose can be worked out from its index alone.
            piece.Transform.LocalPosition = new Vector3(i, 0f, 0f);
            piece.AddComponent<MeshFilter>().Mesh = Mesh.GetPrimitive(PrimitiveType.Cube);
            materials[i] = new Material("Piece" + i, "Fragments");
            piece.AddComponent<MeshRenderer>().Material = materials[i];
            piece.AddComponent<BoxCollider>();
            var body = piece.AddComponent<Rigidbody>();
            // Pieces start kinematic, so a body that is no longer kinematic shows that the
            // explosion released it.
            body.IsKinematic = true;
            body.UseGravity = false;
        }
        var explosion = crate.AddComponent<ExplosionController>();
        // The two arrays pair up by index: "_Erosion" advances at speed 1 and "_Burn" at speed 2.
        explosion.m_ShaderProperties = ["_Erosion", "_Burn"];
        explosion.m_PropsElapseSpeed = [1f, 2f];
        explosion.m_ExplosionForce = 50f;
        explosion.m_ExplosionRadius = 10f;
        return (crate, explosion, materials);
    }

    /// <summary>
    /// Activating the crate is what sets off the explosion; no explode method is called.
    /// </summary>
    private static ExplosionController Wake(ExplosionController explosion)
    {
        explosion.GameObject.SetActive(true);
        return explosion;
    }

    [Fact]
    public void In_order_the_first_property_is_done_after_a_third_of_a_second_on_three_fragments_then_the_second_runs()
    {
        // The frame length is fixed because the frame counts below are worked out from it.
        Host.FrameDelta = 1f / 60f;
        var explosion = Wake(Crate(3).Explosion);
        Host.Step();
        Assert.True(explosion.hasExploded);
        Assert.All(explosion.m_Rigidbodies, b => Assert.True(b.GameObject.ActiveSelf && !b.IsKinematic, $"{b.GameObject.Name} active {b.GameObject.ActiveSelf} kinematic {b.IsKinematic}, {explosion.m_Rigidbodies.Length} fragments"));

        // Three advances a frame: 20 frames make 1/3 s of the first property at a speed of 1.
        var framesToFirst = Host.StepUntil(() => explosion.propsElapsed[0] >= 1f, 60, "the first property to finish");
        // Each frame adds 3 × 1/60 = 0.05, so 1 takes twenty frames. The step before the count can
        // already hold the first of them, which makes 19 valid too.
        Assert.InRange(framesToFirst, 19, 20);
        // The second starts only within the frame the first finished in: at most three advances at a speed of 2.
        Assert.InRange(explosion.propsElapsed[1], 0f, 3f * 2f / 60f + 1e-4f);

        Host.StepUntil(() => !explosion.hasExploded, 60, "the fade to end");
        // Exactly 1, not roughly: progress must stop at the end value and not run past it on the
        // last advance.
        Assert.Equal(1f, explosion.propsElapsed[1]);
        Assert.All(explosion.m_Rigidbodies, b => Assert.False(b.GameObject.ActiveSelf));
    }

    [Fact]
    public void Together_every_property_advances_from_the_first_frame_and_the_materials_show_the_progress()
    {
        var (_, explosion, materials) = Crate(2);
        // Set before Wake, so that the explosion runs in this mode from its first frame.
        explosion.m_ElapsePropertiesInOrder = false;
        Wake(explosion);
        // Kept to a few frames, because the check that the faster property is ahead would fail
        // once both had reached 1.
        Host.Step(3);
        Assert.True(explosion.propsElapsed[0] > 0f && explosion.propsElapsed[1] > explosion.propsElapsed[0]);
        // Each fragment fades its own copy of the material; the shared one stays as it was.
        var own = explosion.m_MaterialList[1]!;
        Assert.NotSame(materials[1], own);
        Assert.True(own.GetFloat("_Burn") > 0f && own.GetFloat("_Erosion") > 0f);
        Assert.Equal(0f, materials[1].GetFloat("_Burn"));
    }

    [Fact]
    public void A_pooled_explosion_goes_back_to_its_pool_and_explodes_again_from_its_first_poses()
    {
        var (template, explosion, _) = Crate(2, pooled: true);
        var fx = Particles("Blast", template.Transform);
        // A short blast that does not loop comes to an end by itself, so it cannot hold the crate
        // back from its pool.
        fx.Looping = false;
        fx.Duration = 0.2f;
        fx.StartLifetime = 0.1f;
        explosion.m_ExplosionFX = fx;
        explosion.m_ParentToDestroy = template;
        var pool = new GameObject("CratePool").AddComponent<ObjectPool>();
        pool.m_Template = template.GetComponent<PooledObject>();
        // With a single copy in the pool, the second GetObject must hand out the same object,
        // which makes the reuse visible.
        pool.m_Size = 1;
        Host.Step();

        var copy = pool.GetObject(Vector3.Zero, Quaternion.Identity, null)!.GameObject;
        var blast = copy.GetComponent<ExplosionController>()!;
        Host.StepSeconds(0.1f);
        // At least one piece must have left its first pose, x = its index, or the pose check after
        // reuse would prove nothing.
        Assert.Contains(blast.m_Rigidbodies, b => b.Transform.LocalPosition != new Vector3(Array.IndexOf(blast.m_Rigidbodies, b), 0f, 0f));
        Host.StepUntil(() => !copy.ActiveSelf, 300, "the crate to go back to its pool");
        // Going back to the pool means being switched off, not destroyed, even though the crate is
        // set as m_ParentToDestroy.
        Assert.False(copy.IsDestroyed);

        var again = pool.GetObject(Vector3.Zero, Quaternion.Identity, null)!.GameObject;
        Assert.Same(copy, again);
        var reused = again.GetComponent<ExplosionController>()!;
        Assert.Equal(2, reused.m_Rigidbodies.Length);
        // No frame is stepped after the second GetObject, so the explosion must have started and
        // its progress must be back at 0 within that call. The poses below are also read before
        // physics can move the pieces.
        Assert.True(reused.hasExploded);
        Assert.All(reused.propsElapsed, p => Assert.Equal(0f, p));
        // Thrown from where the pieces first were, not from where the last blast left them.
        for (var i = 0; i < 2; i++)
            Assert.Equal(new Vector3(i, 0f, 0f), reused.m_Rigidbodies[i].Transform.LocalPosition);
        Assert.DoesNotContain(Host.LogSink.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Consecutive_strikes_alternate_the_two_lightning_meshes_at_the_strike_point()
    {
        // The machine has one state and no transitions, so nothing consumes a trigger and it stays
        // set until the test resets it.
        var controller = new AnimatorController("Lightning");
        controller.AddParameter("Strike1", AnimatorControllerParameterType.Trigger);
        controller.AddParameter("Strike2", AnimatorControllerParameterType.Trigger);
        controller.AddState("Idle");
        controller.DefaultState = "Idle";
        var animator = new GameObject("Bolts").AddComponent<Animator>();
        animator.Controller = controller;
        var origin = new GameObject("Origin");
        var lightning = new GameObject("Lightning").AddComponent<LightningAnimationController>();
        lightning.m_Animator = animator;
        lightning.m_LightningMesh1 = new GameObject("Mesh1");
        lightning.m_LightningMesh2 = new GameObject("Mesh2");
        lightning.m_Origin = origin.Transform;
        Host.Step();

        origin.Transform.Position = new Vector3(5f, 30f, 60f);
        lightning.Strike();
        Assert.Equal((true, false), (animator.IsTriggerSet("Strike1"), animator.IsTriggerSet("Strike2")));
        Assert.Equal(origin.Transform.Position, lightning.m_LightningMesh1.Transform.Position);
        // Cleared by hand, or the first strike's trigger would still be set when the second strike
        // is checked.
        animator.ResetTrigger("Strike1");

        // The origin moves between strikes to show that the second mesh takes the new point while
        // the first stays where it struck.
        origin.Transform.Position = new Vector3(-20f, 30f, 80f);
        lightning.Strike();
        Assert.Equal((false, true), (animator.IsTriggerSet("Strike1"), animator.IsTriggerSet("Strike2")));
        Assert.Equal(origin.Transform.Position, lightning.m_LightningMesh2.Transform.Position);
        Assert.Equal(new Vector3(5f, 30f, 60f), lightning.m_LightningMesh1.Transform.Position);
        lightning.Strike();
        // Three strikes leave state at 1, so it follows the alternation and does not simply count
        // strikes.
        Assert.Equal(1, lightning.state);
    }

    [Theory]
    [InlineData("switched off")]
    [InlineData("clip cleared its flag")]
    public void A_train_run_that_ends_puts_the_time_scale_and_the_bus_pitch_back(string ending)
    {
        var wagon = new Material("Wagon", "TrainBlur");
        var train = new GameObject("Train").AddComponent<TrainRunOverController>();
        train.m_WagonMaterials = [wagon];
        Host.Step();

        // This flag opens the run: while it is set, the time scale, blur and pitch fields below
        // are passed on to the engine.
        train.m_IsAnimatingProperties = true;
        train.m_TimeScale = 0.2f;
        train.m_BlurEffect = 0.8f;
        train.m_Pitch = 0.5f;
        Host.Step(3);
        Assert.Equal(0.2f, Time.TimeScale);
        Assert.Equal(0.5f, AudioSystem.Current.GetBus("TrainLoop").Pitch);
        Assert.Equal(0.8f, wagon.GetFloat("_Blur"));

        // A run can end in two ways, by the component being disabled or by the flag being cleared
        // while it stays enabled. Either must restore all three values by the end of the next
        // frame.
        if (ending == "switched off")
            train.Enabled = false;
        else
            train.m_IsAnimatingProperties = false;
        Host.Step();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1f, AudioSystem.Current.GetBus("TrainLoop").Pitch);
        Assert.Equal(0f, wagon.GetFloat("_Blur"));
    }

    [Fact]
    public void The_machines_wheels_spin_and_once_stopped_come_to_rest()
    {
        var machine = new GameObject("Vizu").AddComponent<VizuDeathFXController>();
        var wheel = new GameObject("Wheel");
        machine.m_Wheels = [wheel];
        machine.m_WheelVelocity = 90f;
        Host.Step(60);
        // Sixty frames must not slow the wheels: they lose speed only after StopWheels.
        Assert.Equal(90f, machine.m_WheelVelocity);
        machine.StopWheels();
        // The slowdown is gradual, so it is given twelve seconds to fall from 90 to below 0.01
        // degrees a second.
        Host.StepSeconds(12f);
        Assert.True(machine.m_WheelVelocity < 0.01f, $"still {machine.m_WheelVelocity} degrees a second");
        var rest = wheel.Transform.LocalRotation;
        Host.Step(30);
        // The dot product of two rotations is the cosine of half the angle between them, so
        // 0.99999 allows about half a degree of movement over the thirty frames.
        Assert.True(Quaternion.Dot(rest, wheel.Transform.LocalRotation) > 0.99999f);
    }
}
