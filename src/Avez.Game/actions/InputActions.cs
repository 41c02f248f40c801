using System.Numerics;
using Avez.Engine;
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
    [NonSerialized] private InputType m_ListenedType;

    public override void Reset()
    {
        m_InputType = InputType.OnTriggerDown;
        m_OnInputCallback = new FsmEvent();
    }

    public override void OnEnter()
    {
        var player = PlayerAccess.Player(this);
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
            default: input.OnSwipe += HandleSwipe; break;
        }
    }

    private void HandleInput()
    {
        if (input != null)
        {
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

    private void HandleSwipe(VRInput.SwipeDirection direction)
    {
        if (input != null)
            input.OnSwipe -= HandleSwipe;
        SendEvent(m_OnInputCallback);
    }
}

/// <summary>Shows or hides the player's reticle.</summary>
[Serializable, ContentType]
public sealed class EnableReticle : FsmAction
{
    public FsmBool m_Enable = new();

    public override void OnEnter()
    {
        var reticle = PlayerAccess.Player(this)?.Reticle;
        if (reticle != null)
        {
            if (m_Enable.Value)
                reticle.Show();
            else
                reticle.Hide();
        }
        Finish();
    }
}

/// <summary>
/// Sends its event and finishes once the looker faces the looked-at object: when the cosine of the angle between
/// the looker's forward direction and the direction to the object is above <see cref="m_Angle"/>.
/// </summary>
[Serializable, ContentType]
public sealed class IsTransformLooking : FsmAction
{
    public FsmGameObject m_Looker = new();
    [NonSerialized] private Transform? m_LookerTransformCache;
    public FsmGameObject m_LookedObject = new();
    [NonSerialized] private Transform? m_LookedTransformCache;

    /// <summary>Threshold for the cosine of the angle (-1 to 1), not degrees.</summary>
    public FsmFloat m_Angle = new();
    public FsmEvent m_IsLookingEvent = new();

    public override void OnEnter()
    {
        var looked = m_LookedObject.Value;
        var looker = m_Looker.Value;
        m_LookedTransformCache = looked != null ? looked.Transform : null;
        m_LookerTransformCache = looker != null ? looker.Transform : null;
        if (m_LookedTransformCache == null || m_LookerTransformCache == null)
            Debug.LogWarning("IsTransformLooking: the looker or the looked-at object is not set.");
    }

    public override void OnUpdate()
    {
        if (m_LookerTransformCache == null || m_LookedTransformCache == null)
            return;
        var toObject = m_LookedTransformCache.Position - m_LookerTransformCache.Position;
        if (toObject == Vector3.Zero)
            return;
        // Rounding can push the cosine of two unit vectors just past 1; a threshold of 1 must never fire.
        var dot = Math.Clamp(Vector3.Dot(Vector3.Normalize(toObject), m_LookerTransformCache.Forward), -1f, 1f);
        if (dot > m_Angle.Value)
        {
            SendEvent(m_IsLookingEvent);
            Finish();
        }
    }
}
