/*
 * Advances the rigid bodies by one fixed step. FixedStep syncs the tree once, then StepBody
 * handles each body in turn: it turns pending forces into velocity, moves the transform, stops
 * fast moves at the first surface, and pushes the body's probe spheres out of nearby solids while
 * adjusting velocity. Bodies collide only with colliders that have no body or belong to another,
 * kinematic one, so two dynamic bodies pass through each other. The scratch list is refilled for
 * each collider of the body.
 */
using System.Numerics;

namespace Avez.Engine.Physics;

/// <summary>The fixed step: integrating bodies, sweeping them against solids and pushing them out.</summary>
public sealed partial class PhysicsSystem
{
    public override void FixedStep()
    {
        // Runs even when there are no bodies, and must precede the sweeps and box queries below,
        // which go to the tree without syncing it.
        SyncAll();
        if (_bodies.Count == 0)
            return;
        var dt = Time.FixedDeltaTime;
        if (!(dt > 0f))
            return;
        for (var i = 0; i < _bodies.Count; i++)
            StepBody(_bodies[i], dt);
    }

    public override void Shutdown()
    {
        _colliders.Clear();
        _bodies.Clear();
        _tree.Clear();
    }

    private void StepBody(Rigidbody body, float dt)
    {
        var pendingForce = body._pendingForce;
        var pendingAcceleration = body._pendingAcceleration;
        var pendingImpulse = body._pendingImpulse;
        var pendingVelocityChange = body._pendingVelocityChange;
        // Cleared before the kinematic check, so pushes given to a kinematic body are discarded
        // rather than saved up until it becomes dynamic.
        body._pendingForce = body._pendingAcceleration = body._pendingImpulse = body._pendingVelocityChange = Vector3.Zero;
        if (body.IsKinematic)
        {
            body.IsTouching = false;
            return;
        }

        var inverseMass = 1f / MathF.Max(body.Mass, 1e-4f);
        // Forces and accelerations are scaled by dt, impulses and velocity changes apply at once;
        // only force and impulse are divided by mass.
        var v = body.Velocity + (pendingForce * inverseMass + pendingAcceleration) * dt + pendingImpulse * inverseMass + pendingVelocityChange;
        if (body.UseGravity)
            v += Gravity * dt;
        // Dividing instead of subtracting means that even a huge drag only slows the body and
        // cannot reverse it. Drag 1 with dt 0.02 divides by 1.02.
        v /= 1f + MathF.Max(0f, body.Drag) * dt;
        var w = body.AngularVelocity / (1f + MathF.Max(0f, body.AngularDrag) * dt);
        var spin = w.Length();
        if (spin > body.MaxAngularVelocity && spin > 0f)
        {
            w *= body.MaxAngularVelocity / spin;
            spin = body.MaxAngularVelocity;
        }

        var transform = body.Transform;
        var oldPosition = transform.Position;
        var position = oldPosition + v * dt;
        var rotation = transform.Rotation;
        // The axis is w / spin, so a spin near zero must skip this. Normalising stops rounding
        // errors from building up in the rotation.
        if (spin * dt > 1e-7f)
            rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / spin, spin * dt) * rotation);

        // A fast body could step through a thin floor: stop the step where its centre would cross a surface.
        var step = position - oldPosition;
        var stepLength = step.Length();
        var inner = InnerRadius(body);
        // Shorter steps skip the sweep and rely on the probes to find the overlap.
        if (stepLength > inner && stepLength > 0f)
        {
            var direction = step / stepLength;
            var sweep = new NearestRay(_colliders, oldPosition, direction, Physics.AllLayers, hitTriggers: false) { SolidForBody = body };
            _tree.QueryRay(oldPosition, direction, stepLength, ref sweep);
            if (sweep.Best.Collider is not null)
                position = sweep.Best.Point + sweep.Best.Normal * inner;
        }
        transform.SetPositionAndRotation(position, rotation);

        var correction = Vector3.Zero;
        var touching = false;
        Span<Vector4> probes = stackalloc Vector4[MaxProbes];
        foreach (var own in body._colliders)
        {
            if (own.IsTrigger)
                continue;
            // The transform has just moved, so the shape must be refreshed before its probes and
            // bounds are read.
            own.EnsureShape();
            var probeCount = own.GetProbes(probes);
            var bounds = own._bounds;
            _colliderScratch.Clear();
            var gather = new SolidsNear(_colliders, body, _colliderScratch);
            var slop = new Vector3(0.01f);
            _tree.QueryBox(bounds.Min - slop, bounds.Max + slop, ref gather);
            foreach (var other in _colliderScratch)
            {
                for (var p = 0; p < probeCount; p++)
                {
                    var probe = probes[p];
                    // Adding the correction so far stops later probes from pushing out again by an
                    // amount already resolved.
                    var centre = new Vector3(probe.X, probe.Y, probe.Z) + correction;
                    if (!other.Penetrate(centre, probe.W, out var normal, out var depth) || depth <= 0f)
                        continue;
                    touching = true;
                    correction += normal * depth;
                    var pressing = Vector3.Dot(v, normal);
                    // A body already moving away from the surface is pushed out but keeps its
                    // velocity.
                    if (pressing < 0f)
                    {
                        // Removes the inward speed and returns a share of it: falling at 4 with
                        // bounciness 0.5 gives pressing -4 and leaves the body rising at 2.
                        v -= normal * (pressing * (1f + Math.Clamp(body.Bounciness, 0f, 1f)));
                        var tangent = v - normal * Vector3.Dot(v, normal);
                        var sliding = tangent.Length();
                        // Friction removes at most friction times the inward speed, capped at the
                        // sliding speed so it cannot reverse the motion. With friction 0.5,
                        // pressing -4 and sliding 3, it takes 2 and leaves 1.
                        if (sliding > 0f)
                            v -= tangent / sliding * MathF.Min(sliding, MathF.Max(0f, body.Friction) * -pressing);
                    }
                }
            }
            _colliderScratch.Clear();
        }
        if (touching)
        {
            // Contact also damps spin: friction 0.5 with dt 0.02 keeps 95 percent of it. The outer
            // Max stops a large product from reversing the spin.
            w *= MathF.Max(0f, 1f - 5f * MathF.Max(0f, body.Friction) * dt);
            if (correction != Vector3.Zero)
                transform.Position = position + correction;
        }
        body.IsTouching = touching;
        body.Velocity = v;
        body.AngularVelocity = w;
    }

    /// <summary>
    /// The smallest inner radius among the body's solid colliders, used as both sweep threshold and
    /// stand-off distance.
    /// </summary>
    private static float InnerRadius(Rigidbody body)
    {
        var inner = float.PositiveInfinity;
        foreach (var collider in body._colliders)
        {
            if (collider.IsTrigger)
                continue;
            collider.EnsureShape();
            inner = MathF.Min(inner, collider.InnerRadius);
        }
        // A body without solid colliders gets 0.05, and the floor of 0.01 keeps the stand-off
        // above zero.
        return float.IsPositiveInfinity(inner) ? 0.05f : MathF.Max(inner, 0.01f);
    }

    /// <summary>A collider a body can land on: solid, and not riding on a moving body.</summary>
    private static bool IsSolidFor(Collider collider, Rigidbody body)
    {
        if (collider.IsTrigger)
            return false;
        var owner = collider._body;
        // The reference check keeps a body from colliding with its own colliders.
        return owner is null || (owner.IsKinematic && !ReferenceEquals(owner, body));
    }

    /// <summary>
    /// Gathers candidates by box only; Penetrate decides on actual contact afterwards.
    /// </summary>
    private readonly struct SolidsNear : IBoxLeafVisitor
    {
        private readonly List<Collider> _colliders;
        private readonly Rigidbody _body;
        private readonly List<Collider> _results;

        public SolidsNear(List<Collider> colliders, Rigidbody body, List<Collider> results)
        {
            _colliders = colliders;
            _body = body;
            _results = results;
        }

        public void Visit(int item)
        {
            var collider = _colliders[item];
            if (IsSolidFor(collider, _body))
                _results.Add(collider);
        }
    }
}
