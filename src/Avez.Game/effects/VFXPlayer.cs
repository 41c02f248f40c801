using Avez.Engine;
using Avez.Engine.Animation;
using Avez.Engine.Audio;
using Avez.Engine.Content;
using Avez.Engine.Rendering;

/// <summary>Plays a one-shot effect, particles or an animator trigger, with an optional sound.</summary>
[ContentType]
public class VFXPlayer : Behaviour
{
    public enum VFXType
    {
        ParticleSystem = 0,
        Animator = 1,
    }

    public VFXType m_Type;
    [NonSerialized] private ParticleSystem? m_Particle;
    [NonSerialized] private Animator? m_Animator;
    public string m_Trigger = "";
    public string m_SoundGroupToPlay = "";
    [NonSerialized] public Transform transform = null!;
    [NonSerialized] private bool m_Found;

    protected override void Start() => Find();

    // The parts are found on the first frame; a Play before it finds them itself.
    private void Find()
    {
        if (m_Found)
            return;
        m_Found = true;
        transform = Transform;
        if (m_Type == VFXType.ParticleSystem)
            m_Particle = GetComponent<ParticleSystem>();
        else
            m_Animator = GetComponent<Animator>();
    }

    public void Play()
    {
        Find();
        if (!string.IsNullOrEmpty(m_SoundGroupToPlay))
            AudioSystem.Current.PlayAtTransform(m_SoundGroupToPlay, transform);
        if (m_Type == VFXType.Animator)
            m_Animator?.SetTrigger(m_Trigger);
        else
            m_Particle?.Play();
    }
}
