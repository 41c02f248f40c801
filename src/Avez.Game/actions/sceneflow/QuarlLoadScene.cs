/*
 * Calls Scenes.Load on entry, by name or by index as sceneReference says. The returned flag goes
 * to the success variable and picks which of the two events is sent, and then the action finishes.
 */
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Scripting;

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
    /// <summary>
    /// OnEnter casts the stored value to LoadSceneMode, so EnumType has to name that same enum.
    /// </summary>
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
        // None marks the result as unwanted, and OnEnter then skips the write.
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
        // Sent before Finish, so a FINISHED transition does not win over the success or failure
        // event.
        SendEvent(loaded ? successEvent : failureEvent);
        Finish();
    }
}
