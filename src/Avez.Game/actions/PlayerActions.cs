/*
 * State-machine actions that act on the scene's player: its mode, health, ammunition and berserk
 * sequence. Most do their work in OnEnter and call Finish in the same call, whether or not a
 * player was found. BerserkMode instead stays active until the player calls back, and
 * SetPlayerStateByCollider works frame by frame in OnUpdate. PlayerAccess is the shared lookup,
 * which logs an error when the player is missing, so callers need only skip their work on null.
 */
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Scripting;
using Player;
using QuarlFramework.Core.ObjectPooling;
using SceneFlow;

/// <summary>The scene's player, or null with an error naming the action.</summary>
internal static class PlayerAccess
{
    public static PlayerManager? Player(FsmAction action)
    {
        // Looked up on each call, not cached, so the result follows whatever scene manager is
        // current.
        var player = SceneManager.Instance?.Player;
        if (player == null)
            Debug.LogError(action.GetType().Name + ": there is no player in this scene.");
        return player;
    }
}

/// <summary>Puts the player in a mode.</summary>
[Serializable, ContentType]
public sealed class SetPlayerState : FsmAction
{
    public PlayerManager.PlayerState m_PlayerState;

    public override void OnEnter()
    {
        PlayerAccess.Player(this)?.SetState(m_PlayerState);
        Finish();
    }
}

/// <summary>Sets the health of what stands for the player, optionally taking damage at once.</summary>
[Serializable, ContentType]
public sealed class SetPlayerLife : FsmAction
{
    public FsmFloat m_PlayerLife = new();
    public FsmFloat m_PlayerDamage = new();

    public override void Reset()
    {
        m_PlayerLife = 50f;
        m_PlayerDamage = 0f;
    }

    public override void OnEnter()
    {
        PlayerAccess.Player(this)?.SetHealth(m_PlayerLife.Value, m_PlayerDamage.Value);
        Finish();
    }
}

/// <summary>Fills the magazine of the gun in hand.</summary>
[Serializable, ContentType]
public sealed class SetPlayerAmmo : FsmAction
{
    public FsmInt m_Ammo = new();

    public override void OnEnter()
    {
        var player = PlayerAccess.Player(this);
        // PlayerAccess has already logged a missing player, so the warning below is only for a
        // player without a gun.
        if (player?.CurrentGun is { } gun)
            gun.SetAmmoComplete(m_Ammo.Value);
        else if (player != null)
            Debug.LogWarning("SetPlayerAmmo: the player has no gun in hand.");
        Finish();
    }
}

/// <summary>Runs the berserk sequence; its start returns the listed enemies to their pools, its end finishes the action.</summary>
[Serializable, ContentType]
public sealed class BerserkMode : FsmAction
{
    public FsmArray m_CurrentEnemiesToDestroy = new() { ElementKind = FsmVariableKind.GameObject };
    public FsmInt m_Damage = new();

    public override void Reset() => m_Damage = 10;

    public override void OnEnter()
    {
        var player = PlayerAccess.Player(this);
        if (player is null)
        {
            // With no player nothing would ever call back, so the action must finish here or the
            // state would wait on it forever.
            Finish();
            return;
        }
        // Finish is handed over as the end callback and not called here; the action stays active
        // until the player invokes it.
        player.BerserkModeStart(m_Damage.Value, ReturnEnemies, Finish);
    }

    private void ReturnEnemies()
    {
        var pools = SceneManager.Instance?.Pool;
        foreach (var item in m_CurrentEnemiesToDestroy.Items)
        {
            // Entries that are not game objects, or have no PooledObject, are skipped and stay in
            // the scene.
            if (item.BoxedValue is GameObject enemy && enemy != null && enemy.GetComponent<PooledObject>() is { } pooled)
                pools?.DestroyPooledObject(pooled);
        }
    }
}

/// <summary>Switches between two modes as the gaze rests on, or leaves, objects with a tag.</summary>
[Serializable, ContentType]
public sealed class SetPlayerStateByCollider : FsmAction
{
    public FsmString m_Tag = new();
    public PlayerManager.PlayerState m_PlayerStateOnTarget;
    public PlayerManager.PlayerState m_PlayerStateOffTarget;
    /// <summary>
    /// The mode this action last applied, or its configured starting value. SetState is called only
    /// when the wanted mode differs from it, so a steady gaze does not set the mode again every
    /// frame.
    /// </summary>
    public PlayerManager.PlayerState m_CurrentPlayerState;
    public FsmFloat m_TimeToCheck = new();
    [NonSerialized] private float m_CurrentTime;
    [NonSerialized] private PlayerManager? m_CachePlayer;
    /// <summary>
    /// Seconds left before the off-target mode may apply. Each update on target refills it to 1, so
    /// a glance away of half a second changes nothing.
    /// </summary>
    [NonSerialized] private float m_CoolDownOut = 1f;

    public override void OnEnter()
    {
        m_CurrentTime = 0f;
        m_CachePlayer = SceneManager.Instance?.Player;
    }

    public override void OnUpdate()
    {
        m_CurrentTime += Time.DeltaTime;
        m_CoolDownOut -= Time.DeltaTime;
        // A limit of zero or less means no time limit. Finish does not return from this method, so
        // the gaze is still checked in this last update.
        if (m_TimeToCheck.Value > 0f && m_CurrentTime > m_TimeToCheck.Value)
            Finish();
        var player = m_CachePlayer;
        if (player == null)
            return;
        var hit = player.Reticle?.CurrentHit.Transform;
        if (hit != null && hit.GameObject.Tag == m_Tag.Value)
        {
            m_CoolDownOut = 1f;
            if (m_PlayerStateOnTarget != m_CurrentPlayerState)
            {
                m_CurrentPlayerState = m_PlayerStateOnTarget;
                player.SetState(m_PlayerStateOnTarget);
            }
            return;
        }
        if (m_PlayerStateOffTarget != m_CurrentPlayerState && m_CoolDownOut < 0f)
        {
            m_CurrentPlayerState = m_PlayerStateOffTarget;
            player.SetState(m_PlayerStateOffTarget);
        }
    }
}
