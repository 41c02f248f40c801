using Avez.Engine;
using Avez.Engine.Content;

/// <summary>Shows or hides the system cursor for the whole run.</summary>
[ContentType]
public class HideCursor : Behaviour
{
    public bool m_ShowCursor;

    protected override void Start()
    {
        DontDestroyOnLoad(GameObject);
        GameInput.CursorVisible = m_ShowCursor;
    }
}
