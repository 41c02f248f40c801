/*
 * Asks the scene's pool manager for a copy and finishes in the same call, whether or not it got
 * one. A missing template or pool manager is logged and leaves m_StoreResult untouched.
 */
using System.Numerics;
using Avez.Engine.Content;
using Avez.Engine.Scripting;
using SceneFlow;

/// <summary>Takes a copy of a template from the scene's pools, optionally placed relative to a parent.</summary>
[Serializable, ContentType]
public sealed class InstantiatePooledObject : FsmAction
{
    public FsmGameObject m_Template = new();
    public FsmVector3 m_Position = new();
    public FsmQuaternion m_Rotation = new();
    public FsmGameObject m_Parent = new();
    public FsmBool m_LocalPosition = new();
    public FsmGameObject m_StoreResult = new();

    public override void Reset()
    {
        m_Rotation = Quaternion.Identity;
    }

    public override void OnEnter()
    {
        var template = m_Template.Value;
        var parent = m_Parent.None ? null : m_Parent.Value;
        if (template == null)
        {
            Debug.LogError("InstantiatePooledObject has no template.");
        }
        else if (SceneManager.Instance?.Pool is not { } pools)
        {
            Debug.LogError("InstantiatePooledObject: this scene has no pool manager.");
        }
        else
        {
            var copy = pools.InstantiatePooledObject(template, m_Position.Value, m_Rotation.Value, parent != null ? parent.Transform : null);
            // The result is stored even when it is null, so the variable doesn't keep an earlier
            // copy.
            if (!m_StoreResult.None)
                m_StoreResult.Value = copy;
            // Writes the same values again as local ones, relative to the parent. Under an
            // unrotated, unscaled parent at (10, 0, 0), position (1, 0, 0) puts the copy at (11,
            // 0, 0) in the world.
            if (copy != null && m_LocalPosition.Value)
            {
                copy.Transform.LocalPosition = m_Position.Value;
                copy.Transform.LocalRotation = m_Rotation.Value;
            }
        }
        Finish();
    }
}
