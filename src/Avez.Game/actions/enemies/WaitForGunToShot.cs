using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Scripting;
using Gun;
using Player;

/// <summary>
/// Waits for the player's gun to fire and then sends its event; while the player holds no gun it finishes after a
/// timeout instead. The registration is withdrawn, from the gun it was handed to, when the state is left.
/// </summary>
[Serializable, ContentType]
public sealed class WaitForGunToShot : FsmAction
{
    public FsmEvent m_ShotFiredEvent = new();
    [NonSerialized] private FsmEventCall? m_PlayerShotEvent;
    public FsmFloat m_Timeout = new();
    [NonSerialized] private float m_CurrentTimeout;
    [NonSerialized] private PlayerManager? m_PlayerManager;
    [NonSerialized] private bool m_EventSet;
    [NonSerialized] private GunController? m_RegisteredGun;

    public override void Reset()
    {
        m_Timeout = 1f;
    }

    public override void OnEnter()
    {
        m_CurrentTimeout = 0f;
        m_PlayerManager = PlayerManager.instance;
        m_PlayerShotEvent ??= new FsmEventCall();
        m_PlayerShotEvent.m_Fsm = Fsm;
        m_PlayerShotEvent.m_FsmEvent = m_ShotFiredEvent;
        m_EventSet = false;
    }

    public override void OnUpdate()
    {
        m_CurrentTimeout += Time.DeltaTime;
        if (m_PlayerManager != null && m_PlayerManager.IsOnGunMode)
        {
            if (!m_EventSet && m_PlayerManager.CurrentGun is { } gun)
            {
                gun.GunShotEventCaller.Add(m_PlayerShotEvent!);
                m_RegisteredGun = gun;
                m_EventSet = true;
            }
        }
        else if (m_CurrentTimeout >= m_Timeout.Value)
        {
            Finish();
        }
    }

    public override void OnExit()
    {
        // From the gun it was given to, even if the player has changed guns since.
        if (m_RegisteredGun != null && m_PlayerShotEvent != null)
            m_RegisteredGun.GunShotEventCaller.Remove(m_PlayerShotEvent);
        m_RegisteredGun = null;
        m_EventSet = false;
    }
}
