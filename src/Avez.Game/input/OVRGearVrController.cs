/*
 * Polls one controller's connection every frame and switches the model object on or off only when
 * the result differs from the last one applied.
 */
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.XR;

/// <summary>Shows its controller model only while that controller is connected.</summary>
[ContentType]
public class OVRGearVrController : Behaviour
{
    public GameObject? m_model;
    public XRController m_controller = XRController.RTrackedRemote;
    [NonSerialized] private bool m_prevControllerConnected;
    [NonSerialized] private bool m_prevControllerConnectedCached;

    protected override void Update()
    {
        var connected = XRInput.IsControllerConnected(m_controller);
        // Without the cached flag, a controller absent on the first update would match the default
        // false and its model would stay active.
        if (m_prevControllerConnectedCached && connected == m_prevControllerConnected)
            return;
        if (m_model != null)
            m_model.SetActive(connected);
        m_prevControllerConnected = connected;
        m_prevControllerConnectedCached = true;
    }
}
