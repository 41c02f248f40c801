using Avez.Engine.Content;

namespace Avez.Engine.Audio;

/// <summary>
/// Where the player hears from; goes on the camera. 3D sounds are attenuated and panned relative to the most
/// recently enabled listener. Without one, the mixer listens from the main camera.
/// </summary>
[ContentType]
public sealed class AudioListener : Behaviour
{
    protected override void OnEnable() => AudioSystem.Current.AddListener(this);

    protected override void OnDisable() => AudioSystem.Current.RemoveListener(this);
}
