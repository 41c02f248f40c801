/*
 * Hands the ammo count to the player's current gun on entry, then finishes.
 */
using Avez.Engine.Content;
using Avez.Engine.Scripting;

/// <summary>Fills the magazine of the gun in hand.</summary>
[Serializable, ContentType]
public sealed class SetPlayerAmmo : FsmAction
{
    public FsmInt m_Ammo = new();

    public override void OnEnter()
    {
        var player = PlayerAccess.Player(this);
        // PlayerAccess has already logged a missing player, so only an empty hand is warned about
        // here.
        if (player?.CurrentGun is { } gun)
            gun.SetAmmoComplete(m_Ammo.Value);
        else if (player != null)
            Debug.LogWarning("SetPlayerAmmo: the player has no gun in hand.");
        Finish();
    }
}
