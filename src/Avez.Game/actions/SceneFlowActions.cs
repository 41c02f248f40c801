using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Scripting;
using SceneFlow;

/// <summary>
/// Once the scene manager is ready, fills the machine's scene-object variables named "Player", "PlayerCamera" or
/// after a reference path with those objects, then finishes.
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
            else if (manager.HasReference(target.Name))
                target.Value = manager.GetReference(target.Name);
        }
        Finish();
    }
}

/// <summary>Reports a named moment of the mission to analytics.</summary>
[Serializable, ContentType]
public sealed class QuarlAnalyticsSendCustomEvent : FsmAction
{
    public FsmString m_EventName = new();

    public override void OnEnter()
    {
        AnalyticsManager.Instance?.TriggerEvent(m_EventName.Value ?? "");
        Finish();
    }
}

/// <summary>Loads a scene by name or build index at once and reports success.</summary>
[Serializable, ContentType]
public sealed class QuarlLoadScene : FsmAction
{
    public enum SceneReferenceKind
    {
        SceneAtIndex = 0,
        SceneByName = 1,
    }

    public SceneReferenceKind sceneReference = SceneReferenceKind.SceneByName;
    public FsmString sceneByName = new();
    public FsmInt sceneAtIndex = new();
    public FsmEnum loadSceneMode = new() { EnumType = nameof(LoadSceneMode) };
    public FsmBool success = new();
    public FsmEvent successEvent = new();
    public FsmEvent failureEvent = new();

    public override void Reset()
    {
        sceneReference = SceneReferenceKind.SceneByName;
        sceneByName = new FsmString();
        sceneAtIndex = new FsmInt();
        loadSceneMode = new FsmEnum { EnumType = nameof(LoadSceneMode) };
        success = new FsmBool { None = true };
        successEvent = new FsmEvent();
        failureEvent = new FsmEvent();
    }

    public override void OnEnter()
    {
        var mode = (LoadSceneMode)loadSceneMode.Value;
        // A scene that cannot be found is reported as a failure, not as a success.
        var loaded = sceneReference == SceneReferenceKind.SceneByName
            ? Scenes.Load(sceneByName.Value ?? "", mode)
            : Scenes.Load(sceneAtIndex.Value, mode);
        if (!success.None)
            success.Value = loaded;
        SendEvent(loaded ? successEvent : failureEvent);
        Finish();
    }
}
