/*
 * Drives particle systems on a headless host at 60 frames a second and checks counts, states and
 * particle values at known times. Most tests take a silent system from Quiet, switch on just the
 * rate, burst or shape they need, then play it or emit by hand and step the host. Expected counts
 * are rate times seconds, as long as particles live longer than the run. The rest covers start,
 * pause and stop across a hierarchy, seeded replay, and allocation in steady running.
 */
using System.Numerics;
using Avez.Engine.Animation;
using Avez.Engine.Rendering;

namespace Avez.Engine.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// The host steps by this same value, so times written as multiples of Frame are whole frames
    /// or a known fraction of one.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly HeadlessHost _host = new(Frame);

    public void Dispose() => _host.Dispose();

    /// <summary>A system that emits nothing on its own: no rate, no bursts, long-lived particles, stopped.</summary>
    private static ParticleSystem Quiet(string name = "fx", Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null)
            go.Transform.SetParent(parent, worldPositionStays: false);
        var ps = go.AddComponent<ParticleSystem>();
        // A new system starts playing as soon as it is added, so it is stopped and cleared before
        // the settings change. Without this, the defaults could already be emitting when a test
        // begins.
        ps.Stop(withChildren: false, ParticleStopBehavior.StopEmittingAndClear);
        ps.RateOverTime = 0f;
        // Longer than any run here, so unless a test shortens it, the particle count equals the
        // number emitted.
        ps.StartLifetime = 100f;
        ps.Duration = 10f;
        ps.RandomSeed = 42;
        return ps;
    }

    [Fact]
    public void A_burst_emits_its_count_in_the_frame_of_its_time_and_the_particles_die_at_their_lifetime()
    {
        var ps = Quiet();
        ps.StartLifetime = 1f;
        ps.Bursts.Add(new ParticleBurst(0.5f, 30));
        ps.Play();

        // This is 28.5 frames of the 30 before the burst. The half keeps the check clear of the
        // exact frame: whichever way it is rounded, the burst is still to come, and two more steps
        // reach it.
        _host.StepSeconds(0.5f - Frame * 1.5f);
        Assert.Equal(0, ps.ParticleCount);
        _host.Step(2);
        Assert.Equal(30, ps.ParticleCount);

        // Another 58 frames bring the particles just short of their life of 60, so they must all
        // still be there, and two steps later all be gone.
        _host.StepSeconds(1f - Frame * 2f);
        Assert.Equal(30, ps.ParticleCount);
        _host.Step(2);
        Assert.Equal(0, ps.ParticleCount);
        // The count is zero but the ten-second cycle is still running, so an empty system is not a
        // stopped one.
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void A_burst_beyond_the_particle_limit_is_cut_to_the_limit_and_a_looping_burst_comes_back_each_cycle()
    {
        var ps = Quiet();
        ps.MaxParticles = 50;
        ps.Duration = 1f;
        ps.StartLifetime = 0.5f;
        ps.Bursts.Add(new ParticleBurst(0f, 200));
        ps.Play();

        _host.Step();
        Assert.Equal(50, ps.ParticleCount);
        // Past the half-second life but before the next cycle at 1 second, so the system is empty
        // in between. The following half second ends at about 1.1, when the second burst is out
        // and still alive.
        _host.StepSeconds(0.6f);
        Assert.Equal(0, ps.ParticleCount);
        _host.StepSeconds(0.5f); // into the second cycle
        Assert.Equal(50, ps.ParticleCount);
    }

    /// <summary>
    /// The loop case runs two and a half cycles and must lose no part of a particle at the two
    /// boundaries. The one-shot emits for its single second and then nothing for the other two.
    /// </summary>
    public static TheoryData<string, bool, float, float, int> RateCases => new()
    {
        // what, looping, duration, seconds run, particles expected
        { "one second at 10 a second", true, 5f, 1f, 10 },
        { "over a loop boundary", true, 1f, 2.5f, 25 },
        { "a one-second system run for three", false, 1f, 3f, 10 },
    };

    [Theory]
    [MemberData(nameof(RateCases))]
    public void Rate_emission_adds_rate_times_time_within_the_duration(string what, bool looping, float duration, float seconds, int expected)
    {
        var ps = Quiet();
        ps.RateOverTime = 10f;
        ps.Looping = looping;
        ps.Duration = duration;
        ps.Play();

        _host.StepSeconds(seconds);

        Assert.True(expected == ps.ParticleCount, $"{what}: {ps.ParticleCount} particles, expected {expected}");
        // By now only the one-shot has passed its duration, so IsEmitting matches the looping flag
        // in every row.
        Assert.Equal(looping, ps.IsEmitting);
        Assert.True(ps.IsPlaying); // a one-shot still plays while its particles live
    }

    [Fact]
    public void Emission_off_holds_the_count_while_particles_keep_moving_and_a_one_shot_stops_playing_when_its_last_particle_dies()
    {
        var ps = Quiet();
        ps.RateOverTime = 20f;
        ps.Looping = false;
        ps.Duration = 1f;
        ps.StartLifetime = 1.5f;
        ps.StartSpeed = 2f;
        ps.Play();
        _host.StepSeconds(0.5f);
        var count = ps.ParticleCount;
        Assert.Equal(10, count);

        // Switching emission off stops births only: the system goes on simulating, as the changed
        // position shows.
        ps.EmissionEnabled = false;
        var x = ps.Particles[0].Position;
        _host.StepSeconds(0.25f);
        Assert.Equal(count, ps.ParticleCount);
        Assert.NotEqual(x, ps.Particles[0].Position);
        Assert.False(ps.IsEmitting);

        ps.EmissionEnabled = true;
        // At most half a second of the duration is left and the last particle lives 1.5 seconds
        // more, so everything is over within 2 of these 3 seconds.
        _host.StepSeconds(3f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void Stop_without_clearing_lets_particles_live_out_their_lives_and_stop_with_clearing_removes_them_at_once()
    {
        var ps = Quiet();
        ps.RateOverTime = 30f;
        ps.StartLifetime = 1f;
        ps.Play();
        _host.StepSeconds(0.5f);
        var count = ps.ParticleCount;
        Assert.Equal(15, count);

        ps.Stop();
        // Between the stop and the last death the system is neither playing nor stopped. Code that
        // waits for the effect to be gone must ask for IsStopped, not for the end of IsPlaying.
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsStopped);
        _host.StepSeconds(0.25f);
        Assert.Equal(count, ps.ParticleCount); // nothing new, nothing dead yet
        // Now 1.25 seconds after the start, so particles born in the first quarter second are dead
        // and the later ones are not. The last of them, born at 0.5, dies at 1.5.
        _host.StepSeconds(0.5f);
        Assert.InRange(ps.ParticleCount, 1, count - 1); // the oldest have died
        _host.StepSeconds(0.5f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsStopped);

        ps.Play();
        _host.StepSeconds(0.5f);
        Assert.Equal(15, ps.ParticleCount);
        ps.Stop(stopBehavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void Pause_freezes_particles_and_the_timeline_and_play_resumes_where_it_was()
    {
        var ps = Quiet();
        ps.RateOverTime = 10f;
        ps.StartSpeed = 1f;
        ps.Play();
        _host.StepSeconds(0.5f);
        ps.Pause();
        // A copy, so the comparison after the pause is with the old values and not with the
        // system's current particles.
        var frozen = ps.Particles.ToArray();
        var time = ps.PlaybackTime;

        _host.StepSeconds(1f);
        Assert.Equal(frozen, ps.Particles.ToArray());
        Assert.Equal(time, ps.PlaybackTime);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsPaused);

        ps.Play();
        _host.StepSeconds(0.5f);
        // Half a second before and half after the pause give 10 particles and a time of 1. Had the
        // paused second counted, the time would be 2.
        Assert.Equal(10, ps.ParticleCount);
        Assert.Equal(1f, ps.PlaybackTime, 3);
    }

    [Fact]
    public void Play_stop_and_clear_reach_the_systems_on_active_children_unless_told_not_to()
    {
        // The tree is explosion, then sparks, then smoke below sparks, so reaching smoke proves
        // that calls go down more than one level. The inactive child has to be passed over.
        var root = Quiet("explosion");
        var sparks = Quiet("sparks", root.Transform);
        var smoke = Quiet("smoke", sparks.Transform); // a grandchild
        var hidden = Quiet("hidden", root.Transform);
        hidden.GameObject.SetActive(false);
        foreach (var ps in new[] { root, sparks, smoke, hidden })
            ps.RateOverTime = 10f;

        root.Play();
        Assert.True(root.IsPlaying && sparks.IsPlaying && smoke.IsPlaying);
        Assert.False(hidden.IsPlaying);
        _host.StepSeconds(1f);
        Assert.Equal(new[] { 10, 10, 10 }, new[] { root.ParticleCount, sparks.ParticleCount, smoke.ParticleCount });
        Assert.True(root.IsEffectAlive());

        root.Stop(withChildren: false);
        Assert.False(root.IsPlaying);
        Assert.True(sparks.IsPlaying && smoke.IsPlaying);

        // Clear reaches the children by default, although the root itself was stopped alone. It
        // removes particles without changing whether a system plays.
        root.Clear();
        Assert.Equal(new[] { 0, 0, 0 }, new[] { root.ParticleCount, sparks.ParticleCount, smoke.ParticleCount });
        Assert.True(sparks.IsPlaying);

        root.Stop(withChildren: true, ParticleStopBehavior.StopEmittingAndClear);
        Assert.False(sparks.IsPlaying || smoke.IsPlaying);
        Assert.False(root.IsEffectAlive());

        sparks.Play(withChildren: false);
        Assert.True(sparks.IsPlaying);
        Assert.False(smoke.IsPlaying);
        // The root has no particles and is not playing, so only its child keeps the effect alive.
        // Code that reuses or removes an effect has to ask with the children included.
        Assert.True(root.IsEffectAlive()); // a child still plays
        Assert.False(root.IsEffectAlive(withChildren: false));
    }

    [Fact]
    public void Particles_take_their_start_values_and_change_size_and_colour_over_their_life()
    {
        var ps = Quiet();
        // With no angle and no radius the cone shrinks to a single ray along forward, which makes
        // the particle's path exact.
        ps.Shape = ParticleEmitterShape.Cone;
        ps.ConeAngle = 0f;
        ps.ShapeRadius = 0f;
        ps.StartSpeed = 4f;
        ps.StartSize = 2f;
        ps.StartLifetime = 2f;
        ps.StartRotation = 30f;
        ps.RotationSpeed = 90f;
        ps.StartColor = new Color(1f, 0.5f, 0.5f, 1f);
        ps.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        ps.ColorOverLifetime = new ColorGradient(Color.White, new Color(1f, 1f, 1f, 0f));
        ps.Transform.Position = new Vector3(0f, 1f, 0f);
        ps.Transform.Rotation = Rotations.Euler(-90f, 0f, 0f); // forward is up
        // Emit works on a stopped system, and its particles are simulated from then on without
        // Play.
        ps.Emit(1);

        var born = ps.Particles[0];
        Assert.Equal(2f, born.Size);
        Assert.Equal(Vector3.Zero, born.Position); // local space: at the emitter

        _host.StepSeconds(1f);
        var p = ps.Particles[0];
        // One of two seconds is half a life. Size is 2 x 0.5 = 1, alpha 1 x 0.5, green 0.5 x 1,
        // rotation 30 + 90 = 120 degrees. Start values are multiplied by the curve and the
        // gradient, not replaced by them.
        Assert.Equal(0.5f, p.NormalizedAge, 3);
        Assert.Equal(1f, p.Size, 3);
        Assert.Equal(0.5f, p.Color.A, 3);
        Assert.Equal(0.5f, p.Color.G, 3);
        Assert.Equal(120f, p.Rotation, 2);
        var world = Vector3.Transform(p.Position, ps.SimulationToWorld);
        // Speed 4 for one second along the upward axis, from an emitter at height 1, gives y = 5.
        Assert.True(Vector3.Distance(new Vector3(0f, 5f, 0f), world) < 1e-3f, $"the particle is at {world}");
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.Local)]
    [InlineData(ParticleSimulationSpace.World)]
    public void Local_particles_move_with_the_emitter_while_world_particles_stay_and_gravity_pulls_them_down(ParticleSimulationSpace space)
    {
        var ps = Quiet();
        ps.SimulationSpace = space;
        ps.StartSpeed = 0f;
        ps.GravityModifier = 0.5f;
        ps.Shape = ParticleEmitterShape.Point;
        ps.Transform.Position = new Vector3(3f, 10f, 0f);
        ps.Emit(5);

        // The emitter moves 10 units after the birth and before any frame. Local particles must go
        // along to x 13, world ones must stay at 3.
        ps.Transform.Position = new Vector3(13f, 10f, 0f);
        _host.StepSeconds(1f);

        // Half g over one second is a fall of about 2.45. Summing frame by frame differs slightly
        // from the exact formula, hence the five per cent, while the velocity is a plain sum and
        // is held to 1e-3.
        var fall = 0.5f * 9.81f * 0.5f; // half of g, for one second, stepped frame by frame
        foreach (var p in ps.Particles)
        {
            var world = Vector3.Transform(p.Position, ps.SimulationToWorld);
            var x = space == ParticleSimulationSpace.Local ? 13f : 3f;
            Assert.Equal(x, world.X, 3);
            Assert.InRange(10f - world.Y, fall * 0.95f, fall * 1.05f);
            Assert.Equal(-0.5f * 9.81f, p.Velocity.Y, 1e-3f);
        }
    }

    [Theory]
    [InlineData(ParticleEmitterShape.Point)]
    [InlineData(ParticleEmitterShape.Sphere)]
    [InlineData(ParticleEmitterShape.Cone)]
    public void Each_shape_emits_from_inside_itself_in_its_directions(ParticleEmitterShape shape)
    {
        var ps = Quiet();
        ps.Shape = shape;
        ps.ShapeRadius = 2f;
        ps.ConeAngle = 30f;
        ps.StartSpeed = 1f;
        // No frame runs after this, so the loop sees positions and velocities as they were at
        // birth.
        ps.Emit(500);

        var spread = 0f;
        foreach (var p in ps.Particles)
        {
            Assert.Equal(1f, p.Velocity.Length(), 3);
            switch (shape)
            {
                case ParticleEmitterShape.Point:
                    Assert.Equal(Vector3.Zero, p.Position);
                    break;
                case ParticleEmitterShape.Sphere:
                    Assert.True(p.Position.Length() <= 2f + 1e-4f);
                    // Sphere particles fly straight outwards. One born almost at the centre has no
                    // direction to compare with, and normalising a zero position would give NaN,
                    // so it is let through.
                    Assert.True(p.Position.Length() < 1e-4f || Vector3.Dot(Vector3.Normalize(p.Position), p.Velocity) > 0.999f);
                    break;
                default:
                    // The cone emits from a flat disc at z 0, and its directions stay within
                    // ConeAngle of forward.
                    Assert.Equal(0f, p.Position.Z);
                    Assert.True(new Vector2(p.Position.X, p.Position.Y).Length() <= 2f + 1e-4f);
                    Assert.True(VectorMath.Angle(Vector3.UnitZ, p.Velocity) <= 30f + 1e-2f);
                    break;
            }
            spread = MathF.Max(spread, VectorMath.Angle(Vector3.UnitZ, p.Velocity));
        }
        // The widest angle from forward must come near the cone's limit of 30 degrees. Without
        // this a shape that sent every particle straight ahead would pass.
        Assert.True(spread > 25f, $"{shape} particles all went the same way (spread {spread})");
    }

    [Fact]
    public void A_seeded_system_replays_the_same_particles_and_another_seed_does_not()
    {
        // Clearing and playing again has to restart the random sequence from the seed as well as
        // the timeline; otherwise the second run would go on from where the first left off.
        Particle[] Run(ParticleSystem ps)
        {
            ps.Stop(stopBehavior: ParticleStopBehavior.StopEmittingAndClear);
            ps.Play();
            _host.StepSeconds(0.5f);
            return ps.Particles.ToArray();
        }
        var ps = Quiet();
        ps.Shape = ParticleEmitterShape.Sphere;
        ps.RateOverTime = 40f;
        ps.RandomSeed = 1234;

        var first = Run(ps);
        var again = Run(ps);
        ps.RandomSeed = 99;
        var other = Run(ps);

        Assert.Equal(20, first.Length);
        Assert.Equal(first, again);
        Assert.NotEqual(first.Select(p => p.Velocity), other.Select(p => p.Velocity));
    }

    [Fact]
    public void Play_on_awake_starts_when_enabled_and_disabling_removes_the_particles()
    {
        // Quiet is not used here because it would stop the system, and the automatic start is what
        // is under test. The system plays before any frame has run.
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.RateOverTime = 10f;
        Assert.True(ps.IsPlaying);
        _host.StepSeconds(1f);
        Assert.Equal(10, ps.ParticleCount);

        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        ps.GameObject.SetActive(true);
        Assert.True(ps.IsPlaying);
        // Enabling again starts from the beginning and does not resume, unlike Play after a pause.
        Assert.Equal(0f, ps.PlaybackTime);
    }

    [Fact]
    public void A_steady_frame_of_playing_systems_allocates_nothing()
    {
        var systems = new List<ParticleSystem>();
        for (var i = 0; i < 8; i++)
        {
            var ps = Quiet($"fx{i}");
            ps.RateOverTime = 200f;
            ps.StartLifetime = 1f;
            ps.Duration = 0.75f;
            ps.MaxParticles = 500;
            ps.GravityModifier = 1f;
            ps.RotationSpeed = 45f;
            ps.Bursts.Add(new ParticleBurst(0.1f, 40));
            // Taking the index modulo 3 for the shape and modulo 2 for the space pairs each of the
            // three shapes with both spaces within the first six systems.
            ps.Shape = (ParticleEmitterShape)(i % 3);
            ps.SimulationSpace = i % 2 == 0 ? ParticleSimulationSpace.World : ParticleSimulationSpace.Local;
            ps.SizeOverLifetime = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);
            ps.ColorOverLifetime = new ColorGradient(Color.White, Color.Clear);
            ps.Play();
            systems.Add(ps);
        }
        // Twice the particle life, so births and deaths balance and storage has reached its
        // working size before the measuring starts.
        _host.StepSeconds(2f);

        var frame = 0;
        var allocated = SteadyAllocations.Least(() =>
        {
            // The counter lives outside the delegate, so a repeated call would carry on with the
            // next 120 frames and the emitter would not jump back.
            for (var end = frame + 120; frame < end; frame++)
            {
                systems[0].Transform.Position = new Vector3(frame * 0.1f, 0f, 0f);
                _host.Step();
            }
        });

        Assert.Equal(0, allocated);
        // Shows that the measured systems were busy. About 200 particles come from the rate, plus
        // 40 for each burst still alive, which also stays clear of the cap of 500.
        Assert.All(systems, ps => Assert.InRange(ps.ParticleCount, 150, 500));
    }
}
