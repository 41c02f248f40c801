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
