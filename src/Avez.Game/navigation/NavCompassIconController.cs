using System.Numerics;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Rendering;
using Avez.Engine.Tweening;
using Avez.Engine.UI;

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
