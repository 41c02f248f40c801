using System.Numerics;
using Avez.Engine.Audio;
using Avez.Engine.Rendering;
using Avez.Engine.Tweening;

namespace Avez.Engine.Tests.Randomness;

/// <summary>
/// A scene whose every subsystem draws random numbers (particles, sound variations and pitches, a camera shake,
/// a behaviour's own draws), run for a thousand frames: the seed alone decides what happens.
/// </summary>
public sealed class SeededRunTests
{
    private const int Frames = 1000;

    /// <summary>Drifts by its own draws, steps a sound now and then and shakes the rig when it is still.</summary>
    private sealed class Restless : Behaviour
    {
        public Transform Rig = null!;

        protected override void Update()
        {
            Transform.Position += Rng.InsideUnitSphere * 0.05f + new Vector3(Rng.Range(-1, 2), 0f, Rng.Range(-0.1f, 0.1f));
            if (Time.FrameCount % 20 == 0)
                AudioSystem.Current.PlayAtTransform("Step", Transform);
            if (!Tween.IsTweening(Rig))
                Rig.TweenShakePosition(0.5f, 0.2f, 20);
        }
    }

    private sealed record Run(Vector3[] Walker, Vector3[] Rig, Vector3[] Particles, (string Clip, float Pitch)[] Sounds);

    private static Run Play(int seed)
    {
        using var host = new HeadlessHost(seed: seed);
        var backend = new NullAudioBackend();
        var mixer = AudioSystem.Current;
        mixer.Backend = backend;
        var step = new SoundGroup { Name = "Step", PitchMin = 0.8f, PitchMax = 1.2f };
        foreach (var name in new[] { "StepA", "StepB", "StepC", "StepD" })
            step.Variations.Add(new SoundVariation { Clip = AudioClip.Silence(name, 0.1f, sampleRate: 8000) });
        mixer.AddGroup(step);

        var rig = new GameObject("Rig").Transform;
        var walker = new GameObject("Walker");
        walker.AddComponent<Restless>().Rig = rig;
        var sparks = new GameObject("Sparks").AddComponent<ParticleSystem>();
        sparks.Shape = ParticleEmitterShape.Sphere;
        sparks.RateOverTime = 30f;
        sparks.StartLifetime = 1f;

        var walk = new Vector3[Frames];
        var shake = new Vector3[Frames];
        var particles = new Vector3[Frames];
        for (var i = 0; i < Frames; i++)
        {
            host.Step();
            walk[i] = walker.Transform.Position;
            shake[i] = rig.LocalPosition;
            var sum = Vector3.Zero;
            foreach (var p in sparks.Particles)
                sum += p.Position + p.Velocity;
            particles[i] = sum;
        }
        return new Run(walk, shake, particles, backend.Plays.Select(p => (p.ClipName, p.Started.Pitch)).ToArray());
    }

    [Fact]
    public void The_same_seed_plays_the_same_thousand_frames_and_another_seed_changes_every_subsystem()
    {
        var first = Play(seed: 4242);
        var again = Play(seed: 4242);
        var other = Play(seed: 4243);

        Assert.Equal(Frames / 20, first.Sounds.Length);
        Assert.Equal(first.Walker, again.Walker);
        Assert.Equal(first.Rig, again.Rig);
        Assert.Equal(first.Particles, again.Particles);
        Assert.Equal(first.Sounds, again.Sounds);

        // Each subsystem on its own: one that kept a generator of its own would repeat under another seed.
        Assert.NotEqual(first.Walker, other.Walker);
        Assert.NotEqual(first.Rig, other.Rig);
        Assert.NotEqual(first.Particles, other.Particles);
        Assert.NotEqual(first.Sounds.Select(s => s.Clip), other.Sounds.Select(s => s.Clip));
        Assert.NotEqual(first.Sounds.Select(s => s.Pitch), other.Sounds.Select(s => s.Pitch));
    }

    [Fact]
    public void Game_draws_come_from_the_current_loop_s_source_and_each_loop_keeps_its_own()
    {
        using var first = new HeadlessHost(seed: 99);
        using var second = new HeadlessHost(seed: 99);
        var expected = new RandomSource(99);

        Assert.Same(second.Random, RandomSource.Current);
        for (var i = 0; i < 20; i++)
            Assert.Equal(expected.Range(0, 1000), Rng.Range(0, 1000));
        Assert.Equal(new RandomSource(99).State, first.Random.State); // untouched by the other loop's draws
    }
}
