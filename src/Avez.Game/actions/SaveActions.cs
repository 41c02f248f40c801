using System.Globalization;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Scripting;
using Player.Save;
using SceneFlow;

/// <summary>The save controller of the scene's player, or null with an error.</summary>
internal static class SaveAccess
{
    public static SaveController? Controller(FsmAction action)
    {
        var player = SceneManager.Instance?.Player;
        if (player == null)
        {
            Debug.LogError(action.GetType().Name + ": there is no player in this scene.");
            return null;
        }
        return player.Save;
    }
}

/// <summary>Sends one event when there is progress to continue, another when the save is empty.</summary>
[Serializable, ContentType]
public sealed class HasSave : FsmAction
{
    public FsmEvent m_HasSave = new();
    public FsmEvent m_EmptySave = new();

    public override void OnEnter()
    {
        // The event goes first, so a FINISHED transition never wins over it.
        if (SaveAccess.Controller(this) is { } save)
            SendEvent(save.HasSave ? m_HasSave : m_EmptySave);
        Finish();
    }
}

/// <summary>Stores the level reached, writing the save file.</summary>
[Serializable, ContentType]
public sealed class SaveLevel : FsmAction
{
    public FsmInt m_Level = new();

    public override void OnEnter()
    {
        SaveAccess.Controller(this)?.SetCurrentLevel(m_Level.Value);
        Finish();
    }
}

/// <summary>Starts the save anew (level 0, robot health 100), writing it at once.</summary>
[Serializable, ContentType]
public sealed class ResetSave : FsmAction
{
    public override void OnEnter()
    {
        SaveAccess.Controller(this)?.Reset();
        Finish();
    }
}

/// <summary>Loads the scene of the level reached ("Scene_03" for level 3), behind the loading window when asked.</summary>
[Serializable, ContentType]
public sealed class LoadCurrentLevel : FsmAction
{
    public FsmBool m_ShowLoadProgressBar = new();

    public override void OnEnter()
    {
        if (SaveAccess.Controller(this) is { } save)
        {
            var name = "Scene_" + save.CurrentLevel.ToString("00", CultureInfo.InvariantCulture);
            if (m_ShowLoadProgressBar.Value)
            {
                if (SceneManager.Instance?.UIManager is { } ui)
                    ui.ShowLevelLoader(name);
                else
                    Debug.LogError("LoadCurrentLevel: there is no UI manager to show the loader; " + name + " is not loaded.");
            }
            else
            {
                Scenes.Load(name);
            }
        }
        Finish();
    }
}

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
