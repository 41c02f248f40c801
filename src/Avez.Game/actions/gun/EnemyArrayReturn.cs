using Avez.Engine;
using Avez.Engine.Scripting;
using QuarlFramework.Core.ObjectPooling;
using SceneFlow;

/// <summary>Gives every pooled object of a state-machine array back to its pool; no death is raised.</summary>
internal static class EnemyArrayReturn
{
    public static void ReturnAll(FsmArray enemies)
    {
        var pools = SceneManager.Instance?.Pool;
        foreach (var item in enemies.Items)
        {
            if (item.BoxedValue is GameObject enemy && enemy != null && enemy.GetComponent<PooledObject>() is { } pooled)
                pools?.DestroyPooledObject(pooled);
        }
    }
}
