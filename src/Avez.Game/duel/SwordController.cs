using Avez.Engine;
using Avez.Engine.Animation;
using Avez.Engine.Content;
using Player;
using Player.Cockpit;
using QuarlFramework.Core.ObjectPooling;
using SceneFlow;

namespace Duel;

/// <summary>The duel sword: raised and lowered with the duel, and returned to its pool when put away. Swinging arrives with the duel work.</summary>
[ContentType]
public class SwordController : Behaviour
{
    public Animator? m_AnimatorController;
    [NonSerialized] private PlayerManager? m_PlayerManager;
    [NonSerialized] private CockpitController? m_Cockpit;
    [NonSerialized] private bool m_ArmShown;

    public bool ArmShown => m_ArmShown;

    public void Init(PlayerManager manager) => m_PlayerManager = manager;

    public void SetCockpit(CockpitController cockpit) => m_Cockpit = cockpit;

    public void ShowArm(bool visible)
    {
        m_ArmShown = visible;
        m_AnimatorController?.SetBool("On", visible);
    }

    public void DestroySword()
    {
        var pooled = GetComponent<PooledObject>();
        if (pooled is not null && SceneManager.Instance?.Pool is { } pools)
            pools.DestroyPooledObject(pooled);
        else
            GameObject.SetActive(false);
    }
}
