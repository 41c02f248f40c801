/*
 * Cracks the glass once per entry and finishes at once; a missing player passes silently, while a
 * player without a cockpit logs an error.
 */
using Avez.Engine.Content;
using Avez.Engine.Scripting;

/// <summary>Shows one more crack in the cockpit glass.</summary>
[Serializable, ContentType]
public sealed class ShatterCockpitGlass : FsmAction
{
    public override void OnEnter()
    {
        var player = PlayerAccess.Player(this);
        if (player?.Cockpit is { } cockpit)
            cockpit.ShatterGlass();
        else if (player != null)
            Debug.LogError("ShatterCockpitGlass: the player has no cockpit.");
        Finish();
    }
}
