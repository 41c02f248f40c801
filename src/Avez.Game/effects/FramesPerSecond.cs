using System.Globalization;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.UI;

/// <summary>
/// Shows the average frame rate in the text element on its object, every half second of game time. It counts time
/// scale over scaled frame time, which is the real rate in slow motion too. A frame with the world stopped (time
/// scale 0) is counted in real time instead, so a paused world still shows a real figure, not 0/0.
/// </summary>
[ContentType]
public class FramesPerSecond : Behaviour
{
    public float m_UpdateInterval = 0.5f;
    [NonSerialized] public float m_Accum;
    [NonSerialized] public float m_Frames;
    [NonSerialized] public float m_Timeleft;
    [NonSerialized] private Text? m_Text;

    protected override void Start()
    {
        m_Text = GetComponent<Text>();
        if (m_Text == null)
        {
            Debug.LogWarning("FramesPerSecond needs a Text component!");
            Enabled = false;
            return;
        }
        m_Timeleft = m_UpdateInterval;
    }

    protected override void Update()
    {
        if (m_Text == null)
            return;
        var dt = Time.DeltaTime;
        if (dt > 0f)
        {
            m_Timeleft -= dt;
            m_Accum += Time.TimeScale / dt;
        }
        else
        {
            var real = Time.UnscaledDeltaTime;
            if (real <= 0f)
                return;
            m_Timeleft -= real;
            m_Accum += 1f / real;
        }
        m_Frames += 1f;
        if (m_Timeleft > 0f)
            return;
        m_Text.Value = ((int)(m_Accum / m_Frames)).ToString(CultureInfo.InvariantCulture);
        m_Timeleft = m_UpdateInterval;
        m_Accum = 0f;
        m_Frames = 0f;
    }
}
