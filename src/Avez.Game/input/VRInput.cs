using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.XR;

namespace VRInteraction;

/// <summary>
/// Turns the player's raw input into game events: the primary button ("Fire1") down, up, click and double click,
/// the cancel and back buttons, the hand controller's index trigger (or pointer button 0, which is also the
/// headset touchpad) and touchpad swipes. Everything that reacts to player input subscribes here.
/// </summary>
[ContentType]
[ExecutionOrder(ExecutionOrderAttribute.InputPolling)]
public class VRInput : Behaviour
{
    public enum SwipeDirection
    {
        NONE = 0,
        UP = 1,
        DOWN = 2,
        LEFT = 3,
        RIGHT = 4,
    }

    public enum ButtonState
    {
        UP = 0,
        DOWN = 1,
        PRESSED = 2,
    }

    public const string FIRE_BUTTON = "Fire1";
    public const string CANCEL_BUTTON = "Cancel";

    /// <summary>Once per recognised touchpad swipe.</summary>
    public event Action<SwipeDirection>? OnSwipe;

    /// <summary>The primary button was released, and no release came before it within the double-click time.</summary>
    public event Action? OnClick;

    /// <summary>The primary button went down this frame.</summary>
    public event Action? OnDown;

    /// <summary>The primary button went up this frame.</summary>
    public event Action? OnUp;

    /// <summary>The primary button was released within the double-click time of the previous release.</summary>
    public event Action? OnDoubleClick;

    /// <summary>The cancel button went down this frame.</summary>
    public event Action? OnCancel;

    /// <summary>The back key went down this frame.</summary>
    public event Action? OnBackPressed;

    /// <summary>The trigger went down this frame.</summary>
    public event Action? OnTriggerDown;

    /// <summary>The trigger went up this frame.</summary>
    public event Action? OnTriggerUp;

    /// <summary>Every frame on which the trigger is held.</summary>
    public event Action? OnTriggerPressed;

    public float m_DoubleClickTime = 0.3f;
    [NonSerialized] private float m_LastMouseUpTime;

    /// <summary>While true the per-frame poll raises nothing; swipes still arrive.</summary>
    [NonSerialized] public bool m_LockInput;

    public float DoubleClickTime => m_DoubleClickTime;

    protected override void OnEnable() => OVRTouchpad.TouchHandler += HandleTouch;

    protected override void OnDisable() => OVRTouchpad.TouchHandler -= HandleTouch;

    protected override void OnDestroy()
    {
        OnSwipe = null;
        OnClick = null;
        OnDown = null;
        OnUp = null;
        OnDoubleClick = null;
        OnCancel = null;
        OnBackPressed = null;
        OnTriggerDown = null;
        OnTriggerUp = null;
        OnTriggerPressed = null;
    }

    protected override void Update()
    {
        if (m_LockInput)
            return;

        if (GameInput.GetButtonDown(FIRE_BUTTON))
            OnDown?.Invoke();

        if (GameInput.GetButtonUp(FIRE_BUTTON))
        {
            OnUp?.Invoke();
            var now = Time.CurrentTime;
            if (now - m_LastMouseUpTime < m_DoubleClickTime)
                OnDoubleClick?.Invoke();
            else
                OnClick?.Invoke();
            m_LastMouseUpTime = now;
        }

        if (GameInput.GetButtonDown(CANCEL_BUTTON))
            OnCancel?.Invoke();

        // The headset's back button arrives as Escape.
        if (GameInput.GetKeyDown(Key.Escape))
            OnBackPressed?.Invoke();

        if (XRInput.Get(XRButton.PrimaryIndexTrigger) || GameInput.GetMouseButton(0))
            OnTriggerPressed?.Invoke();
        if (XRInput.GetUp(XRButton.PrimaryIndexTrigger) || GameInput.GetMouseButtonUp(0))
            OnTriggerUp?.Invoke();
        if (XRInput.GetDown(XRButton.PrimaryIndexTrigger) || GameInput.GetMouseButtonDown(0))
            OnTriggerDown?.Invoke();
    }

    /// <summary>Raises the back event; for scene elements wired to it.</summary>
    public void BackPressedAction() => OnBackPressed?.Invoke();

    private void HandleTouch(object? sender, OVRTouchpad.TouchArgs args)
    {
        var direction = args.TouchType switch
        {
            OVRTouchpad.TouchEvent.Left => SwipeDirection.LEFT,
            OVRTouchpad.TouchEvent.Right => SwipeDirection.RIGHT,
            OVRTouchpad.TouchEvent.Up => SwipeDirection.UP,
            OVRTouchpad.TouchEvent.Down => SwipeDirection.DOWN,
            _ => SwipeDirection.NONE,
        };
        if (direction != SwipeDirection.NONE)
            OnSwipe?.Invoke(direction);
    }
}
