/*
 * Looks for the PooledObject on the resolved target and hands it to the scene's pool manager. A
 * missing target, or one without that component, is logged and left alone, and the action finishes
 * either way.
 */
using Avez.Engine.Content;
using Avez.Engine.Scripting;
using QuarlFramework.Core.ObjectPooling;
using SceneFlow;

/// <summary>Returns the owner, or another object, to its pool.</summary>
[Serializable, ContentType]
public sealed class DestroyPooledObject : FsmAction
{
    public FsmOwnerDefault m_Target = new();

    public override void OnEnter()
    {
        var target = Resolve(m_Target);
        var pooled = target != null ? target.GetComponent<PooledObject>() : null;
        if (pooled is null)
            Debug.LogError("DestroyPooledObject: " + (target != null ? target.Name : "the target") + " does not come from a pool.");
        else
            SceneManager.Instance?.Pool?.DestroyPooledObject(pooled);
        Finish();
    }
}
