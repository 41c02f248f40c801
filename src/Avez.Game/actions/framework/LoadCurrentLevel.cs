/*
 * Builds the scene name from the saved level and loads it directly or through the UI manager's
 * loader. Without a player nothing is loaded, SaveAccess logs the error, and the action still
 * finishes.
 */
using System.Globalization;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Scripting;
using SceneFlow;

/// <summary>Loads the scene of the level reached ("Scene_03" for level 3), behind the loading window when asked.</summary>
[Serializable, ContentType]
public sealed class LoadCurrentLevel : FsmAction
{
    public FsmBool m_ShowLoadProgressBar = new();

    public override void OnEnter()
    {
        if (SaveAccess.Controller(this) is { } save)
        {
            // At least two digits: 12 gives "Scene_12" and 100 gives "Scene_100".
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
