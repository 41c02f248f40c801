using Avez.Engine.Content;
using Avez.Engine.Scripting;
using Player;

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
