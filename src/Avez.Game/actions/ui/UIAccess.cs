using Avez.Engine.Scripting;
using SceneFlow;
using UI;

/// <summary>The scene's UI manager, or null with an error naming the action.</summary>
internal static class UIAccess
{
    public static UIManager? Manager(FsmAction action)
    {
        var ui = SceneManager.Instance?.UIManager;
        if (ui == null)
            Debug.LogError(action.GetType().Name + ": there is no UI manager in this scene.");
        return ui;
    }
}
