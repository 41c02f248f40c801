using Avez.Engine.Content;
using Avez.Engine.Scripting;
using Player;

/// <summary>Sets how far the cockpit model may turn away from the vehicle's heading, in degrees.</summary>
[Serializable, ContentType]
public sealed class AjustCockpitAngle : FsmAction
{
    public FsmFloat m_Angle = new();

    public override void OnEnter()
    {
        if (PlayerManager.instance?.Cockpit is { } cockpit)
            cockpit.MaxAngleRotation = m_Angle.Value;
        else
            Debug.LogWarning("AjustCockpitAngle: the player has no cockpit.");
        Finish();
    }
}
