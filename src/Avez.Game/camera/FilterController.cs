/*
 * Feeds a full-screen filter's settings to global shader properties and turns player messages into
 * animator and heartbeat changes. Start subscribes four handlers on the player channel and
 * OnDestroy removes them. A damage event sets the level at once, while a restore event only starts
 * a fade that UpdateHealth carries on from Update, frame by frame. The level itself goes to the
 * animator and the heartbeat volume, not to a shader property; Update publishes whatever the
 * public fields hold at that moment.
 */
using Avez.Engine;
using Avez.Engine.Animation;
using Avez.Engine.Audio;
using Avez.Engine.Content;
using Avez.Engine.Rendering;
using Player;
using QuarlFramework.Core.Messaging;
using QuarlFramework.Core.Messaging.EventSystem;

/// <summary>
/// Owns the full-screen colour filter. Every frame its public values (set in the scene, animated by the animator's
/// clips) go to the global shader properties the filter pass reads. It drives the animator's "Damage" level from
/// the player's damage events, lets it fade back to 0 after a restore, fires the berserk triggers and keeps the
/// heartbeat's volume on the damage level.
/// </summary>
[ContentType]
public class FilterController : Behaviour
{
    /// <summary>
    /// This name and the two trigger names below must match the parameters of the animator's
    /// controller, since they are the only link to it.
    /// </summary>
    public const string DAMAGE_PARAMETER = "Damage";
    public const string BERSERK_ON_TRIGGER = "BerserkON";
    public const string BERSERK_OFF_TRIGGER = "BerserkOFF";
    public const string HEARTBEAT_CONTROLLER = "PlayerHeartBeat";

    // Global shader properties; the engine addresses them by name.
    public const string RGB_SATURATION = "_RGBSaturation";
    public const string RGB_BRIGHTNESS = "_RGBBrightness";
    public const string FILTER_TEXTURE = "_Filter";
    public const string FILTER_INTENSITY = "_FilterIntensity";
    public const string FILTER_COLOR = "_FilterColor";
    public const string FILTER_GRAYSCALE = "_FilterGrayscale";
    public const string FILTER_BRIGHTNESS = "_FilterBrightness";
    public const string FILTER_RESOLUTION = "_FilterResolution";
    public const string FILTER2_INTENSITY = "_Filter2Intensity";
    public const string FILTER2_COLOR = "_Filter2Color";
    public const string FILTER2_GRAYSCALE = "_Filter2Grayscale";
    public const string FILTER_THERMAL_COLOR = "_FilterThermalColor";
    public const string FILTER_SKY_COLOR = "_FilterSkyColor";
    public const string FILTER2_RESOLUTION = "_Filter2Resolution";

    [NonSerialized] private Animator? m_Animator;
    /// <summary>
    /// This class only reads the public filter fields, so a value written from outside stays until
    /// something outside replaces it.
    /// </summary>
    public float _RGBSaturation = 1f;
    public float _RGBBrightness = 1f;
    public float _FilterIntensityValue;
    public Texture2D? _FilterTexture;
    public Color _FilterColor = Color.White;
    /// <summary>
    /// Reaches the shader as _FilterGrayscale, with the number passed on as it is.
    /// </summary>
    public float _FilterSaturation;
    public float _FilterBrightness = 1f;
    public int _FilterResolution = 1;
    public float _Filter2IntensityValue;
    public Texture2D? _Filter2Texture;
    public Color _Filter2Color = Color.White;
    public float _Filter2Saturation;
    public float _Filter2Brightness = 1f;
    public Color _FilterThermalColor = Color.White;
    public Color _FilterSkyColor = Color.White;
    public int _Filter2Resolution = 1;
    /// <summary>
    /// Set by RestoreDamage; cleared by a valid damage event or when the fade reaches 0.
    /// </summary>
    [NonSerialized] private bool m_RestoreDamage;
    /// <summary>
    /// Kept up to date only while a fade runs. SetDamage does not write it, so outside a fade it
    /// can differ from the animator's level.
    /// </summary>
    [NonSerialized] private float m_CurrentDamage;
    [NonSerialized] private bool m_Registered;
    /// <summary>
    /// Limits the missing-controller warning to one per component, as a running fade asks for the
    /// heartbeat every frame.
    /// </summary>
    [NonSerialized] private bool m_HeartBeatMissingReported;
    [NonSerialized] private EventListener? m_OnDamage;
    [NonSerialized] private EventListener? m_OnRestoreDamage;
    [NonSerialized] private EventListener? m_OnBerserkOn;
    [NonSerialized] private EventListener? m_OnBerserkOff;

    public Animator? Animator => m_Animator;

    /// <summary>True while the damage level fades back to 0.</summary>
    public bool RestoringDamage => m_RestoreDamage;

    /// <summary>The damage level during a restore fade.</summary>
    public float CurrentDamage => m_CurrentDamage;

    /// <summary>
    /// The animator may be missing: the handlers then skip it, while the shader values and the
    /// heartbeat volume are still updated.
    /// </summary>
    protected override void Awake() => m_Animator = GetComponent<Animator>();

    protected override void Start()
    {
        // The delegates are kept in fields so that OnDestroy can hand back the same ones that were
        // registered.
        m_OnDamage = SetDamage;
        m_OnRestoreDamage = RestoreDamage;
        m_OnBerserkOn = SetBerserkModeOn;
        m_OnBerserkOff = SetBerserkModeOff;
        var messaging = MessagingManager.Instance;
        var channel = PlayerMessageEvent.PLAYER_MESSAGE_CHANNEL;
        messaging.RegisterEvent(channel, PlayerMessageEvent.EVENT_DAMAGE, m_OnDamage);
        messaging.RegisterEvent(channel, PlayerMessageEvent.EVENT_RESTORE_DAMAGE, m_OnRestoreDamage);
        messaging.RegisterEvent(channel, PlayerMessageEvent.EVENT_BERSERK_MODE_ON, m_OnBerserkOn);
        messaging.RegisterEvent(channel, PlayerMessageEvent.EVENT_BERSERK_MODE_OFF, m_OnBerserkOff);
        // Set only after all four registrations, which is what lets OnDestroy treat the listener
        // fields as non-null. An object destroyed before Start has nothing to unregister.
        m_Registered = true;
    }

    protected override void OnDestroy()
    {
        // At quit the messaging manager may be gone before us, and its channels with it.
        if (!m_Registered || MessagingManager.Instance is not { } messaging)
            return;
        // Cleared first, so a repeated call would return early instead of unregistering twice.
        m_Registered = false;
        var channel = PlayerMessageEvent.PLAYER_MESSAGE_CHANNEL;
        messaging.UnregisterEvent(channel, PlayerMessageEvent.EVENT_DAMAGE, m_OnDamage!);
        messaging.UnregisterEvent(channel, PlayerMessageEvent.EVENT_RESTORE_DAMAGE, m_OnRestoreDamage!);
        messaging.UnregisterEvent(channel, PlayerMessageEvent.EVENT_BERSERK_MODE_ON, m_OnBerserkOn!);
        messaging.UnregisterEvent(channel, PlayerMessageEvent.EVENT_BERSERK_MODE_OFF, m_OnBerserkOff!);
    }

    protected override void Update()
    {
        UpdateHealth();
        Shader.SetGlobalFloat(RGB_SATURATION, _RGBSaturation);
        Shader.SetGlobalFloat(RGB_BRIGHTNESS, _RGBBrightness);
        Shader.SetGlobalTexture(FILTER_TEXTURE, _FilterTexture);
        Shader.SetGlobalFloat(FILTER_INTENSITY, _FilterIntensityValue);
        Shader.SetGlobalColor(FILTER_COLOR, _FilterColor);
        Shader.SetGlobalFloat(FILTER_GRAYSCALE, _FilterSaturation);
        Shader.SetGlobalFloat(FILTER_BRIGHTNESS, _FilterBrightness);
        Shader.SetGlobalFloat(FILTER_RESOLUTION, _FilterResolution);
        Shader.SetGlobalFloat(FILTER2_INTENSITY, _Filter2IntensityValue);
        Shader.SetGlobalColor(FILTER2_COLOR, _Filter2Color);
        Shader.SetGlobalFloat(FILTER2_GRAYSCALE, _Filter2Saturation);
        Shader.SetGlobalFloat(FILTER_BRIGHTNESS, _FilterBrightness);
        Shader.SetGlobalColor(FILTER_THERMAL_COLOR, _FilterThermalColor);
        Shader.SetGlobalColor(FILTER_SKY_COLOR, _FilterSkyColor);
        Shader.SetGlobalFloat(FILTER2_RESOLUTION, _Filter2Resolution);
    }

    /// <summary>While restoring, moves the damage level half the frame time's fraction towards 0.</summary>
    public void UpdateHealth()
    {
        if (!m_RestoreDamage)
            return;
        // Each frame takes a share of what is left, so the fade slows as it goes: at 0.02 s a
        // level of 0.8 drops by 1% to 0.792. A fade from 1 takes roughly nine seconds to reach the
        // cut-off below.
        m_CurrentDamage = Mathf.Lerp(m_CurrentDamage, 0f, Time.DeltaTime * 0.5f);
        // The blend alone only creeps towards 0, so the cut-off ends the fade. The exact 0 still
        // goes to the animator and the heartbeat below before the updates stop.
        if (m_CurrentDamage < 0.01f)
        {
            m_CurrentDamage = 0f;
            m_RestoreDamage = false;
        }
        m_Animator?.SetFloat(DAMAGE_PARAMETER, m_CurrentDamage);
        SetHeartBeatVolume(m_CurrentDamage);
    }

    /// <summary>The damage level of the player's current target; ends a restore fade.</summary>
    public void SetDamage(SimpleEvent? evt)
    {
        // Rejects a null event, another event type and an event without a target. The return
        // leaves the current level and any running fade as they were.
        if (evt is not PlayerMessageEvent { m_Hittable: { } target } || target == null)
        {
            Debug.LogWarning("FilterController: a damage event came without the player's target.");
            return;
        }
        var damage = target.CurrentDamageNormalized;
        // Without this the next UpdateHealth would overwrite the new level with the old fade's
        // value.
        m_RestoreDamage = false;
        SetHeartBeatVolume(damage);
        m_Animator?.SetFloat(DAMAGE_PARAMETER, damage);
    }

    /// <summary>Shows full damage until the next frame, then fades the level down from where it was.</summary>
    public void RestoreDamage(SimpleEvent? evt)
    {
        // Must be read before the next line overwrites the parameter with 1. From a level of 0.6
        // the animator shows 1 now, and the next Update at 0.02 s continues with 0.594. Without an
        // animator the start is 0, so the next Update ends the fade and silences the heartbeat.
        m_CurrentDamage = m_Animator != null ? m_Animator.GetFloat(DAMAGE_PARAMETER) : 0f;
        m_Animator?.SetFloat(DAMAGE_PARAMETER, 1f);
        SetHeartBeatVolume(1f);
        m_RestoreDamage = true;
    }

    /// <summary>
    /// The event's content is not used; its arrival alone fires the trigger, and without an
    /// animator nothing happens.
    /// </summary>
    public void SetBerserkModeOn(SimpleEvent? evt) => m_Animator?.SetTrigger(BERSERK_ON_TRIGGER);

    public void SetBerserkModeOff(SimpleEvent? evt) => m_Animator?.SetTrigger(BERSERK_OFF_TRIGGER);

    private void SetHeartBeatVolume(float volume)
    {
        // Looked up by name on every call and not cached, so a controller that turns up later is
        // still found. Until then the volume change is dropped.
        var heartbeat = PlaylistController.Find(HEARTBEAT_CONTROLLER);
        if (heartbeat == null)
        {
            if (!m_HeartBeatMissingReported)
                Debug.LogWarning("FilterController: there is no playlist controller \"" + HEARTBEAT_CONTROLLER + "\".");
            m_HeartBeatMissingReported = true;
            return;
        }
        heartbeat.FadeToVolume(volume, 0f);
    }
}
