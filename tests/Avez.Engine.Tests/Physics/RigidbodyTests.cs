/*
 * Checks how fixed steps turn velocity, gravity, spin limits and explosions into motion, using
 * bodies with no contacts. Body makes a body without drag, so results can be worked out by hand,
 * and StepFixed runs the host until enough fixed steps have passed. A frame may hold more than one
 * fixed step, so StepFixed returns the number that really ran, and tests whose result depends on
 * it use that count.
 */
using System.Numerics;
using Avez.Engine.Physics;

namespace Avez.Engine.Tests.Physics;

/// <summary>Bodies in empty space, stepped by the headless host: how fixed steps move them.</summary>
public sealed class RigidbodyTests : IDisposable
{
    private const float Dt = 0.02f;
    private readonly HeadlessHost _host = new();
    private readonly FixedStepCounter _steps;

    public RigidbodyTests()
    {
        // Field initialisers run before the constructor body, so the host already exists when the
        // step length is set and the clock object is made.
        Time.FixedDeltaTime = Dt;
        // The counter sits on its own object, so it keeps counting when a test deactivates the
        // body's object.
        _steps = new GameObject("Clock").AddComponent<FixedStepCounter>();
    }

    public void Dispose() => _host.Dispose();

    private sealed class FixedStepCounter : Behaviour
    {
        public int Steps;

        protected override void FixedUpdate() => Steps++;
    }

    private static Rigidbody Body(Vector3 position, bool withCollider = false)
    {
        var go = new GameObject("Body");
        go.Transform.Position = position;
        if (withCollider)
            go.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = go.AddComponent<Rigidbody>();
        // With any drag the velocities would shrink at each step and the exact values expected
        // below would not hold.
        body.Drag = 0f;
        body.AngularDrag = 0f;
        return body;
    }

    /// <summary>Runs whole frames until <paramref name="fixedSteps"/> fixed steps have passed since the bodies were made.</summary>
    private int StepFixed(int fixedSteps)
    {
        // Counted from this call, so steps run by earlier calls do not matter. The frame limit of
        // four per wanted step ends the wait if fixed steps stop coming.
        var start = _steps.Steps;
        _host.StepUntil(() => _steps.Steps - start >= fixedSteps, maxFrames: fixedSteps * 4, $"{fixedSteps} fixed steps");
        return _steps.Steps - start;
    }

    [Fact]
    public void Gravity_adds_its_velocity_each_fixed_step_and_the_body_moves_by_the_new_velocity()
    {
        var body = Body(new Vector3(0f, 100f, 0f));
        var n = StepFixed(50);

        var g = -9.81f;
        // For 50 steps this is -9.81 × 0.02 × 50 = -9.81.
        Assert.Equal(g * Dt * n, body.Velocity.Y, 3);
        // Velocity first, then position: the fall after n steps is g dt² (1 + 2 + … + n).
        Assert.Equal(100f + g * Dt * Dt * n * (n + 1) / 2f, body.Transform.Position.Y, 2);
        // With n = 50 the fall is about 5.00, ending near 95.00. Moving before adding gravity
        // would sum only to n - 1 and end near 95.19, which two decimals tell apart.
        Assert.Equal(0f, body.Transform.Position.X);
    }

    public static TheoryData<string> StillBodies => new() { "kinematic", "inactive object", "disabled body" };

    [Theory]
    [MemberData(nameof(StillBodies))]
    public void A_body_that_does_not_simulate_keeps_its_place_and_its_velocity(string kind)
    {
        var body = Body(new Vector3(1f, 5f, 2f));
        // Gravity is left on and both velocities are set, so a body that did simulate would show
        // it in its place, its rotation or its velocity.
        body.Velocity = new Vector3(3f, 0f, 0f);
        body.AngularVelocity = new Vector3(0f, 2f, 0f);
        switch (kind)
        {
            case "kinematic": body.IsKinematic = true; break;
            case "inactive object": body.GameObject.SetActive(false); break;
            default: body.Enabled = false; break;
        }
        StepFixed(20);

        Assert.Equal(new Vector3(1f, 5f, 2f), body.Transform.Position);
        Assert.Equal(Quaternion.Identity, body.Transform.Rotation);
        Assert.Equal(new Vector3(3f, 0f, 0f), body.Velocity);
    }

    [Fact]
    public void Velocity_and_angular_velocity_move_and_turn_the_body_at_their_rate()
    {
        var body = Body(Vector3.Zero);
        body.UseGravity = false;
        body.Velocity = new Vector3(2f, 0f, -1f);
        body.AngularVelocity = new Vector3(0f, 1.5f, 0f);
        var n = StepFixed(40);

        // For 40 steps this is 0.8 s: 1.6 along x, -0.8 along z and a turn of 1.2 rad.
        var seconds = n * Dt;
        Assert.Equal(2f * seconds, body.Transform.Position.X, 3);
        Assert.Equal(-seconds, body.Transform.Position.Z, 3);
        Assert.Equal(0f, body.Transform.Position.Y);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.5f * seconds);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // above 0.99999 allows an error of about 0.009 rad.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, body.Transform.Rotation)) > 0.99999f,
            $"expected a turn of {1.5f * seconds} rad about y, found {body.Transform.Rotation}");
    }

    [Fact]
    public void An_angular_velocity_above_the_limit_turns_the_body_at_the_limit()
    {
        var body = Body(Vector3.Zero);
        body.UseGravity = false;
        body.MaxAngularVelocity = 2f;
        body.AngularVelocity = new Vector3(0f, 0f, 10f);
        StepFixed(1);

        // The limit is written back to the property: 10 rad/s reads as 2 after stepping, however
        // many steps the frame held.
        Assert.Equal(2f, body.AngularVelocity.Length(), 4);
    }

    // Explosion at the origin, radius 4; a body's distance is to the nearest point of its 0.5 sphere.
    [Theory]
    [InlineData(1.5f, 0.75f)]  // 1 from the surface: three quarters of the force
    [InlineData(3.5f, 0.25f)]
    [InlineData(5f, 0f)]       // beyond the radius: nothing
    public void An_explosion_pushes_bodies_straight_away_with_a_force_falling_off_to_nothing_at_its_radius(float distance, float share)
    {
        // A slanted unit vector, so distance is the true distance of the centre and a push along a
        // single axis would fail the direction check.
        var direction = Vector3.Normalize(new Vector3(1f, 0f, 2f));
        var body = Body(direction * distance, withCollider: true);
        body.UseGravity = false;
        StepFixed(1); // registered with physics, colliders attached

        body.AddExplosionForce(8f, Vector3.Zero, 4f, mode: ForceMode.VelocityChange);
        StepFixed(1);

        // At 1.5 the surface is 1 away: 8 × (1 - 1/4) = 6. At 3.5 it is 3 away, giving 2.
        // VelocityChange leaves mass out of it, and without gravity or drag extra steps change
        // nothing.
        Assert.Equal(8f * share, body.Velocity.Length(), 3);
        // A body out of reach has zero velocity, and normalising that gives NaN, which would fail
        // the comparison.
        if (share > 0f)
            Assert.True(Vector3.Dot(Vector3.Normalize(body.Velocity), direction) > 0.9999f, $"pushed along {body.Velocity}, not away");
    }

    [Fact]
    public void An_explosion_with_no_radius_reaches_any_distance_and_its_impulse_moves_a_heavier_body_less()
    {
        var light = Body(new Vector3(2f, 0f, 0f), withCollider: true);
        var heavy = Body(new Vector3(-2f, 0f, 0f), withCollider: true);
        light.UseGravity = heavy.UseGravity = false;
        heavy.Mass = 4f;
        StepFixed(1);

        // A radius of 0 means no falloff, so the full impulse of 10 arrives and is divided by
        // mass: 10 for the light body, 10 / 4 = 2.5 for the heavy one, which is pushed towards
        // negative x.
        light.AddExplosionForce(10f, Vector3.Zero, 0f, mode: ForceMode.Impulse);
        heavy.AddExplosionForce(10f, Vector3.Zero, 0f, mode: ForceMode.Impulse);
        StepFixed(1);

        Assert.Equal(10f, light.Velocity.X, 3);
        Assert.Equal(-2.5f, heavy.Velocity.X, 3);
    }
}
