using System.Numerics;

namespace Avez.Engine.Physics;

/// <summary>
/// Moves its object under gravity and forces, one fixed step at a time, and lets it rest on colliders that have no
/// moving body (the ground, walls, props on kinematic bodies). Enough for thrown fragments and falling props: bodies
/// do not collide with each other, and contacts push and slow a body without making it tip over.
/// Colliders on the object or its children belong to the body. Velocities are in units and radians per second.
/// </summary>
[Avez.Engine.Content.ContentType]
public sealed class Rigidbody : Behaviour
{
    public float Mass = 1f;

    /// <summary>Linear damping per second.</summary>
    public float Drag;

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag = 0.05f;

    public bool UseGravity = true;

    /// <summary>A kinematic body is moved by its transform only; forces and gravity leave it alone.</summary>
    public bool IsKinematic;

    public Vector3 Velocity;

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity;

    /// <summary>Spin is capped at this many radians per second, so random spins stay readable.</summary>
    public float MaxAngularVelocity = 7f;

    /// <summary>0 lands dead, 1 bounces back at full speed.</summary>
    public float Bounciness;

    /// <summary>Coulomb-like friction on contact, as a fraction of the pressing speed taken from the sliding speed.</summary>
    public float Friction = 0.6f;

    internal PhysicsSystem? _world;
    internal int _index = -1;
    internal readonly List<Collider> _colliders = new(2);
    internal Vector3 _pendingForce;
    internal Vector3 _pendingImpulse;
    internal Vector3 _pendingAcceleration;
    internal Vector3 _pendingVelocityChange;

    internal bool IsRegistered => _world is not null;

    /// <summary>Whether the last fixed step found the body touching something.</summary>
    public bool IsTouching { get; internal set; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: _pendingForce += force; break;
            case ForceMode.Acceleration: _pendingAcceleration += force; break;
            case ForceMode.Impulse: _pendingImpulse += force; break;
            default: _pendingVelocityChange += force; break;
        }
    }

    /// <summary>
    /// Pushes the body away from <paramref name="explosionPosition"/>. The force falls off linearly from full at the
    /// centre to nothing at <paramref name="explosionRadius"/>, measured to the nearest point of the body's colliders
    /// (a radius of 0 means full force at any distance). <paramref name="upwardsModifier"/> moves the apparent centre
    /// down by that much, so the blast also lifts.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var bodyPosition = Transform.Position;
        var nearest = bodyPosition;
        var nearestDistanceSquared = float.PositiveInfinity;
        foreach (var collider in _colliders)
        {
            var point = collider.ClosestPoint(explosionPosition);
            var d = Vector3.DistanceSquared(point, explosionPosition);
            if (d < nearestDistanceSquared)
            {
                nearestDistanceSquared = d;
                nearest = point;
            }
        }
        var distance = Vector3.Distance(nearest, explosionPosition);
        var scale = 1f;
        if (explosionRadius > 0f)
        {
            if (distance > explosionRadius)
                return;
            scale = 1f - distance / explosionRadius;
        }
        var centre = explosionPosition - Vector3.UnitY * upwardsModifier;
        var direction = bodyPosition - centre;
        direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.UnitY;
        AddForce(direction * (explosionForce * scale), mode);
    }

    protected override void OnEnable() => EngineLoop.Current.GetOrAddSystem<PhysicsSystem>().Register(this);

    protected override void OnDisable() => _world?.Unregister(this);
}
