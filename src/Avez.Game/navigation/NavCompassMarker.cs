using System.Numerics;
using Avez.Engine;
using Avez.Engine.UI;

namespace Navigation;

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
