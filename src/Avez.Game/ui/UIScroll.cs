/*
 * Drives the panel's upper offset: enabling resets it, then each update raises it by the current
 * speed.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.UI;

namespace UI;

/// <summary>Scrolls a text panel upwards, three times faster while the pointer button is held.</summary>
[ContentType]
public class UIScroll : Behaviour
{
    /// <summary>
    /// Units added per update, not per second; a press turns 0.5 into 1.5 and the release divides
    /// it back to 0.5.
    /// </summary>
    public float m_Speed = 0.5f;
    [NonSerialized] public RectTransform? transform;

    protected override void OnEnable()
    {
        transform = GetComponent<RectTransform>();
        if (transform != null)
            transform.OffsetMax = new Vector2(0f, -0.05f);
    }

    protected override void Update()
    {
        if (transform != null)
            transform.OffsetMax += new Vector2(0f, m_Speed);
        if (GameInput.GetMouseButtonDown(0))
            m_Speed *= 3f;
        if (GameInput.GetMouseButtonUp(0))
            m_Speed /= 3f;
    }
}
