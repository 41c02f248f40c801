using Avez.Engine.Animation;
using Avez.Engine.Content;

/// <summary>Switches the animator's object off when the animator leaves the state this is attached to.</summary>
[Serializable, ContentType]
public class DisableSceneObjectOnExitState : StateMachineBehaviour
{
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo) => animator.GameObject.SetActive(false);
}
