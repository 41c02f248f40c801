using System.Numerics;
using Avez.Engine;
using QuarlFramework.Core.ObjectPooling;

namespace SceneFlow;

/// <summary>The scene's lookup from a template to the pool of its copies.</summary>
[Avez.Engine.Content.ContentType]
public class PoolManager : Behaviour
{
    private Dictionary<GameObject, ObjectPool> m_PoolObject = new();

    public void Init() => GetAllPools();

    /// <summary>Rebuilds the lookup from the pools on this object and its active descendants; a later pool of the same template wins.</summary>
    public void GetAllPools()
    {
        m_PoolObject = new Dictionary<GameObject, ObjectPool>();
        foreach (var pool in GameObject.GetComponentsInChildren<ObjectPool>())
        {
            if (pool.m_Template is { } template && template.IsAlive)
                m_PoolObject[template.GameObject] = pool;
        }
    }

    public ObjectPool? PoolOf(GameObject template) => m_PoolObject.GetValueOrDefault(template);

    /// <summary>A copy of <paramref name="template"/> from its pool, or null (with an error) when the scene has no pool for it.</summary>
    public GameObject? InstantiatePooledObject(GameObject template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (template is null || !m_PoolObject.TryGetValue(template, out var pool) || !pool.IsAlive)
        {
            Debug.LogError("There is no object pool for " + (template is null ? "an empty template" : template.Name) + " in this scene.");
            return null;
        }
        return pool.GetObject(position, rotation, parent)?.GameObject;
    }

    /// <summary>Returns a copy to its pool; unlike <see cref="PooledObject.Destroy()"/>, pooled children stay with it.</summary>
    public void DestroyPooledObject(PooledObject pooledObject)
    {
        if (pooledObject?.Pool is not { } pool || !pool.IsAlive)
        {
            Debug.LogError("Cannot return " + (pooledObject is null ? "an empty object" : pooledObject.Name) + ": it does not come from a pool.");
            return;
        }
        pool.Destroy(pooledObject);
    }
}
