using Avez.Engine;
using Avez.Engine.Animation;
using Avez.Engine.Audio;
using Avez.Engine.Content;
using Avez.Engine.Rendering;

/// <summary>
/// A passing train: its animation blurs the wagons, slows the world and bends the engine's pitch through the
/// animated fields here. The run lasts while <see cref="m_IsAnimatingProperties"/> is set; when the clip clears
/// it, or the controller is switched off mid-run, the time scale the run found and the bus's normal pitch come back,
/// so a train never leaves the game in slow motion.
/// </summary>
[ContentType]
public class TrainRunOverController : Behaviour
{
    public string m_TriggerMove = "Move";
    public string m_TriggerRunOver = "RunOver";
    public string m_BlurProperty = "_Blur";
    public string m_BusName = "TrainLoop";
    public float m_Pitch = 1f;
    [NonSerialized] private int blurId;
    public float m_BlurEffect;
    public float m_TimeScale = 1f;
    [NonSerialized] private Animator? m_Animator;
    public bool m_IsAnimatingProperties;
    public Material?[] m_WagonMaterials = [];

    [NonSerialized] private bool m_Running;
    [NonSerialized] private float m_TimeScaleBefore = 1f;

    protected override void Awake()
    {
        m_Animator = GetComponent<Animator>();
        blurId = Shader.PropertyToID(m_BlurProperty);
    }

    public void PlayMove() => m_Animator?.SetTrigger(m_TriggerMove);

    public void PlayRunOver() => m_Animator?.SetTrigger(m_TriggerRunOver);

    protected override void Update()
    {
        if (m_IsAnimatingProperties)
        {
            if (!m_Running)
            {
                m_Running = true;
                m_TimeScaleBefore = Time.TimeScale;
            }
            foreach (var material in m_WagonMaterials)
                material?.SetFloat(blurId, m_BlurEffect);
            Time.TimeScale = Math.Max(0f, m_TimeScale);
            AudioSystem.Current.SetBusPitch(m_BusName, m_Pitch);
        }
        else if (m_Running)
        {
            EndRun();
        }
        else
        {
            AudioSystem.Current.SetBusPitch(m_BusName, m_Pitch);
        }
    }

    protected override void OnDisable()
    {
        if (m_Running)
            EndRun();
        AudioSystem.Current.SetBusPitch(m_BusName, 1f);
    }

    /// <summary>Puts the time scale and the bus's pitch back; a clip may call it from its last frame, too.</summary>
    public void EndRun()
    {
        if (m_Running)
            Time.TimeScale = m_TimeScaleBefore;
        m_Running = false;
        m_IsAnimatingProperties = false;
        m_Pitch = 1f;
        AudioSystem.Current.SetBusPitch(m_BusName, 1f);
        foreach (var material in m_WagonMaterials)
            material?.SetFloat(blurId, 0f);
    }
}
