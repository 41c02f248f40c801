/*
 * Passes the scene name to the UI manager's loader, with a null name sent as an empty string;
 * without a UI manager it logs an error, loads nothing and still finishes.
 */
using Avez.Engine.Content;
using Avez.Engine.Scripting;
using SceneFlow;

/// <summary>Loads a scene by name behind the loading window.</summary>
[Serializable, ContentType]
public sealed class LoadLevel : FsmAction
{
    public FsmBool m_ShowLoadProgressBar = new();
    public FsmString m_LevelToLoad = new();

    public override void OnEnter()
    {
        if (SceneManager.Instance?.UIManager is { } ui)
            ui.ShowLevelLoader(m_LevelToLoad.Value ?? "");
        else
            Debug.LogError("LoadLevel: there is no UI manager to show the loader; " + m_LevelToLoad.Value + " is not loaded.");
        Finish();
    }
}
