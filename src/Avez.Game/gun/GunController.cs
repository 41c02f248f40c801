using System.Collections;
using Avez.Engine;
using Avez.Engine.Animation;
using Avez.Engine.Content;
using Player;

namespace Gun;

/// <summary>
/// A gun the player holds: its magazine, and putting it away with its holster animation. Aiming, shooting and
/// reloading arrive with the weapons work.
/// </summary>
[ContentType]
public class GunController : Behaviour
{
    private static readonly WaitForSeconds s_outroTime = new(2.7f);

    public int m_Ammo = 12;
    public Animator? m_Animator;
    [SerializeField] protected int m_CurrentAmmo;
    [NonSerialized] protected PlayerManager? m_PlayerManager;
    [NonSerialized] protected bool m_Active;

    public int CurrentAmmo => m_CurrentAmmo;

    public bool Active => m_Active;

    public PlayerManager? PlayerManager => m_PlayerManager;

    public virtual void Init(PlayerManager? manager)
    {
        m_PlayerManager = manager;
        m_CurrentAmmo = m_Ammo;
        m_Active = true;
    }

    /// <summary>Puts the gun away: the holster animation, then <paramref name="callback"/> 2.7 s later.</summary>
    public void Close(Action? callback)
    {
        m_Active = false;
        if (!IsActiveAndEnabled)
        {
            callback?.Invoke();
            return;
        }
        StartCoroutine(CloseRoutine(callback));
    }

    private IEnumerator CloseRoutine(Action? callback)
    {
        m_Animator?.SetTrigger("Outro");
        yield return s_outroTime;
        callback?.Invoke();
    }

    public void Kill()
    {
    }

    public void SetAmmoComplete(int ammo) => m_CurrentAmmo = ammo;
}
