/*
 * Answers ray and sphere queries in two stages. Each query normalises or checks its input, syncs
 * the tree through SyncIfMoved, then walks the tree with a struct visitor. The tree only compares
 * boxes; the visitor turns a leaf's item into an index in _colliders, filters by layer and
 * trigger, and tests the actual shape. Ray visitors return the distance still worth searching,
 * which is how a close hit prunes the rest. The allocating variants gather into scratch lists held
 * by the system, and the fixed step reuses both _colliderScratch and the NearestRay visitor.
 */
using System.Numerics;

namespace Avez.Engine.Physics;

/// <summary>Ray and sphere queries against the box tree.</summary>
public sealed partial class PhysicsSystem
{
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        QueryTriggerInteraction triggers)
    {
        // Set before any early return, so a rejected ray and a miss both leave the empty hit.
        hit = default;
        if (!PrepareRay(ref direction, maxDistance))
            return false;
        var visitor = new NearestRay(_colliders, origin, direction, layerMask, HitsTriggers(triggers));
        // The visitor is a struct passed by ref, so the best hit it records during the walk can be
        // read back from this local.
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
        // An empty array must be turned away here: the visitor reads the last slot once the array
        // is full, and with length 0 that read would throw.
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
        // The scratch list belongs to the system and is shared between calls, so a second
        // RaycastAll must not run while this one is still filling it.
        _hitScratch.Clear();
        var visitor = new AllRays(_colliders, origin, direction, layerMask, HitsTriggers(triggers), _hitScratch);
        _tree.QueryRay(origin, direction, maxDistance, ref visitor);
        // The walk follows the tree's layout rather than distance, so order is established here.
        // List.Sort is not stable, so hits at equal distance come out in no particular order.
        _hitScratch.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        var array = _hitScratch.ToArray();
        // Clearing after the copy keeps the scratch list from holding references to colliders
        // between queries.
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
        // The caller's list is appended to, not cleared, so the result is the growth: a list that
        // held 3 and ends with 5 returns 2.
        var before = results.Count;
        CollectSphere(center, radius, layerMask, triggers, results);
        return results.Count - before;
    }

    /// <summary>Fills <paramref name="results"/> with colliders touching the sphere, up to its length; returns how many.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask, QueryTriggerInteraction triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        // Written as a negated comparison so that NaN is refused along with negative radii. A
        // radius of 0 passes and tests a single point.
        if (!(radius >= 0f))
            return 0;
        SyncIfMoved();
        // Exactly one of the two outputs is given: a null list makes the visitor write to the
        // array and stop storing when it is full.
        var visitor = new SphereOverlap(_colliders, center, radius, layerMask, HitsTriggers(triggers), null, results);
        var extent = new Vector3(radius);
        // The tree gets the cube enclosing the sphere, so leaves near its corners may be visited
        // without touching the sphere; the visitor rejects those by distance.
        _tree.QueryBox(center - extent, center + extent, ref visitor);
        return visitor.Count;
    }

    /// <summary>
    /// Shared by both list-based overlaps. It only appends, leaving clearing and counting to its
    /// callers.
    /// </summary>
    private void CollectSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers, List<Collider> results)
    {
        if (!(radius >= 0f))
            return;
        SyncIfMoved();
        var visitor = new SphereOverlap(_colliders, center, radius, layerMask, HitsTriggers(triggers), results, null);
        var extent = new Vector3(radius);
        _tree.QueryBox(center - extent, center + extent, ref visitor);
    }

    /// <summary>
    /// Gate for the public ray queries. On true, direction has been replaced by its unit vector and
    /// the tree is in sync; on false the caller must report nothing.
    /// </summary>
    private bool PrepareRay(ref Vector3 direction, float maxDistance)
    {
        var lengthSquared = direction.LengthSquared();
        // Negated comparisons also catch NaN. The limit is on the squared length, so directions of
        // about 1e-10 or shorter count as zero, and one whose squared length overflows to infinity
        // is refused. An infinite maxDistance is allowed.
        if (!(lengthSquared > 1e-20f) || !(maxDistance > 0f) || !float.IsFinite(lengthSquared))
            return false;
        // With a unit direction, hit distances are in world units: (0, 0, 2) has squared length 4
        // and becomes (0, 0, 1), so maxDistance is not scaled by the vector's length.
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

    /// <summary>
    /// A collider passes when the bit for its layer is set in the mask: layer 2 tests against 1
    /// &lt;&lt; 2, which is 4. It reads _gameObject without a null check, so the collider must
    /// already have one.
    /// </summary>
    private static bool Accepts(Collider collider, int layerMask, bool hitTriggers) =>
        (!collider.IsTrigger || hitTriggers) && (layerMask & (1 << collider._gameObject!.Layer)) != 0;


    /// <summary>
    /// Keeps the single closest hit and shortens the ray to it, so later leaves only matter if they
    /// are nearer.
    /// </summary>
    private struct NearestRay : IRayLeafVisitor
    {
        private readonly List<Collider> _colliders;
        private readonly Vector3 _origin;
        private readonly Vector3 _direction;
        private readonly int _mask;
        private readonly bool _hitTriggers;
        public RaycastHit Best;
        /// <summary>
        /// Null for ordinary queries. When the fixed step sets it, IsSolidFor replaces the layer
        /// and trigger filter entirely, so the mask passed in has no effect.
        /// </summary>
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
            // On a tie the collider visited first is kept.
            if (Best.Collider is not null && distance >= Best.Distance)
                return maxDistance;
            Best = new RaycastHit { Point = _origin + _direction * distance, Normal = normal, Distance = distance, Collider = collider };
            // Returning the hit distance as the new far limit lets the tree skip boxes that start
            // beyond it.
            return distance;
        }
    }

    /// <summary>
    /// Keeps the caller's array sorted by distance throughout the walk, as a bounded insertion
    /// sort. Only the first Count slots are meaningful; later ones keep whatever the caller had
    /// there.
    /// </summary>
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
                // While there is room, a hit opens a new slot at the end and is then shifted down
                // to its place, so nothing is dropped.
                index = Count++;
            }
            else
            {
                if (distance >= _results[^1].Distance)
                    return maxDistance;
                // The array is full and this hit is nearer than the last one, so the last slot is
                // given up. With 3 and 7 stored in two slots, a hit at 5 replaces the 7.
                index = _results.Length - 1;
            }
            // Farther entries move up one slot until the new hit fits. The strict comparison
            // leaves equal distances in the order they were visited.
            while (index > 0 && _results[index - 1].Distance > distance)
            {
                _results[index] = _results[index - 1];
                index--;
            }
            _results[index] = new RaycastHit { Point = _origin + _direction * distance, Normal = normal, Distance = distance, Collider = collider };
            // The ray may be shortened only once the array is full; before that, a farther hit
            // still has a slot to fill.
            return Count == _results.Length ? _results[^1].Distance : maxDistance;
        }
    }

    /// <summary>
    /// Can be readonly because its hits go into the shared list rather than into a field of its
    /// own.
    /// </summary>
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
            // The limit is never reduced, since a near hit must not hide the ones behind it.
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
            // Compares squared distances to avoid a square root. A collider exactly one radius
            // away counts as touching.
            if (Vector3.DistanceSquared(collider.ClosestPointOnShape(_center), _center) > _radiusSquared)
                return;
            if (_list is not null)
            {
                _list.Add(collider);
                Count++;
            }
            else if (_array is not null && Count < _array.Length)
            {
                // Once the array is full, further overlaps are dropped. Which ones are kept
                // depends on the order of the tree walk, not on nearness.
                _array[Count++] = collider;
            }
        }
    }
}
