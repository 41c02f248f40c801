using System.Numerics;
using Avez.Engine;
using Avez.Engine.Content;
using QuarlFramework.Core.Messaging;

namespace Navigation;

/// <summary>A place in the scene the player can be carried to; it announces when it is shown or hidden.</summary>
[ContentType]
public class Waypoint : WaypointBase
{
    /// <summary>Recentre the headset tracking when the player arrives here.</summary>
    public bool m_Recenter;

    public float m_FadeInDuration = 0.5f;
    public float m_FadeOutDuration = 0.5f;

    public override void Init() => base.Init();

    public override void UpdateWaypointOrientation() => StandOnGround();

    public override void Show()
    {
        base.Show();
        Post(WaypointMessageEvent.WAYPOINT_ENABLED);
    }

    public override void Hide()
    {
        base.Hide();
        Post(WaypointMessageEvent.WAYPOINT_DISABLED);
    }

    private void Post(string eventId)
    {
        var messaging = MessagingManager.Instance;
        if (messaging is null)
            return;
        messaging.CreateChannel(WaypointMessageEvent.WAYPOINT_MESSAGE_CHANNEL);
        messaging.DispatchEvent(WaypointMessageEvent.WAYPOINT_MESSAGE_CHANNEL, eventId, new WaypointMessageEvent(this));
    }
}
