using System.Numerics;
using Avez.Engine;

namespace QuarlFramework.Core.ObjectPooling;

/// <summary>
/// Inactive copies of one template, kept under the pool's own object. Taking a copy activates it (or makes a
/// new one when none is left); returning it deactivates it and pushes it back. Last in, first out.
/// </summary>
[Avez.Engine.Content.ContentType]
public class ObjectPool : Behaviour
{
    public PooledObject? m_Template;
    public int m_Size = 10;
    public List<PooledObject>? m_Objects = new();
    private Stack<PooledObject> m_Pool = new();

    /// <summary>How many copies wait in the pool.</summary>
    public int Count => m_Pool.Count;

    protected override void Awake()
    {
        if (m_Objects is null || m_Objects.Count == 0)
        {
            Preallocate();
            return;
        }
        m_Pool = new Stack<PooledObject>(m_Objects.Count);
        foreach (var copy in m_Objects)
        {
            if (IsValid(copy))
                m_Pool.Push(copy);
        }
    }

    public PooledObject? GetObject(Vector3 position, Quaternion rotation, Transform? parent)
    {
        PooledObject? copy = null;
        while (m_Pool.Count > 0 && copy is null)
        {
            var candidate = m_Pool.Pop();
            // A copy destroyed behind the pool's back is dropped rather than handed out dead.
            if (IsValid(candidate))
                copy = candidate;
        }
        if (copy is not null)
        {
            copy.GameObject.SetActive(true);
        }
        else
        {
            if (!IsValid(m_Template))
            {
                Debug.LogError("Object pool " + GameObject.Name + " has no template to copy.");
                return null;
            }
            copy = Instantiate(m_Template);
        }
        copy.Pool = this;
        copy.Transform.SetPositionAndRotation(position, rotation);
        copy.Transform.SetParent(parent ?? Transform, worldPositionStays: true);
        return copy;
    }

    public void Destroy(PooledObject obj)
    {
        // A copy given back twice (a wave returned after some of it died) is in the pool once, or it would be
        // handed out twice.
        if (!IsValid(obj) || (!obj.GameObject.ActiveSelf && m_Pool.Contains(obj)))
            return;
        obj.Transform.SetParent(Transform, worldPositionStays: true);
        obj.GameObject.SetActive(false);
        m_Pool.Push(obj);
    }

    /// <summary>Makes a pool object for <paramref name="template"/> in the active scene and fills it.</summary>
    public static ObjectPool CreatePool(PooledObject template)
    {
        var go = new GameObject(template.GameObject.Name + "Pool");
        var pool = go.AddComponent<ObjectPool>();
        pool.m_Template = template;
        pool.m_Objects = null;
        pool.m_Pool.Clear();
        pool.Preallocate();
        return pool;
    }

    public void Preallocate()
    {
        if (m_Pool.Count > 0)
            Debug.LogWarning("Preallocate should be only called once per pool.");
        m_Pool = new Stack<PooledObject>(Math.Max(0, m_Size));
        if (!IsValid(m_Template))
            return;
        for (int i = 0; i < m_Size; i++)
            m_Pool.Push(MakeInactiveCopy());
    }

    /// <summary>The scene-tool version of <see cref="Preallocate"/>: fills <see cref="m_Objects"/> instead.</summary>
    public void PreallocateOff()
    {
        if (m_Size <= 0)
            Debug.LogError("Cannot preallocate, the size must be greater than zero.");
        if (!IsValid(m_Template))
            return;
        m_Objects = new List<PooledObject>(Math.Max(0, m_Size));
        for (int i = 0; i < m_Size; i++)
            m_Objects.Add(MakeInactiveCopy());
    }

    private PooledObject MakeInactiveCopy()
    {
        var copy = Instantiate(m_Template!);
        copy.GameObject.SetActive(false);
        copy.Transform.SetParent(Transform, worldPositionStays: true);
        return copy;
    }
}
