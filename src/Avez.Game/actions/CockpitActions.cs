using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Scripting;
using Player;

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

/// <summary>Puts one of the cockpit's materials, by index, on its swap renderer.</summary>
[Serializable, ContentType]
public sealed class SwapCockpitMaterial : FsmAction
{
    public FsmInt m_MaterialIndice = new();

    public override void OnEnter()
    {
        if (PlayerManager.instance?.Cockpit is { } cockpit)
            cockpit.SetCockpitMat(m_MaterialIndice.Value);
        else
            Debug.LogError("SwapCockpitMaterial: there is no player with a cockpit.");
        Finish();
    }
}
