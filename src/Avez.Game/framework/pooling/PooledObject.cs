using System.Numerics;
using Avez.Engine;

namespace QuarlFramework.Core.ObjectPooling;

/// <summary>Marks a template whose copies come from a pool, and tells a copy which pool owns it.</summary>
[Avez.Engine.Content.ContentType]
public class PooledObject : Behaviour
{
    private ObjectPool? m_Pool;

    /// <summary>The pool that owns this copy (on a template: the pool made for it on demand).</summary>
    public ObjectPool? Pool
    {
        get => m_Pool;
        set => m_Pool = value;
    }

    /// <summary>Called on a template: takes a copy from its pool, making the pool on first use.</summary>
    public T? Create<T>(Vector3 position, Quaternion rotation, Transform? parent) where T : class
    {
        if (m_Pool is null || !m_Pool.IsAlive)
            m_Pool = ObjectPool.CreatePool(this);
        var copy = m_Pool.GetObject(position, rotation, parent);
        return copy?.GetComponent<T>();
    }

    /// <summary>Returns this copy, after returning every pooled direct child to its own pool.</summary>
    public void Destroy()
    {
        if (m_Pool is null || !m_Pool.IsAlive)
        {
            Destroy(GameObject);
            return;
        }
        // Walk backwards: a returned child leaves our child list, which leaves the lower indices in place.
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            if (i < Transform.ChildCount && Transform.GetChild(i).GameObject.GetComponent<PooledObject>() is { } pooled)
                pooled.Destroy();
        }
        m_Pool.Destroy(this);
    }
}
