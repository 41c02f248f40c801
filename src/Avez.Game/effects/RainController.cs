using Avez.Engine;
using Avez.Engine.Content;
using SceneFlow;

/// <summary>
/// Puts rain around the player and drops on the cockpit's window: copies of two templates, made once the scene
/// manager has finished starting the scene (the player and cockpit exist by then), and removed with this component.
/// </summary>
[ContentType]
public class RainController : Behaviour
{
    public GameObject? m_FXRainTemplate;
    public GameObject? m_WaterDrippleTemplate;
    [NonSerialized] public GameObject? m_FXRain;
    [NonSerialized] public GameObject? m_WaterDripple;
    [NonSerialized] private SceneManager? m_WaitingOn;

    protected override void Awake()
    {
        var manager = SceneManager.Instance;
        if (manager == null)
        {
            Debug.LogWarning("RainController: there is no scene manager; no rain.");
            return;
        }
        if (manager.Init)
        {
            SetUp();
            return;
        }
        m_WaitingOn = manager;
        manager.OnInit += SetUp;
    }

    private void SetUp()
    {
        StopWaiting();
        var player = SceneManager.Instance?.Player;
        if (player == null)
        {
            Debug.LogWarning("RainController: there is no player to rain on.");
            return;
        }
        if (m_FXRainTemplate != null && m_FXRain == null)
            m_FXRain = Place(m_FXRainTemplate, player.Transform);
        var cockpit = player.Cockpit;
        // The drops run down the cockpit's window; on foot there is no window for them.
        if (m_WaterDrippleTemplate != null && m_WaterDripple == null && cockpit != null)
            m_WaterDripple = Place(m_WaterDrippleTemplate, cockpit.CockpitObjectTransform);
    }

    private static GameObject Place(GameObject template, Transform parent)
    {
        var copy = Instantiate(template);
        copy.Transform.SetParent(parent, false);
        copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        copy.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        return copy;
    }

    private void StopWaiting()
    {
        if (m_WaitingOn != null)
            m_WaitingOn.OnInit -= SetUp;
        m_WaitingOn = null;
    }

    protected override void OnDestroy()
    {
        StopWaiting();
        if (m_FXRain != null)
            Destroy(m_FXRain);
        if (m_WaterDripple != null)
            Destroy(m_WaterDripple);
    }
}
