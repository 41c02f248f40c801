/*
 * Fills or empties the copy lists of the ObjectPool components on its own object. Both operations
 * first destroy this object's children, because PreallocateOff parents its new copies there and a
 * second run would otherwise add to the first.
 */
using Avez.Engine;

namespace QuarlFramework.Core.ObjectPooling;

/// <summary>Scene tool: makes a pool's copies ahead of time in the scene data, or clears them.</summary>
[Avez.Engine.Content.ContentType]
public class InstantiateObjectPool : Behaviour
{
    public void InstantiatePools()
    {
        var pools = GameObject.GetComponents<ObjectPool>();
        if (pools.Length == 0)
        {
            Debug.LogWarning("There is no object pool to be instantiate");
            return;
        }
        RemoveChildrenObjects();
        foreach (var pool in pools)
            pool.PreallocateOff();
    }

    public void ClearPools()
    {
        var pools = GameObject.GetComponents<ObjectPool>();
        if (pools.Length == 0)
        {
            Debug.LogWarning("There is no object pool to be instantiate");
            return;
        }
        RemoveChildrenObjects();
        // With a null list, the pool's Awake preallocates instead of adopting stored copies.
        foreach (var pool in pools)
            pool.m_Objects = null;
    }

    public void RemoveChildrenObjects()
    {
        // The starting count caps the passes.
        int count = Transform.ChildCount;
        for (int i = 0; i < count && Transform.ChildCount > 0; i++)
            DestroyImmediate(Transform.GetChild(0).GameObject);
    }
}
