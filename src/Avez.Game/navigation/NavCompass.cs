using System.Numerics;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Rendering;
using Avez.Engine.Tweening;
using Avez.Engine.UI;
using SceneFlow;

namespace Navigation;

/// <summary>A marker icon on the compass ruler: its picture changes to a left or right pointer at the ruler's edge.</summary>
[ContentType]
public class NavCompassIconController : Behaviour
{
    public enum IconState
    {
        Normal = 0,
        Right = 1,
        Left = 2,
    }

    public Image? m_IconImage;
    public Sprite? m_IconNormal;
    public Sprite? m_IconRight;
    public Sprite? m_IconLeft;
    [NonSerialized] private IconState m_CurrentIconState = IconState.Normal;

    public IconState CurrentIconState => m_CurrentIconState;

    public void SetIconDirection(IconState state)
    {
        if (state == m_CurrentIconState)
            return;
        m_CurrentIconState = state;
        if (m_IconImage != null)
        {
            m_IconImage.Sprite = state switch
            {
                IconState.Right => m_IconRight,
                IconState.Left => m_IconLeft,
                _ => m_IconNormal,
            };
        }
    }

    /// <summary>Pops the icon in: from nothing to full size over a second.</summary>
    public void Show()
    {
        Transform.LocalScale = Vector3.Zero;
        GameObject.SetActive(true);
        Transform.TweenScale(1f, 1f).SetEase(Ease.OutBack);
    }
}

/// <summary>A marker on the compass ruler: it slides to its object's bearing and turns into a pointer at the edge.</summary>
public class NavCompassMarker
{
    public NavCompassIconController? m_IconReference;
    public float m_Position;
    public float m_TargetPosition;

    public NavCompassMarker(NavCompassIconController reference) => m_IconReference = reference;

    public virtual bool Exists() => true;

    public virtual void Update(float rulerSize, float marginLimit)
    {
        m_Position = MathUtils.LerpAngle(m_Position, m_TargetPosition, Time.DeltaTime * 8f);
        var icon = m_IconReference;
        if (icon != null)
        {
            icon.SetIconDirection(m_Position > marginLimit ? NavCompassIconController.IconState.Right
                : m_Position < -marginLimit ? NavCompassIconController.IconState.Left
                : NavCompassIconController.IconState.Normal);
        }
        m_Position = Math.Clamp(m_Position, -marginLimit, marginLimit);
        if (m_Position > rulerSize / 2f)
            m_Position -= rulerSize;
        else if (m_Position < -rulerSize / 2f)
            m_Position += rulerSize;
        if (icon != null)
        {
            icon.Transform.LocalPosition = new Vector3(m_Position, 0f, 0f);
            // UI elements are laid out by their rectangle: move it along the ruler too.
            if (icon.GetComponent<RectTransform>() is { } rect)
                rect.AnchoredPosition = new Vector2(m_Position, rect.AnchoredPosition.Y);
        }
    }

    public void Show() => m_IconReference?.Show();
}

/// <summary>A marker that follows a scene object; it ends when the object is gone or switched off.</summary>
public class NavCompassMarkerTransform : NavCompassMarker
{
    public Transform? m_Target;

    public NavCompassMarkerTransform(Transform target, NavCompassIconController reference)
        : base(reference) => m_Target = target;

    public override bool Exists() => m_Target != null && m_Target.GameObject.ActiveInHierarchy;

    public override void Update(float rulerSize, float marginLimit)
    {
        var camera = SceneManager.Instance?.Player?.Camera;
        if (camera != null && m_Target != null)
            m_TargetPosition = camera.AngleFromCameraSigned(m_Target) / 360f * rulerSize;
        base.Update(rulerSize, marginLimit);
    }
}

/// <summary>A marker for a shown waypoint, at the waypoint's angle from the view.</summary>
public class NavCompassMarkerWaypoint : NavCompassMarker
{
    public Waypoint? m_Waypoint;

    public NavCompassMarkerWaypoint(Waypoint waypoint, NavCompassIconController reference)
        : base(reference) => m_Waypoint = waypoint;

    // A scene load destroys waypoints without hiding them first.
    public override bool Exists() => m_Waypoint != null;

    public override void Update(float rulerSize, float marginLimit)
    {
        if (m_Waypoint != null)
            m_TargetPosition = m_Waypoint.PlayerAngle / 360f * rulerSize;
        base.Update(rulerSize, marginLimit);
    }
}
