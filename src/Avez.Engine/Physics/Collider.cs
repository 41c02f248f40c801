using System.Numerics;

namespace Avez.Engine.Physics;

/// <summary>
/// A shape that rays and overlap queries can find and rigid bodies can rest on. A collider takes part while it is
/// enabled on an active object: it joins its loop's <see cref="PhysicsSystem"/> in OnEnable and leaves in OnDisable,
/// which also runs before it is destroyed. Moving its transform (or a parent's) moves it in the broad phase;
/// changes to its shape fields are picked up at the next query or fixed step.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger is found by queries that ask for triggers but never stops a rigid body.</summary>
    public bool IsTrigger;

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center;

    internal PhysicsSystem? _world;
    internal Transform? _transform;
    internal Rigidbody? _body;
    internal int _index = -1;
    internal int _proxy = -1;

    /// <summary>
    /// The shape was recomputed since the world's box tree last heard of it. Anything may recompute it (reading
    /// <see cref="Bounds"/>, a body's step), and the tree must still be told, or queries would miss the collider
    /// where it is and find it where it was.
    /// </summary>
    internal bool _treeStale;
    internal int _syncedVersion = int.MinValue;
    internal Bounds _bounds;

    /// <summary>The rigid body on this object or the nearest parent, if any.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (_world is null)
                RefreshAttachedBody();
            return _body;
        }
    }

    /// <summary>The world-space box around the shape, now.</summary>
    public Bounds Bounds
    {
        get
        {
            EnsureShape();
            return _bounds;
        }
    }

    /// <summary>The point of the shape nearest <paramref name="point"/> (the point itself when it is inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        EnsureShape();
        return ClosestPointOnShape(point);
    }

    /// <summary>Casts a ray against this collider alone, whether or not it is enabled.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        EnsureShape();
        hit = default;
        if (ray.Direction == Vector3.Zero || !(maxDistance > 0f))
            return false;
        if (!RaycastShape(ray.Origin, ray.Direction, maxDistance, out var distance, out var normal))
            return false;
        hit = new RaycastHit { Point = ray.Origin + ray.Direction * distance, Normal = normal, Distance = distance, Collider = this };
        return true;
    }

    protected override void OnEnable()
    {
        var world = EngineLoop.Current.GetOrAddSystem<PhysicsSystem>();
        world.Register(this);
    }

    protected override void OnDisable() => _world?.Unregister(this);

    internal void RefreshAttachedBody()
    {
        _body = null;
        for (var t = Transform; t is not null; t = t._parent)
        {
            foreach (var c in t._gameObject!._components)
            {
                if (c is Rigidbody body && body.IsRegistered)
                {
                    _body = body;
                    return;
                }
            }
        }
    }

    /// <summary>Recomputes the world shape when the transform or the shape fields changed since the last time.</summary>
    internal bool EnsureShape()
    {
        var t = _transform ??= Transform;
        if (t.Version == _syncedVersion && !ShapeFieldsChanged())
            return false;
        UpdateWorldShape(t);
        _syncedVersion = t.Version;
        _treeStale = true;
        return true;
    }

    /// <summary>Computes the world-space shape and <see cref="_bounds"/> from the transform, remembering the fields used.</summary>
    internal abstract void UpdateWorldShape(Transform transform);

    internal abstract bool ShapeFieldsChanged();

    /// <summary>The entering hit of a unit ray within <paramref name="maxDistance"/>; a ray starting inside the shape finds nothing.</summary>
    internal abstract bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal);

    internal abstract Vector3 ClosestPointOnShape(Vector3 point);

    /// <summary>How far a sphere sinks into the shape and which way pushes it out.</summary>
    internal abstract bool Penetrate(Vector3 center, float radius, out Vector3 normal, out float depth);

    /// <summary>Spheres (xyz centre, w radius) that stand in for the shape when it rides on a rigid body.</summary>
    internal abstract int GetProbes(Span<Vector4> probes);

    /// <summary>The radius of the largest probe, used to stop a fast body from tunnelling.</summary>
    internal abstract float InnerRadius { get; }

    internal static Vector3 ScaleMagnitude(Vector3 scale) => Vector3.Abs(scale);
}
