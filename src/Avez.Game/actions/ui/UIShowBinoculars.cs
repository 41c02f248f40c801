/*
 * Applies m_Show to the HUD once, on entry; a missing UI manager is logged, a missing HUD is
 * passed over silently, and both still finish.
 */
using Avez.Engine.Content;
using Avez.Engine.Scripting;

/// <summary>Shows or hides the binoculars HUD.</summary>
[Serializable, ContentType]
public sealed class UIShowBinoculars : FsmAction
{
    public FsmBool m_Show = new();

    public override void Reset() => m_Show = true;

    public override void OnEnter()
    {
        if (UIAccess.Manager(this)?.UIHudBinoculars is { } hud)
        {
            if (m_Show.Value)
                hud.Show();
            else
                hud.Hide();
        }
        Finish();
    }
}
