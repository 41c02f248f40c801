/*
 * Turns the head's rotation into texture offsets on the rulers and keeps the list of markers up to
 * date with it. Init takes the starting heading and subscribes to the waypoint channel. Waypoint
 * events and calls to RegisterObject then add markers through AddMarker, while each Update eases
 * the two rotations and updates the markers. A marker leaves the list through RemoveMarker, which
 * also destroys its icon. Kill ends the subscriptions but leaves the markers that exist in place.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Rendering;
using Navigation;
using QuarlFramework.Core.Messaging;
using QuarlFramework.Core.Messaging.EventSystem;
using SceneFlow;

namespace UI;

/// <summary>
/// The binoculars head-up display: a heading ruler and two pitch rulers that follow the head with a lag, and
/// markers on the heading ruler for shown waypoints and for objects mission scripts register.
/// </summary>
[ContentType]
public class UIHudBinoculars : Behaviour
{
    public enum MarkerType
    {
        Enemy = 0,
        Goal = 1,
    }

    public NavCompassIconController? m_MarkerWaypoint;
    public NavCompassIconController? m_MarkerEnemy;
    public NavCompassIconController? m_MarkerGoal;
    public Renderer? m_HorizontalRenderer;
    public float m_HorizontalRulerSize = 500f;
    public float m_HorizontalRulerLimit = 280f;
    public Renderer? m_VerticalRendererLeft;
    public Renderer? m_VerticalRendererRight;
    [NonSerialized] private float m_VerticalRotation;
    [NonSerialized] private float m_HorizontalRotation;
    [NonSerialized] private List<NavCompassMarker> m_Markers = new();
    [NonSerialized] private bool m_Listening;

    public IReadOnlyList<NavCompassMarker> Markers => m_Markers;

    // The HUD sits on a canvas fixed to the camera, so its own transform does not turn with the head.
    private Transform Head => SceneManager.Instance?.Player?.Camera is { } camera ? camera.CameraTransform : Transform;

    public float HorizontalRotation => m_HorizontalRotation;

    public float VerticalRotation => m_VerticalRotation;

    public void Init()
    {
        // Taking the head's present heading unsmoothed keeps the ruler from swinging round from
        // zero when it first shows. A full turn is one texture width, so a heading of 90 gives an
        // offset of 0.25.
        m_HorizontalRotation = Head.EulerAngles.Y;
        SetOffset(m_HorizontalRenderer, new Vector2(m_HorizontalRotation / 360f, 0f));
        var messaging = MessagingManager.Instance;
        // SceneManager asks for this channel in its Awake as well; asking again here means the
        // registrations below do not depend on that having run.
        messaging.CreateChannel(WaypointMessageEvent.WAYPOINT_MESSAGE_CHANNEL);
        messaging.RegisterEvent(WaypointMessageEvent.WAYPOINT_MESSAGE_CHANNEL, WaypointMessageEvent.WAYPOINT_ENABLED, RegisterWaypoint);
        messaging.RegisterEvent(WaypointMessageEvent.WAYPOINT_MESSAGE_CHANNEL, WaypointMessageEvent.WAYPOINT_DISABLED, UnregisterWaypoint);
        m_Listening = true;
    }

    public void Kill()
    {
        // The flag makes a second call, or a call without an Init before it, do nothing.
        if (!m_Listening || MessagingManager.Instance is not { } messaging)
            return;
        messaging.UnregisterEvent(WaypointMessageEvent.WAYPOINT_MESSAGE_CHANNEL, WaypointMessageEvent.WAYPOINT_ENABLED, RegisterWaypoint);
        messaging.UnregisterEvent(WaypointMessageEvent.WAYPOINT_MESSAGE_CHANNEL, WaypointMessageEvent.WAYPOINT_DISABLED, UnregisterWaypoint);
        m_Listening = false;
    }

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    protected override void Update()
    {
        CalculateHorizontalRule();
        CalculateVerticalRule();
    }

    public void CalculateHorizontalRule()
    {
        // The lag comes from moving only part of the way each frame: with a frame of 0.02 seconds
        // the fraction is 0.16 of the remaining angle.
        m_HorizontalRotation = MathUtils.LerpAngle(m_HorizontalRotation, Head.EulerAngles.Y, Time.DeltaTime * 8f);
        SetOffset(m_HorizontalRenderer, new Vector2(m_HorizontalRotation / 360f, 0f));
        var count = m_Markers.Count;
        // The count is taken first, so a marker added during the loop waits for the next frame;
        // the second test keeps the index valid if an update shortens the list.
        for (var i = 0; i < count && i < m_Markers.Count; i++)
        {
            var marker = m_Markers[i];
            if (!marker.Exists())
            {
                // Removal shifts the later markers down, so the pass stops here. One lost marker
                // goes per frame, and those after it are updated again on the next one.
                RemoveMarker(marker);
                return;
            }
            marker.Update(m_HorizontalRulerSize, m_HorizontalRulerLimit);
        }
    }

    public void CalculateVerticalRule()
    {
        var pitch = MathUtils.RepeatValueSigned(MathUtils.ClampAngle180(Head.EulerAngles.X), 180f);
        m_VerticalRotation = MathUtils.LerpAngle(m_VerticalRotation, pitch, Time.DeltaTime * 8f);
        // The sign is turned round for the vertical rulers: a pitch of 36 gives an offset of -0.1,
        // shared by the left and right one.
        var offset = new Vector2(0f, m_VerticalRotation / -360f);
        SetOffset(m_VerticalRendererLeft, offset);
        SetOffset(m_VerticalRendererRight, offset);
    }

    private static void SetOffset(Renderer? renderer, Vector2 offset)
    {
        if (renderer != null && renderer.Material != null)
            renderer.MaterialInstance.MainTextureOffset = offset;
    }

    public NavCompassIconController? CreateMarker(MarkerType type)
    {
        var template = type switch
        {
            MarkerType.Goal => m_MarkerGoal,
            MarkerType.Enemy => m_MarkerEnemy,
            _ => null,
        };
        if (template == null)
            return null;
        // Goal icons also go under the enemy template's parent, so both kinds share one parent.
        // Without an enemy template they go under this object.
        var parent = m_MarkerEnemy != null ? m_MarkerEnemy.Transform.Parent : Transform;
        return Instantiate(template.GameObject, parent).GetComponent<NavCompassIconController>();
    }

    public void RegisterObject(Transform t, MarkerType markerType)
    {
        var icon = CreateMarker(markerType);
        if (icon is null)
        {
            Debug.LogError("[UIHudBinoculars] There is no marker template for " + markerType + ".");
            return;
        }
        AddMarker(new NavCompassMarkerTransform(t, icon));
    }

    public void UnregisterObject(Transform t)
    {
        foreach (var marker in m_Markers)
        {
            // Only the first marker following this target is removed, so an object registered
            // twice needs two calls. The return must follow the removal at once, since going on
            // with the foreach over a changed list would throw.
            if (marker is NavCompassMarkerTransform follow && follow.m_Target == t)
            {
                RemoveMarker(marker);
                return;
            }
        }
    }

    public void RegisterWaypoint(SimpleEvent? evt)
    {
        // An event of another type, or one without a waypoint, is ignored without a message, as is
        // every event when there is no waypoint template.
        if (evt is not WaypointMessageEvent { m_Waypoint: { } waypoint } || m_MarkerWaypoint == null)
            return;
        var parent = m_MarkerWaypoint.Transform.Parent ?? Transform;
        var icon = Instantiate(m_MarkerWaypoint.GameObject, parent).GetComponent<NavCompassIconController>();
        if (icon is not null)
            AddMarker(new NavCompassMarkerWaypoint(waypoint, icon));
    }

    public void UnregisterWaypoint(SimpleEvent? evt)
    {
        if (evt is not WaypointMessageEvent { m_Waypoint: { } waypoint })
            return;
        foreach (var marker in m_Markers)
        {
            if (marker is NavCompassMarkerWaypoint wm && wm.m_Waypoint == waypoint)
            {
                RemoveMarker(marker);
                return;
            }
        }
    }

    public void AddMarker(NavCompassMarker marker)
    {
        m_Markers.Add(marker);
        marker.Show();
    }

    public void RemoveMarker(NavCompassMarker? marker)
    {
        // Remove is false for a marker that is not in the list, so a repeated call does not reach
        // the icon again.
        if (marker is null || !m_Markers.Remove(marker))
            return;
        if (marker.m_IconReference != null)
            Destroy(marker.m_IconReference.GameObject);
    }
}
