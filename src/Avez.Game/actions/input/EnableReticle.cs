/*
 * Sets the reticle once on entry and leaves it so on exit; with no player or reticle it changes
 * nothing and finishes.
 */
using Avez.Engine.Content;
using Avez.Engine.Scripting;

/// <summary>Shows or hides the player's reticle.</summary>
[Serializable, ContentType]
public sealed class EnableReticle : FsmAction
{
    public FsmBool m_Enable = new();

    public override void OnEnter()
    {
        var reticle = PlayerAccess.Player(this)?.Reticle;
        if (reticle != null)
        {
            if (m_Enable.Value)
                reticle.Show();
            else
                reticle.Hide();
        }
        Finish();
    }
}
