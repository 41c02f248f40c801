using Avez.Engine.Content;
using Avez.Engine.Scripting;
using SceneFlow;

/// <summary>
/// Once the scene manager is ready, fills the machine's scene-object variables named "Player", "PlayerCamera",
/// "PlayerTarget" (the object of what stands for the player as a target in the mode it is in now: its own on foot,
/// the cockpit's otherwise) or after a reference path with those objects, then finishes.
/// </summary>
[Serializable, ContentType]
public sealed class GetSceneReferences : FsmAction
{
    public override void OnEnter() => TryFill();

    public override void OnUpdate() => TryFill();

    private void TryFill()
    {
        var manager = SceneManager.Instance;
        if (manager is null || !manager.m_SceneManagerReady)
            return;
        foreach (var variable in Fsm.Variables.All)
        {
            if (variable is not FsmGameObject target || string.IsNullOrEmpty(target.Name))
                continue;
            if (target.Name == "Player")
                target.Value = manager.Player != null ? manager.Player.GameObject : null;
            else if (target.Name == "PlayerCamera")
                target.Value = manager.Player?.Camera?.CameraTransform.GameObject;
            else if (target.Name == "PlayerTarget")
                target.Value = manager.Player?.CurrentHittable?.GameObject;
            else if (manager.HasReference(target.Name))
                target.Value = manager.GetReference(target.Name);
        }
        Finish();
    }
}
