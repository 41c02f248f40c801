/*
 * On entry, hands the three values to the player's Shake and finishes in the same call, so the
 * state does not wait for the shake's duration; without a player it just finishes.
 */
using Avez.Engine.Content;
using Avez.Engine.Scripting;

/// <summary>Shakes the camera rig, on scaled time.</summary>
[Serializable, ContentType]
public sealed class CameraShake : FsmAction
{
    public FsmFloat m_Duration = new();
    public FsmFloat m_Strength = new();
    public FsmInt m_Vibrato = new();

    public override void Reset()
    {
        m_Duration = 0.5f;
        m_Strength = 0.01f;
        m_Vibrato = 10;
    }

    public override void OnEnter()
    {
        PlayerAccess.Player(this)?.Shake(m_Duration.Value, m_Strength.Value, m_Vibrato.Value);
        Finish();
    }
}
