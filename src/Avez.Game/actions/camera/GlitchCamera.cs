/*
 * Starts the glitch on the player's camera and finishes in the same call, with or without a
 * camera; the error is logged only when the scene has a player.
 */
using Avez.Engine.Content;
using Avez.Engine.Scripting;
using SceneFlow;

/// <summary>Plays the camera's glitch effect with its sound.</summary>
[Serializable, ContentType]
public sealed class GlitchCamera : FsmAction
{
    public override void OnEnter()
    {
        if (PlayerAccess.Player(this)?.Camera is { } camera)
            camera.ShowGlitch();
        else if (SceneManager.Instance?.Player != null)
            Debug.LogError("GlitchCamera: the player has no camera controller.");
        Finish();
    }
}
