/*
 * Entering the state finds the VRInput under the player and subscribes one handler to the event
 * that matches the chosen kind. When the input comes, the handler unsubscribes itself and then
 * sends the callback event. The action doesn't call Finish, so that event is its only way to move
 * the machine on.
 */
using Avez.Engine.Content;
using Avez.Engine.Scripting;
using VRInteraction;

/// <summary>
/// Waits for one player input of the chosen kind and then sends its event. It stays subscribed until that input
/// comes, even if the state is left first: the event then reaches the machine in whatever state it is in. The
/// four swipe kinds all react to any swipe.
/// </summary>
[Serializable, ContentType]
public sealed class GearVRInputRegister : FsmAction
{
    public enum InputType
    {
        OnClick = 0,
        OnDown = 1,
        OnUp = 2,
        OnTriggerDown = 3,
        OnTriggerUp = 4,
        OnCancel = 5,
        OnBackPressed = 6,
        OnSwipeUp = 7,
        OnSwipeDown = 8,
        OnSwipeLeft = 9,
        OnSwipeRight = 10,
    }

    public InputType m_InputType = InputType.OnTriggerDown;
    public FsmEvent m_OnInputCallback = new();
    [NonSerialized] public VRInput? input;
    /// <summary>
    /// The kind actually subscribed to. HandleInput unsubscribes by this copy, so changing
    /// m_InputType while waiting cannot make it detach from the wrong event.
    /// </summary>
    [NonSerialized] private InputType m_ListenedType;

    public override void Reset()
    {
        m_InputType = InputType.OnTriggerDown;
        m_OnInputCallback = new FsmEvent();
    }

    public override void OnEnter()
    {
        var player = PlayerAccess.Player(this);
        // Without a player or a VRInput nothing is subscribed, so no callback event follows and
        // the action stays unfinished.
        if (player == null)
            return;
        input = player.GetComponentInChildren<VRInput>();
        if (input == null)
        {
            Debug.LogError("GearVRInputRegister: the player has no VRInput.");
            return;
        }
        m_ListenedType = m_InputType;
        switch (m_ListenedType)
        {
            case InputType.OnClick: input.OnClick += HandleInput; break;
            case InputType.OnDown: input.OnDown += HandleInput; break;
            case InputType.OnUp: input.OnUp += HandleInput; break;
            case InputType.OnTriggerDown: input.OnTriggerDown += HandleInput; break;
            case InputType.OnTriggerUp: input.OnTriggerUp += HandleInput; break;
            case InputType.OnCancel: input.OnCancel += HandleInput; break;
            case InputType.OnBackPressed: input.OnBackPressed += HandleInput; break;
            // Takes the four swipe kinds, which share one event; it passes a direction, hence the
            // separate handler.
            default: input.OnSwipe += HandleSwipe; break;
        }
    }

    private void HandleInput()
    {
        // Unsubscribing comes before SendEvent: if the event leads back into this state, OnEnter
        // may subscribe again, and removing the handler afterwards would drop that new
        // subscription.
        if (input != null)
        {
            // Must mirror the switch in OnEnter, or a kind added there would stay subscribed after
            // its first input. Swipes have no case because HandleSwipe removes itself.
            switch (m_ListenedType)
            {
                case InputType.OnClick: input.OnClick -= HandleInput; break;
                case InputType.OnDown: input.OnDown -= HandleInput; break;
                case InputType.OnUp: input.OnUp -= HandleInput; break;
                case InputType.OnTriggerDown: input.OnTriggerDown -= HandleInput; break;
                case InputType.OnTriggerUp: input.OnTriggerUp -= HandleInput; break;
                case InputType.OnCancel: input.OnCancel -= HandleInput; break;
                case InputType.OnBackPressed: input.OnBackPressed -= HandleInput; break;
            }
        }
        SendEvent(m_OnInputCallback);
    }

    /// <summary>
    /// The direction is ignored: with OnSwipeUp chosen, a swipe to the left sends the event too.
    /// </summary>
    private void HandleSwipe(VRInput.SwipeDirection direction)
    {
        if (input != null)
            input.OnSwipe -= HandleSwipe;
        SendEvent(m_OnInputCallback);
    }
}
