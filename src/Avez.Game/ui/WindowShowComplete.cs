using Avez.Engine.Animation;
using Avez.Engine.Content;

namespace UI;

/// <summary>On an animator state: when the state is entered, the panel's show is complete.</summary>
[Serializable, ContentType]
public class WindowShowComplete : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo) =>
        animator.GetComponent<UIWindowBase>()?.ShowComplete();
}
