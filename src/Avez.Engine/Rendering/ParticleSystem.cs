using System.Numerics;
using Avez.Engine.Animation;
using Avez.Engine.Content;
using Avez.Engine.Physics;

namespace Avez.Engine.Rendering;

/// <summary>
/// Emits and moves particles: a steady rate over time and bursts at set times in each cycle of
/// <see cref="Duration"/> seconds, from a point, a sphere or a cone, each particle starting with the start values and
/// changing size and colour over its life. The loop's <see cref="ParticleSimulationSystem"/> steps every enabled system once a
/// frame after Update. Particles live in one array of <see cref="MaxParticles"/> made up front, so a playing system
/// allocates nothing per frame; the renderer reads the live ones from <see cref="Particles"/>.
/// <para>
/// <see cref="Play"/>, <see cref="Stop"/>, <see cref="Pause"/> and <see cref="Clear"/> also reach the particle systems
/// on the object's children unless told otherwise. A system stopped with <see cref="ParticleStopBehavior.StopEmitting"/>
/// keeps moving the particles it has until they die. A system that does not loop stops emitting at the end of its
/// duration and stops playing once its last particle has died. Disabling the component or its object removes its
/// particles; with <see cref="PlayOnAwake"/> it starts again each time it is enabled.
/// </para>
/// </summary>
[ContentType]
public sealed class ParticleSystem : Behaviour, IContentValidated
{
    /// <summary>The most particles any system may ask for.</summary>
    public const int ParticleLimit = 100_000;

    /// <summary>Seconds in one cycle of emission.</summary>
    public float Duration = 5f;

    public bool Looping = true;

    public bool PlayOnAwake = true;

    /// <summary>Particles alive at once; emission beyond this is dropped.</summary>
    public int MaxParticles = 1000;

    /// <summary>Seconds each particle lives.</summary>
    public float StartLifetime = 5f;

    /// <summary>Units per second along the emission direction.</summary>
    public float StartSpeed = 5f;

    public float StartSize = 1f;

    public Color StartColor = Color.White;

    /// <summary>Degrees.</summary>
    public float StartRotation;

    /// <summary>Degrees per second.</summary>
    public float RotationSpeed;

    /// <summary>How much of the physics gravity pulls on the particles (0: none, 1: as much as on a rigid body).</summary>
    public float GravityModifier;

    public ParticleSimulationSpace SimulationSpace = ParticleSimulationSpace.Local;

    /// <summary>Keeps the particles at full speed while the game runs in slow motion.</summary>
    public bool UseUnscaledTime;

    /// <summary>Off: no rate or burst emission, while the particles alive go on moving.</summary>
    public bool EmissionEnabled = true;

    /// <summary>Particles per second.</summary>
    public float RateOverTime = 10f;

    public List<ParticleBurst> Bursts = new();

    public ParticleEmitterShape Shape = ParticleEmitterShape.Cone;

    /// <summary>The radius of the sphere, or of the cone's base disc.</summary>
    public float ShapeRadius = 1f;

    /// <summary>The cone's half angle in degrees, from 0 (a straight beam) to 90 (a flat fan).</summary>
    public float ConeAngle = 25f;

    /// <summary>The start size is multiplied by this curve over the normalised age (0 to 1); none keeps the start size.</summary>
    public AnimationCurve? SizeOverLifetime;

    /// <summary>The start colour is multiplied by this gradient over the normalised age; none keeps the start colour.</summary>
    public ColorGradient? ColorOverLifetime;

    /// <summary>
    /// Seeds the system's own random numbers each time it starts playing, so it plays the same way every time; 0
    /// draws from the loop's <see cref="RandomSource"/>, which repeats with the run's seed.
    /// </summary>
    public uint RandomSeed;

    /// <summary>What the particles are drawn with: its texture and colour tint them; none draws soft round dots.</summary>
    public Material? Material;

    /// <summary>Draw order among transparent things at the same distance; higher draws later.</summary>
    public int SortingOrder;

    /// <summary>The shape each particle is drawn as.</summary>
    public ParticleRenderMode RenderMode = ParticleRenderMode.Billboard;

    /// <summary>A stretched particle's length in its sizes, before its speed adds to it.</summary>
    public float LengthScale = 2f;

    /// <summary>Seconds of travel a stretched particle's speed adds to its length.</summary>
    public float VelocityScale;

    /// <summary>Particle sizes follow the object's scale (its largest axis), so a scaled effect scales whole.</summary>
    public bool ScaleWithTransform = true;

    private Particle[] _particles = [];
    private int _count;
    private bool _playing;
    private bool _paused;
    private bool _cycleDone;
    private double _time;
    private double _rateCarry;
    private RandomSource? _seeded;
    private RandomSource? _draws;
    private ParticleSimulationSystem? _runner;

    /// <summary>The live particles, in no particular order; valid until the next step of the system.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public int ParticleCount => _count;

    /// <summary>Playing and not paused: the timeline runs and (with emission on) particles are emitted.</summary>
    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _paused;

    /// <summary>New particles still come: playing, not paused, emission on and the duration not run out.</summary>
    public bool IsEmitting => IsPlaying && !_cycleDone && EmissionEnabled;

    /// <summary>Not playing, not paused, and no particle left.</summary>
    public bool IsStopped => !_playing && !_paused && _count == 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => (float)_time;

    /// <summary>Takes particle positions to world space: the object's transform in local simulation, identity in world simulation.</summary>
    public Matrix4x4 SimulationToWorld => SimulationSpace == ParticleSimulationSpace.Local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;

    /// <summary>Whether this system (and, by default, any on its children) is playing or still has particles.</summary>
    public bool IsEffectAlive(bool withChildren = true)
    {
        if (_playing || _count > 0)
            return true;
        if (!withChildren)
            return false;
        return ForChildSystems(Transform, ChildOp.IsAlive);
    }

    /// <summary>Starts the system from the beginning of its cycle, or resumes it after a pause.</summary>
    public void Play(bool withChildren = true)
    {
        if (_paused)
            _paused = false;
        if (!_playing)
        {
            _playing = true;
            _cycleDone = false;
            _time = 0;
            _rateCarry = 0;
            if (RandomSeed != 0)
            {
                _seeded ??= new RandomSource(0);
                _seeded.Reseed(unchecked((int)RandomSeed));
                _draws = _seeded;
            }
            else
            {
                _draws = Loop().GetOrAddService<RandomSource>();
            }
        }
        if (withChildren)
            ForChildSystems(Transform, ChildOp.Play);
    }

    /// <summary>Stops emitting; with <see cref="ParticleStopBehavior.StopEmittingAndClear"/> the particles go too.</summary>
    public void Stop(bool withChildren = true, ParticleStopBehavior stopBehavior = ParticleStopBehavior.StopEmitting)
    {
        _playing = false;
        _paused = false;
        if (stopBehavior == ParticleStopBehavior.StopEmittingAndClear)
            _count = 0;
        if (withChildren)
            ForChildSystems(Transform, stopBehavior == ParticleStopBehavior.StopEmittingAndClear ? ChildOp.StopAndClear : ChildOp.Stop);
    }

    /// <summary>Freezes the particles and the timeline where they are; <see cref="Play"/> resumes.</summary>
    public void Pause(bool withChildren = true)
    {
        _paused = true;
        if (withChildren)
            ForChildSystems(Transform, ChildOp.Pause);
    }

    /// <summary>Removes every particle, leaving the system playing or not as it was.</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren)
            ForChildSystems(Transform, ChildOp.Clear);
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not (as many as there is room for).</summary>
    public void Emit(int count)
    {
        if (count <= 0)
            return;
        EnsureCapacity();
        var room = _particles.Length - _count;
        if (count > room)
            count = room;
        if (count <= 0)
            return;
        var local = SimulationSpace == ParticleSimulationSpace.Local;
        var transform = Transform;
        var toWorld = local ? Matrix4x4.Identity : transform.LocalToWorldMatrix;
        var rotation = local ? Quaternion.Identity : transform.Rotation;
        for (var i = 0; i < count; i++)
        {
            ShapePoint(out var position, out var direction);
            ref var p = ref _particles[_count++];
            p.Position = local ? position : Vector3.Transform(position, toWorld);
            p.Velocity = (local ? direction : Vector3.Transform(direction, rotation)) * StartSpeed;
            p.Age = 0f;
            p.Lifetime = StartLifetime;
            p.StartSize = StartSize;
            p.StartColor = StartColor;
            p.Rotation = StartRotation;
            p.AngularVelocity = RotationSpeed;
            ApplyLifetimeCurves(ref p);
        }
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds: ages and moves particles, then emits.</summary>
    public void Simulate(float dt)
    {
        if (_paused || !(dt > 0f) || (!_playing && _count == 0))
            return;
        var gravity = Vector3.Zero;
        if (GravityModifier != 0f)
        {
            var g = (Loop().GetSystem<PhysicsSystem>()?.Gravity ?? new Vector3(0f, -9.81f, 0f)) * GravityModifier;
            // In local space the particles are drawn through the object's matrix, so gravity goes back through its inverse.
            gravity = SimulationSpace == ParticleSimulationSpace.Local ? Vector3.TransformNormal(g, Transform.WorldToLocalMatrix) : g;
        }
        var fall = gravity * dt;
        var particles = _particles;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--_count];
                i--;
                continue;
            }
            p.Velocity += fall;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            ApplyLifetimeCurves(ref p);
        }

        if (_playing && !_cycleDone)
            RunTimeline(dt);
        if (_playing && _cycleDone && _count == 0)
            _playing = false;
    }

    private void RunTimeline(float dt)
    {
        var duration = (double)MathF.Max(Duration, 1e-3f);
        var remaining = (double)dt;
        while (remaining > 0)
        {
            var from = _time;
            var step = Math.Min(remaining, duration - from);
            var to = from + step;
            remaining -= step;
            if (EmissionEnabled)
            {
                // Bursts fire in the frame whose stretch of the cycle [from, to) holds their time.
                var bursts = Bursts;
                for (var b = 0; b < bursts.Count; b++)
                {
                    var burst = bursts[b];
                    if (burst.Time >= from && burst.Time < to)
                        Emit(burst.Count);
                }
                if (RateOverTime > 0f)
                {
                    _rateCarry += RateOverTime * step;
                    var whole = Math.Floor(_rateCarry);
                    _rateCarry -= whole;
                    Emit((int)Math.Min(whole, int.MaxValue));
                }
            }
            if (to >= duration)
            {
                if (!Looping)
                {
                    _time = duration;
                    _cycleDone = true;
                    return;
                }
                _time = 0;
            }
            else
            {
                _time = to;
            }
        }
    }

    private void ApplyLifetimeCurves(ref Particle p)
    {
        var t = p.Lifetime > 0f ? p.Age / p.Lifetime : 1f;
        var size = SizeOverLifetime;
        p.Size = size is not null && size.Keys.Count > 0 ? p.StartSize * size.Evaluate(t) : p.StartSize;
        var colour = ColorOverLifetime;
        p.Color = colour is not null ? p.StartColor * colour.Evaluate(t) : p.StartColor;
    }

    /// <summary>A start point and unit direction in the object's local space, for the emitter shape.</summary>
    private void ShapePoint(out Vector3 position, out Vector3 direction)
    {
        switch (Shape)
        {
            case ParticleEmitterShape.Sphere:
            {
                direction = Draws.OnUnitSphere;
                var radius = MathF.Max(ShapeRadius, 0f) * MathF.Cbrt(NextFloat());
                position = direction * radius;
                return;
            }
            case ParticleEmitterShape.Cone:
            {
                var angle = Math.Clamp(ConeAngle, 0f, 90f) * Mathf.Deg2Rad;
                var around = NextFloat() * MathF.Tau;
                var (sin, cos) = MathF.SinCos(around);
                var radius = MathF.Max(ShapeRadius, 0f);
                float tilt;
                if (radius > 0f)
                {
                    // Uniform over the disc; the farther out, the more the particle leans away from the axis.
                    var r = MathF.Sqrt(NextFloat());
                    position = new Vector3(cos * r * radius, sin * r * radius, 0f);
                    tilt = angle * r;
                }
                else
                {
                    // Uniform over the cap of directions within the cone.
                    position = Vector3.Zero;
                    var z = 1f - NextFloat() * (1f - MathF.Cos(angle));
                    tilt = MathF.Acos(Math.Clamp(z, -1f, 1f));
                }
                var (sinTilt, cosTilt) = MathF.SinCos(tilt);
                direction = new Vector3(cos * sinTilt, sin * sinTilt, cosTilt);
                return;
            }
            default:
                position = Vector3.Zero;
                direction = Draws.OnUnitSphere;
                return;
        }
    }

    private RandomSource Draws => _draws ??= Loop().GetOrAddService<RandomSource>();

    private float NextFloat() => Draws.NextFloat();

    private void EnsureCapacity()
    {
        var capacity = Math.Clamp(MaxParticles, 0, ParticleLimit);
        if (_particles.Length == capacity)
            return;
        Array.Resize(ref _particles, capacity);
        if (_count > capacity)
            _count = capacity;
    }

    private EngineLoop Loop() => _runner?.Loop ?? EngineLoop.Current;

    protected override void Awake()
    {
        EnsureCapacity();
    }

    protected override void OnEnable()
    {
        _runner = EngineLoop.Current.GetOrAddSystem<ParticleSimulationSystem>();
        _runner.Register(this);
        EnsureCapacity();
        if (PlayOnAwake)
            Play(withChildren: false);
    }

    protected override void OnDisable()
    {
        Stop(withChildren: false, ParticleStopBehavior.StopEmittingAndClear);
        _runner?.Unregister(this);
        _runner = null;
    }

    private enum ChildOp
    {
        Play,
        Stop,
        StopAndClear,
        Pause,
        Clear,
        IsAlive,
    }

    /// <summary>Applies <paramref name="op"/> to the particle systems on the active objects below <paramref name="node"/>; for IsAlive, whether any is alive.</summary>
    private static bool ForChildSystems(Transform node, ChildOp op)
    {
        foreach (var child in node._children)
        {
            var go = child._gameObject!;
            if (!go.ActiveInHierarchy)
                continue;
            foreach (var component in go._components)
            {
                if (component is not ParticleSystem ps)
                    continue;
                switch (op)
                {
                    case ChildOp.Play: ps.Play(withChildren: false); break;
                    case ChildOp.Stop: ps.Stop(withChildren: false); break;
                    case ChildOp.StopAndClear: ps.Stop(withChildren: false, ParticleStopBehavior.StopEmittingAndClear); break;
                    case ChildOp.Pause: ps.Pause(withChildren: false); break;
                    case ChildOp.Clear: ps.Clear(withChildren: false); break;
                    default:
                        if (ps.IsEffectAlive(withChildren: false))
                            return true;
                        break;
                }
            }
            if (ForChildSystems(child, op) && op == ChildOp.IsAlive)
                return true;
        }
        return false;
    }

    public void ValidateContent(IContentProblems problems)
    {
        if (!(Duration > 0f))
            problems.Report(nameof(Duration), $"the duration must be above 0 seconds, found {Duration}");
        if (MaxParticles is < 0 or > ParticleLimit)
            problems.Report(nameof(MaxParticles), $"the particle count must be 0 to {ParticleLimit}, found {MaxParticles}");
        if (!(StartLifetime > 0f))
            problems.Report(nameof(StartLifetime), $"particles must live longer than 0 seconds, found {StartLifetime}");
        if (!(RateOverTime >= 0f))
            problems.Report(nameof(RateOverTime), $"the rate cannot be negative, found {RateOverTime}");
        if (!(ConeAngle is >= 0f and <= 90f))
            problems.Report(nameof(ConeAngle), $"the cone angle must be 0 to 90 degrees, found {ConeAngle}");
        if (!(ShapeRadius >= 0f))
            problems.Report(nameof(ShapeRadius), $"the shape radius cannot be negative, found {ShapeRadius}");
        for (var i = 0; i < Bursts.Count; i++)
        {
            var burst = Bursts[i];
            if (!(burst.Time >= 0f && burst.Time < Duration))
                problems.Report($"Bursts[{i}].Time", $"a burst must come within the cycle, 0 to below {Duration} seconds, found {burst.Time}");
            if (burst.Count < 0)
                problems.Report($"Bursts[{i}].Count", $"a burst cannot emit a negative count, found {burst.Count}");
        }
    }
}
