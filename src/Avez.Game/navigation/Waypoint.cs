using Avez.Engine;
using Avez.Engine.Content;

namespace Navigation;

/// <summary>
/// A place the player can travel to by looking at it. What is here is what moving the player needs; showing,
/// gaze selection and the icon arrive with the waypoint work.
/// </summary>
[ContentType]
public class Waypoint : Behaviour
{
    /// <summary>Recentre the headset tracking when the player arrives here.</summary>
    public bool m_Recenter;

    public float m_FadeInDuration = 0.5f;
    public float m_FadeOutDuration = 0.5f;
}
