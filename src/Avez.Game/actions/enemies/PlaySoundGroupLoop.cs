using Avez.Engine;
using Avez.Engine.Audio;
using Avez.Engine.Content;
using Avez.Engine.Scripting;

/// <summary>
/// Plays a sound group at the owner again and again, with a random pause before each play measured from the end of
/// the last: <see cref="m_Loops"/> + 1 plays, or without end. Each play is a single pass, even of a looping group.
/// </summary>
[Serializable, ContentType]
public sealed class PlaySoundGroupLoop : FsmAction
{
    public FsmString m_Event = new();
    public FsmFloat m_MinRandomTime = new();
    public FsmFloat m_MaxRandomTime = new();
    public FsmInt m_Loops = new();
    public FsmBool m_Endless = new();
    [NonSerialized] private float m_CurrentWaitedTime;
    [NonSerialized] private float m_SelectedWaitTime;
    [NonSerialized] private int m_CurrentLoops;
    [NonSerialized] private bool m_Playing;
    [NonSerialized] private PlayingSound m_Sound;
    [NonSerialized] private int m_Plays;
    [NonSerialized] private Action? m_OnFinished;

    /// <summary>Plays started since the machine started.</summary>
    public int Plays => m_Plays;

    public bool Playing => m_Playing;

    public override void OnEnter()
    {
        // A play cut short with the last visit of the state must not keep this one silent.
        m_Playing = false;
        m_Sound = default;
        m_CurrentWaitedTime = 0f;
        m_CurrentLoops = 0;
        m_SelectedWaitTime = Rng.Range(m_MinRandomTime.Value, m_MaxRandomTime.Value);
    }

    public override void OnUpdate()
    {
        if (m_Playing)
            return;
        m_CurrentWaitedTime += Time.DeltaTime;
        if (m_CurrentWaitedTime <= m_SelectedWaitTime)
            return;
        m_CurrentLoops++;
        if (!m_Endless.Value && m_CurrentLoops > m_Loops.Value)
            Finish();
        m_CurrentWaitedTime = 0f;
        m_SelectedWaitTime = Rng.Range(m_MinRandomTime.Value, m_MaxRandomTime.Value);
        m_OnFinished ??= OnSoundFinished;
        m_Playing = true;
        m_Plays++;
        // The mixer calls back once the play ends however it ends, and also for a sound it cannot play.
        var sound = AudioSystem.Current.PlayAtTransform(m_Event.Value, Owner.Transform, onFinished: m_OnFinished, times: 1);
        m_Sound = sound;
        if (sound.HasEnded)
            m_Playing = false;
    }

    private void OnSoundFinished()
    {
        // Only the play of this visit: one left over from an earlier visit ended long ago (its handle reads as ended).
        if (m_Sound.HasEnded)
            m_Playing = false;
    }
}
