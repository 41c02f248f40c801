using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.XR;

/// <summary>The scale at which the eye images are rendered, and the part of them that is drawn.</summary>
[ContentType]
public class OVRSettings : Behaviour
{
    public string m_RenderScaleErrorMsg = "Render Scale is less than zero, reseting it to its default value.";
    public float m_RenderScale = 1f;
    public float m_RenderViewportScale = 1f;

    protected override void Awake()
    {
        UpdateRenderScale();
        UpdateRenderViewportScale();
    }

    public void UpdateRenderScale()
    {
        if (m_RenderScale <= 0f)
        {
            Debug.LogError(m_RenderScaleErrorMsg);
            m_RenderScale = 1f;
        }
        XRSettings.RenderScale = m_RenderScale;
    }

    public void UpdateRenderViewportScale() => XRSettings.RenderViewportScale = m_RenderViewportScale;
}
