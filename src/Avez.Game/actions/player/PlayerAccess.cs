using Avez.Engine.Scripting;
using Player;
using SceneFlow;

/// <summary>The scene's player, or null with an error naming the action.</summary>
internal static class PlayerAccess
{
    public static PlayerManager? Player(FsmAction action)
    {
        var player = SceneManager.Instance?.Player;
        if (player == null)
            Debug.LogError(action.GetType().Name + ": there is no player in this scene.");
        return player;
    }
}
