using System.Numerics;

namespace Avez.Engine.Physics;

/// <summary>
/// The colliders and rigid bodies of one engine loop: a dynamic box tree over every enabled collider for queries,
/// and the fixed-step integration of rigid bodies. Reach it with <c>EngineLoop.Current.GetOrAddSystem&lt;PhysicsSystem&gt;()</c>
/// or through the <see cref="Physics"/> facade. Queries see transforms as they are at the moment of the query.
/// </summary>
public sealed partial class PhysicsSystem : EngineSystem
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
        collider._treeStale = false;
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
            collider.EnsureShape();
            if (collider._treeStale)
            {
                _tree.Move(collider._proxy, collider._bounds.Min, collider._bounds.Max);
                collider._treeStale = false;
            }
        }
        if (_tree.WantsRebuild)
            _tree.Rebuild();
        _seenTransformChanges = Loop.World.TransformChanges;
        _everSynced = true;
    }
}
