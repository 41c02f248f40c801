using Avez.Engine;
using Avez.Engine.Content;

namespace VRInteraction;

/// <summary>
/// Something the gaze ray can point at (it needs a collider on the same object). The raycaster tells it when the
/// ray enters and leaves it and forwards the player's clicks and trigger presses while the ray is on it; each
/// notification raises the code callbacks first, then the calls wired in the scene.
/// </summary>
[ContentType]
public class VRInteractiveItem : Behaviour
{
    public event Action? OnOver;
    public event Action? OnOut;
    public event Action? OnClick;
    public event Action? OnDoubleClick;
    public event Action? OnUp;
    public event Action? OnDown;
    public event Action? OnTriggerDown;
    public event Action? OnTriggerUp;

    public SceneEvent OnOverEvent = new();
    public SceneEvent OnOutEvent = new();
    public SceneEvent OnClickEvent = new();
    public SceneEvent OnDoubleClickEvent = new();
    public SceneEvent OnUpEvent = new();
    public SceneEvent OnDownEvent = new();
    public SceneEvent OnTriggerDownEvent = new();
    public SceneEvent OnTriggerUpEvent = new();

    [NonSerialized] protected bool m_IsOver;

    /// <summary>True between <see cref="Over"/> and <see cref="Out"/>.</summary>
    public bool IsOver => m_IsOver;

    public virtual void Over()
    {
        m_IsOver = true;
        OnOver?.Invoke();
        Raise(OnOverEvent);
    }

    public virtual void Out()
    {
        m_IsOver = false;
        OnOut?.Invoke();
        Raise(OnOutEvent);
    }

    public virtual void Click()
    {
        OnClick?.Invoke();
        Raise(OnClickEvent);
    }

    public virtual void DoubleClick()
    {
        OnDoubleClick?.Invoke();
        Raise(OnDoubleClickEvent);
    }

    public virtual void Up()
    {
        OnUp?.Invoke();
        Raise(OnUpEvent);
    }

    public virtual void Down()
    {
        OnDown?.Invoke();
        Raise(OnDownEvent);
    }

    public virtual void TriggerDown()
    {
        OnTriggerDown?.Invoke();
        Raise(OnTriggerDownEvent);
    }

    public virtual void TriggerUp()
    {
        OnTriggerUp?.Invoke();
        Raise(OnTriggerUpEvent);
    }

    private static void Raise(SceneEvent? calls)
    {
        if (calls is { Count: > 0 })
            calls.Invoke();
    }
}
