using Avez.Engine;
using Avez.Engine.Content;

/// <summary>Makes the camera on the same object keep a depth texture for the shaders that read it.</summary>
[ContentType]
public class EnableCameraDepthInForward : Behaviour
{
    protected override void Start() => Set();

    public void Set()
    {
        var camera = GetComponent<Avez.Engine.Rendering.Camera>();
        if (camera == null)
        {
            Debug.LogWarning("EnableCameraDepthInForward: there is no camera on " + GameObject.Name + ".");
            return;
        }
        if (!camera.DepthTextureMode)
            camera.DepthTextureMode = true;
    }
}
