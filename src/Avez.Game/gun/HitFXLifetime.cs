using System.Collections;
using Avez.Engine;
using QuarlFramework.Core.ObjectPooling;
using SceneFlow;

namespace Gun;

/// <summary>
/// Gives a hit effect back to its pool when its time is up and says so. The routine runs on the effect itself, so
/// it outlives the target that showed it.
/// </summary>
internal static class HitFXLifetime
{
    public const float Lifetime = 1f;

    private static readonly WaitForSeconds s_lifetime = new(Lifetime);

    public static void Track(GameObject fx, Action expired)
    {
        if (fx.GetComponent<PooledObject>() is not { } pooled || !pooled.IsActiveAndEnabled)
            return;
        pooled.StartCoroutine(ReturnLater(pooled, expired));
    }

    private static IEnumerator ReturnLater(PooledObject pooled, Action expired)
    {
        yield return s_lifetime;
        expired();
        if (pooled.Pool is not null && SceneManager.Instance?.Pool is { } pools)
            pools.DestroyPooledObject(pooled);
        else
            pooled.GameObject.SetActive(false);
    }
}
