using System.Numerics;

namespace Avez.Engine.Physics;

/// <summary>
/// The colliders and rigid bodies of one engine loop: a dynamic box tree over every enabled collider for queries,
/// and the fixed-step integration of rigid bodies. Reach it with <c>EngineLoop.Current.GetOrAddSystem&lt;PhysicsSystem&gt;()</c>
/// or through the <see cref="Physics"/> facade. Queries see transforms as they are at the moment of the query.
/// </summary>
public sealed class PhysicsSystem : EngineSystem
{
    private const int MaxProbes = 9;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly AabbTree _tree = new();
    private readonly List<RaycastHit> _hitScratch = new();
    private readonly List<Collider> _colliderScratch = new();
    private int _seenTransformChanges;
    private bool _everSynced;


    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public int ColliderCount => _colliders.Count;

    public int RigidbodyCount => _bodies.Count;

    internal int TreeHeight => _tree.Height;

    internal void Register(Collider collider)
    {
        if (ReferenceEquals(collider._world, this))
            return;
        collider._world = this;
        collider._transform = collider.Transform;
        collider._syncedVersion = int.MinValue;
        collider.EnsureShape();
        collider._index = _colliders.Count;
        _colliders.Add(collider);
        collider._proxy = _tree.Insert(collider._bounds.Min, collider._bounds.Max, collider._index);
        Attach(collider);
    }

    internal void Unregister(Collider collider)
    {
        if (!ReferenceEquals(collider._world, this))
            return;
        collider._body?._colliders.Remove(collider);
        collider._body = null;
        _tree.Remove(collider._proxy);
        var last = _colliders[^1];
        _colliders[collider._index] = last;
        last._index = collider._index;
        _tree.SetItem(last._proxy, last._index);
        _colliders.RemoveAt(_colliders.Count - 1);
        collider._world = null;
        collider._index = -1;
        collider._proxy = -1;
    }

    internal void Register(Rigidbody body)
    {
        if (ReferenceEquals(body._world, this))
            return;
        body._world = this;
        body._index = _bodies.Count;
        _bodies.Add(body);
        ReattachUnder(body.Transform);
    }

    internal void Unregister(Rigidbody body)
    {
        if (!ReferenceEquals(body._world, this))
            return;
        var last = _bodies[^1];
        _bodies[body._index] = last;
        last._index = body._index;
        _bodies.RemoveAt(_bodies.Count - 1);
        body._world = null;
        body._index = -1;
        foreach (var collider in body._colliders.ToArray())
            Attach(collider);
        body._colliders.Clear();
    }

    private void Attach(Collider collider)
    {
        collider._body?._colliders.Remove(collider);
        collider.RefreshAttachedBody();
        collider._body?._colliders.Add(collider);
    }

    private void ReattachUnder(Transform root)
    {
        foreach (var collider in _colliders)
        {
            if (collider._transform!.IsChildOf(root))
                Attach(collider);
        }
    }

    /// <summary>Brings the broad phase up to date if any transform moved since the last look.</summary>
    internal void SyncIfMoved()
    {
        var changes = Loop.World.TransformChanges;
        if (_everSynced && changes == _seenTransformChanges)
        {
            if (_tree.WantsRebuild)
                _tree.Rebuild();
            return;
        }
        SyncAll();
    }

    /// <summary>Refits every collider whose transform or shape fields changed.</summary>
    public void SyncAll()
    {
        foreach (var collider in _colliders)
        {
            if (collider.EnsureShape())
                _tree.Move(collider._proxy, collider._bounds.Min, collider._bounds.Max);
        }
        if (_tree.WantsRebuild)
            _tree.Rebuild();
        _seenTransformChanges = Loop.World.TransformChanges;
        _everSynced = true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!PrepareRay(ref direction, maxDistance))
            return false;
        var visitor = new NearestRay(_colliders, origin, direction, layerMask, HitsTriggers(triggers));
        _tree.QueryRay(origin, direction, maxDistance, ref visitor);
        if (visitor.Best.Collider is null)
            return false;
        hit = visitor.Best;
        return true;
    }

    /// <summary>Fills <paramref name="results"/> with the nearest hits, nearest first; returns how many.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask,
        QueryTriggerInteraction triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !PrepareRay(ref direction, maxDistance))
            return 0;
        var visitor = new NearestRays(_colliders, origin, direction, layerMask, HitsTriggers(triggers), results);
        _tree.QueryRay(origin, direction, maxDistance, ref visitor);
        return visitor.Count;
    }

    /// <summary>Every hit along the ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        if (!PrepareRay(ref direction, maxDistance))
            return [];
        _hitScratch.Clear();
        var visitor = new AllRays(_colliders, origin, direction, layerMask, HitsTriggers(triggers), _hitScratch);
        _tree.QueryRay(origin, direction, maxDistance, ref visitor);
        _hitScratch.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        var array = _hitScratch.ToArray();
        _hitScratch.Clear();
        return array;
    }

    /// <summary>Every collider that touches the sphere, once each.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers)
    {
        _colliderScratch.Clear();
        CollectSphere(center, radius, layerMask, triggers, _colliderScratch);
        var array = _colliderScratch.ToArray();
        _colliderScratch.Clear();
        return array;
    }

    /// <summary>Adds every collider touching the sphere to <paramref name="results"/>; returns how many were added.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask, QueryTriggerInteraction triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        var before = results.Count;
        CollectSphere(center, radius, layerMask, triggers, results);
        return results.Count - before;
    }

    /// <summary>Fills <paramref name="results"/> with colliders touching the sphere, up to its length; returns how many.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask, QueryTriggerInteraction triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!(radius >= 0f))
            return 0;
        SyncIfMoved();
        var visitor = new SphereOverlap(_colliders, center, radius, layerMask, HitsTriggers(triggers), null, results);
        var extent = new Vector3(radius);
        _tree.QueryBox(center - extent, center + extent, ref visitor);
        return visitor.Count;
    }

    private void CollectSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers, List<Collider> results)
    {
        if (!(radius >= 0f))
            return;
        SyncIfMoved();
        var visitor = new SphereOverlap(_colliders, center, radius, layerMask, HitsTriggers(triggers), results, null);
        var extent = new Vector3(radius);
        _tree.QueryBox(center - extent, center + extent, ref visitor);
    }

    private bool PrepareRay(ref Vector3 direction, float maxDistance)
    {
        var lengthSquared = direction.LengthSquared();
        if (!(lengthSquared > 1e-20f) || !(maxDistance > 0f) || !float.IsFinite(lengthSquared))
            return false;
        direction /= MathF.Sqrt(lengthSquared);
        SyncIfMoved();
        return true;
    }

    private bool HitsTriggers(QueryTriggerInteraction triggers) => triggers switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => QueriesHitTriggers,
    };

    private static bool Accepts(Collider collider, int layerMask, bool hitTriggers) =>
        (!collider.IsTrigger || hitTriggers) && (layerMask & (1 << collider._gameObject!.Layer)) != 0;

    public override void FixedStep()
    {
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
        body._pendingForce = body._pendingAcceleration = body._pendingImpulse = body._pendingVelocityChange = Vector3.Zero;
        if (body.IsKinematic)
        {
            body.IsTouching = false;
            return;
        }

        var inverseMass = 1f / MathF.Max(body.Mass, 1e-4f);
        var v = body.Velocity + (pendingForce * inverseMass + pendingAcceleration) * dt + pendingImpulse * inverseMass + pendingVelocityChange;
        if (body.UseGravity)
            v += Gravity * dt;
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
        if (spin * dt > 1e-7f)
            rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / spin, spin * dt) * rotation);

        // A fast body could step through a thin floor: stop the step where its centre would cross a surface.
        var step = position - oldPosition;
        var stepLength = step.Length();
        var inner = InnerRadius(body);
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
                    var centre = new Vector3(probe.X, probe.Y, probe.Z) + correction;
                    if (!other.Penetrate(centre, probe.W, out var normal, out var depth) || depth <= 0f)
                        continue;
                    touching = true;
                    correction += normal * depth;
                    var pressing = Vector3.Dot(v, normal);
                    if (pressing < 0f)
                    {
                        v -= normal * (pressing * (1f + Math.Clamp(body.Bounciness, 0f, 1f)));
                        var tangent = v - normal * Vector3.Dot(v, normal);
                        var sliding = tangent.Length();
                        if (sliding > 0f)
                            v -= tangent / sliding * MathF.Min(sliding, MathF.Max(0f, body.Friction) * -pressing);
                    }
                }
            }
            _colliderScratch.Clear();
        }
        if (touching)
        {
            w *= MathF.Max(0f, 1f - 5f * MathF.Max(0f, body.Friction) * dt);
            if (correction != Vector3.Zero)
                transform.Position = position + correction;
        }
        body.IsTouching = touching;
        body.Velocity = v;
        body.AngularVelocity = w;
    }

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
        return float.IsPositiveInfinity(inner) ? 0.05f : MathF.Max(inner, 0.01f);
    }

    /// <summary>A collider a body can land on: solid, and not riding on a moving body.</summary>
    private static bool IsSolidFor(Collider collider, Rigidbody body)
    {
        if (collider.IsTrigger)
            return false;
        var owner = collider._body;
        return owner is null || (owner.IsKinematic && !ReferenceEquals(owner, body));
    }

    private struct NearestRay : IRayLeafVisitor
    {
        private readonly List<Collider> _colliders;
        private readonly Vector3 _origin;
        private readonly Vector3 _direction;
        private readonly int _mask;
        private readonly bool _hitTriggers;
        public RaycastHit Best;
        public Rigidbody? SolidForBody;

        public NearestRay(List<Collider> colliders, Vector3 origin, Vector3 direction, int mask, bool hitTriggers)
        {
            _colliders = colliders;
            _origin = origin;
            _direction = direction;
            _mask = mask;
            _hitTriggers = hitTriggers;
            Best = default;
            SolidForBody = null;
        }

        public float Visit(int item, float maxDistance)
        {
            var collider = _colliders[item];
            if (SolidForBody is not null ? !IsSolidFor(collider, SolidForBody) : !Accepts(collider, _mask, _hitTriggers))
                return maxDistance;
            if (!collider.RaycastShape(_origin, _direction, maxDistance, out var distance, out var normal))
                return maxDistance;
            if (Best.Collider is not null && distance >= Best.Distance)
                return maxDistance;
            Best = new RaycastHit { Point = _origin + _direction * distance, Normal = normal, Distance = distance, Collider = collider };
            return distance;
        }
    }

    private struct NearestRays : IRayLeafVisitor
    {
        private readonly List<Collider> _colliders;
        private readonly Vector3 _origin;
        private readonly Vector3 _direction;
        private readonly int _mask;
        private readonly bool _hitTriggers;
        private readonly RaycastHit[] _results;
        public int Count;

        public NearestRays(List<Collider> colliders, Vector3 origin, Vector3 direction, int mask, bool hitTriggers, RaycastHit[] results)
        {
            _colliders = colliders;
            _origin = origin;
            _direction = direction;
            _mask = mask;
            _hitTriggers = hitTriggers;
            _results = results;
            Count = 0;
        }

        public float Visit(int item, float maxDistance)
        {
            var collider = _colliders[item];
            if (!Accepts(collider, _mask, _hitTriggers) ||
                !collider.RaycastShape(_origin, _direction, maxDistance, out var distance, out var normal))
                return maxDistance;
            // Keep the nearest hits in order; once full, the farthest kept one bounds the rest of the search.
            int index;
            if (Count < _results.Length)
            {
                index = Count++;
            }
            else
            {
                if (distance >= _results[^1].Distance)
                    return maxDistance;
                index = _results.Length - 1;
            }
            while (index > 0 && _results[index - 1].Distance > distance)
            {
                _results[index] = _results[index - 1];
                index--;
            }
            _results[index] = new RaycastHit { Point = _origin + _direction * distance, Normal = normal, Distance = distance, Collider = collider };
            return Count == _results.Length ? _results[^1].Distance : maxDistance;
        }
    }

    private readonly struct AllRays : IRayLeafVisitor
    {
        private readonly List<Collider> _colliders;
        private readonly Vector3 _origin;
        private readonly Vector3 _direction;
        private readonly int _mask;
        private readonly bool _hitTriggers;
        private readonly List<RaycastHit> _results;

        public AllRays(List<Collider> colliders, Vector3 origin, Vector3 direction, int mask, bool hitTriggers, List<RaycastHit> results)
        {
            _colliders = colliders;
            _origin = origin;
            _direction = direction;
            _mask = mask;
            _hitTriggers = hitTriggers;
            _results = results;
        }

        public float Visit(int item, float maxDistance)
        {
            var collider = _colliders[item];
            if (Accepts(collider, _mask, _hitTriggers) &&
                collider.RaycastShape(_origin, _direction, maxDistance, out var distance, out var normal))
                _results.Add(new RaycastHit { Point = _origin + _direction * distance, Normal = normal, Distance = distance, Collider = collider });
            return maxDistance;
        }
    }

    private struct SphereOverlap : IBoxLeafVisitor
    {
        private readonly List<Collider> _colliders;
        private readonly Vector3 _center;
        private readonly float _radiusSquared;
        private readonly int _mask;
        private readonly bool _hitTriggers;
        private readonly List<Collider>? _list;
        private readonly Collider[]? _array;
        public int Count;

        public SphereOverlap(List<Collider> colliders, Vector3 center, float radius, int mask, bool hitTriggers, List<Collider>? list, Collider[]? array)
        {
            _colliders = colliders;
            _center = center;
            _radiusSquared = radius * radius;
            _mask = mask;
            _hitTriggers = hitTriggers;
            _list = list;
            _array = array;
            Count = 0;
        }

        public void Visit(int item)
        {
            var collider = _colliders[item];
            if (!Accepts(collider, _mask, _hitTriggers))
                return;
            if (Vector3.DistanceSquared(collider.ClosestPointOnShape(_center), _center) > _radiusSquared)
                return;
            if (_list is not null)
            {
                _list.Add(collider);
                Count++;
            }
            else if (_array is not null && Count < _array.Length)
            {
                _array[Count++] = collider;
            }
        }
    }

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
