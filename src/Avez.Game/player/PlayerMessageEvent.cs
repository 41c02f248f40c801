/*
 * Names the player channel and its events as string constants, and defines the message object that
 * can carry a Hittable along with one of them.
 */
using Gun;
using QuarlFramework.Core.Messaging.EventSystem;

namespace Player;

/// <summary>Events of the player channel; the payload, where there is one, is the player's damageable target.</summary>
public class PlayerMessageEvent : SimpleEvent
{
    public static readonly string PLAYER_MESSAGE_CHANNEL = "PlayerChannel";
    public static readonly string EVENT_DAMAGE = "PlayerEventDamage";
    public static readonly string EVENT_RESTORE_DAMAGE = "PlayerEventRestoreDamage";
    public static readonly string EVENT_BERSERK_MODE_ON = "PlayerEventBerserkModeOn";
    public static readonly string EVENT_BERSERK_MODE_OFF = "PlayerEventBerserkModeOff";
    public static readonly string EVENT_GUN_DRY_FIRE = "PlayerEventGunDryFire";
    public static readonly string EVENT_GUN_RELOAD = "PlayerEventGunReload";
    public static readonly string EVENT_GUN_EMPTY = "PlayerEventGunEmpty";

    /// <summary>
    /// Stays null after the parameterless constructor, and the other constructor accepts null too,
    /// so a receiver has to check it before use.
    /// </summary>
    public Hittable? m_Hittable;

    public PlayerMessageEvent() { }

    public PlayerMessageEvent(Hittable? hittable) => m_Hittable = hittable;
}
