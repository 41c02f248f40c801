using Avez.Engine.Content;
using Avez.Engine.Scripting;

/// <summary>
/// Scores a moment of the mission that is no enemy's death (a parried attack, a beaten boss): its points go to the
/// player's score through the kill multiplier, as a kill's do. With <see cref="m_ResetMultiplier"/> the multiplier
/// falls back to 1 first, as a hit on the player has it. Finishes at once.
/// </summary>
[Serializable, ContentType]
public sealed class AddPlayerScore : FsmAction
{
    public FsmFloat m_Points = new();
    public FsmBool m_ResetMultiplier = new();

    public override void OnEnter()
    {
        if (PlayerAccess.Player(this)?.Score is { } score)
        {
            if (m_ResetMultiplier.Value)
                score.ResetMultiplier();
            if (m_Points.Value > 0f)
                score.AddScore(m_Points.Value);
        }
        Finish();
    }
}
