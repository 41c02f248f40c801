using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Rendering;

/// <summary>
/// The death of a large machine: its wheels spin and, once told to stop, slow down to rest, while its animation
/// drives fire, lightning, blood and button-light values on its materials.
/// </summary>
[ContentType]
public class VizuDeathFXController : Behaviour
{
    public Renderer?[] m_LitMaterials = [];
    public Renderer?[] m_ComputerMaterials = [];
    [NonSerialized] public Material[] litMaterials = [];
    [NonSerialized] public Material[] computerMaterials = [];
    public string m_FireLightProp = "_FireBrigtness";
    public string m_LightningLightProp = "_LightningBrigtness";
    public string m_BloopProp = "_Blood";
    public string m_ButtonsProp = "_LightsOff";
    public GameObject?[] m_Wheels = [];
    public float m_WheelVelocity = 10f;
    [NonSerialized] public bool isSpinning = true;
    [NonSerialized] public float stoppingElapsed;
    public bool m_IsAnimating;
    public float m_FireValue;
    public float m_LightningValue;
    public float m_BloodValue;
    public float m_ButtonsLight;
    [NonSerialized] private int fireId;
    [NonSerialized] private int lightningId;
    [NonSerialized] private int bloodId;
    [NonSerialized] private int buttonsId;

    protected override void Awake()
    {
        litMaterials = Instances(m_LitMaterials);
        computerMaterials = Instances(m_ComputerMaterials);
        fireId = Shader.PropertyToID(m_FireLightProp);
        lightningId = Shader.PropertyToID(m_LightningLightProp);
        bloodId = Shader.PropertyToID(m_BloopProp);
        buttonsId = Shader.PropertyToID(m_ButtonsProp);
    }

    private static Material[] Instances(Renderer?[] renderers) =>
        renderers.Where(r => r != null && r.Material is not null).Select(r => r!.MaterialInstance).ToArray();

    /// <summary>Starts slowing the wheels down.</summary>
    public void StopWheels() => isSpinning = false;

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        foreach (var wheel in m_Wheels)
        {
            if (wheel == null)
                continue;
            // Once per wheel, as the machine was tuned with: more wheels come to rest sooner.
            if (!isSpinning)
            {
                stoppingElapsed += dt * 0.1f;
                m_WheelVelocity += (0f - m_WheelVelocity) * Math.Clamp(stoppingElapsed, 0f, 1f);
            }
            wheel.Transform.Rotate(0f, m_WheelVelocity * dt, 0f, Space.Self);
        }
        if (!m_IsAnimating)
            return;
        foreach (var material in litMaterials)
        {
            material.SetFloat(fireId, m_FireValue);
            material.SetFloat(lightningId, m_LightningValue);
            material.SetFloat(bloodId, m_BloodValue);
        }
        foreach (var material in computerMaterials)
            material.SetFloat(buttonsId, m_ButtonsLight);
    }
}
