using Avez.Engine;
using Avez.Engine.Content;

namespace UI;

/// <summary>The duel's direction arrow panel, shown by the duel manager; its drawing arrives with the duel work.</summary>
[ContentType]
public class UIWindowDuelArrow : UIWindowBase
{
    [NonSerialized] private Transform? m_Follow;

    public float Duration { get; private set; }

    public int Angle { get; private set; }

    public void Show(float duration, int angle, Transform? transformToFollow)
    {
        Duration = duration;
        Angle = angle;
        m_Follow = transformToFollow;
        Show();
    }
}
