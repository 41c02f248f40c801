using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Scripting;
using UI;

/// <summary>Shows a tutorial once its delay has passed, counted from the first frame after entry.</summary>
[Serializable, ContentType]
public sealed class UIShowTutorial : FsmAction
{
    public UIManager.UITutorialType m_TutorialType;
    public FsmFloat m_Delay = new();
    [NonSerialized] private float m_CurrentDelay;

    public override void OnEnter() => m_CurrentDelay = 0f;

    public override void OnUpdate()
    {
        m_CurrentDelay += Time.DeltaTime;
        if (m_CurrentDelay > m_Delay.Value)
        {
            UIAccess.Manager(this)?.ShowTutorial(m_TutorialType);
            Finish();
        }
    }
}
