using Avez.Engine;
using Avez.Engine.Audio;
using Avez.Engine.XR;
using Player;
using QuarlFramework.Core.Messaging;
using QuarlFramework.Core.Messaging.EventSystem;
using SceneFlow;
using VRInteraction;

namespace Duel;

/// <summary>
/// Runs one sword-duel sequence at a time; made by the scene manager, advanced by the player's duel mode after every
/// frame's updates. While a sequence runs the world plays at a tenth of its speed; the strokes are timed in real
/// time. Each stroke is delivered by one full-strength swing of the hand controller within 35 degrees of its
/// direction, or, without a controller, by a matching touchpad swipe; a stroke not delivered in time fails the
/// sequence. A swing that was more than half strong but calmed down without reaching full strength ends the
/// sequence as weak when somebody listens for that.
/// <para>
/// A sequence that cannot end normally (the duel mode is left, the player dies or shuts down, the scene goes) is
/// stopped with <see cref="Abort"/>, which puts the time scale back to 1.
/// </para>
/// </summary>
public class DuelManager
{
    public enum DrawType
    {
        HorizontalRight = 0,
        HorizontalLeft = 1,
        VerticalUp = 2,
        VerticalDown = 3,
        DiagonalUpRight = 4,
        DiagonalUpLeft = 5,
        DiagonalDownRight = 6,
        DiagonalDownLeft = 7,
    }

    public const float ANGLE_DRAW_TOLERANCE = 35.0f;
    public const float DRAW_STRENGTH = 15.0f;
    public const float DUEL_TIME_SCALE = 0.1f;
    public const string SOUND_SWORD_SWING = "SwordSwing";
    public const string SOUND_ARROW_HINT = "UIDuelArrowHint";
    public const string BUS_DUEL_HINT = "DuelHint";

    /// <summary>Strength reached by holding the development key 2: strong, never full.</summary>
    public const float DEVELOPMENT_STRONG_SWING = 14.85f;

    private const float MAX_BUILT_STRENGTH = 0.8f;
    private const float WEAK_STRENGTH = 0.5f;
    private const float CALM_STRENGTH = 5f;
    private const float MOVING_STRENGTH = 1f;

    private static readonly string[] s_hintNames =
        Enumerable.Range(0, DrawSequenceDescriptor.MAX_STROKES).Select(i => SOUND_ARROW_HINT + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    public DrawSequenceDescriptor? m_SequenceToLoad;
    public DrawSequenceLoader? m_SequenceCurrent;
    public DrawSequenceLoader.Draw? m_SequenceDrawCurrent;
    public readonly Dictionary<DrawType, int> m_DrawAngleData;
    public float m_DrawTimer;
    private bool m_IsRunning;
    public bool m_DidDraw;
    public float m_DrawStrengthCurrent;
    public float m_Angle;
    public Transform? m_ArrowReference;
    public List<Action> m_CallbackSequenceStart = new();
    public List<Action<DrawSequenceLoader.SequenceStatus>> m_CallbackSequenceComplete = new();
    public List<Action> m_CallbackSequenceWeak = new();
    public VRInput.SwipeDirection m_CurrentSwipeDirection;

    // The input whose swipes we listen to, so the listener is added once and removed from where it was added.
    private VRInput? m_SwipeInput;

    // Our own handlers made into delegates once, not at every sequence, and the copies the listeners are called from
    // (a listener may add or remove listeners), kept for the next call unless a listener's own call is still going.
    private readonly Action<VRInput.SwipeDirection> m_SwipeHandler;
    private readonly Action<DrawSequenceLoader.SequenceStatus> m_CompleteHandler;
    private readonly List<Action> m_StartCalls = new();
    private readonly List<Action<DrawSequenceLoader.SequenceStatus>> m_CompleteCalls = new();
    private bool m_CallingStart;
    private bool m_CallingComplete;

    public DuelManager()
    {
        m_SwipeHandler = OnSwipe;
        m_CompleteHandler = SequenceComplete;
        m_DrawAngleData = new Dictionary<DrawType, int>
        {
            [DrawType.HorizontalRight] = 90,
            [DrawType.HorizontalLeft] = 270,
            [DrawType.VerticalUp] = 0,
            [DrawType.VerticalDown] = 180,
            [DrawType.DiagonalUpRight] = 45,
            [DrawType.DiagonalUpLeft] = 315,
            [DrawType.DiagonalDownRight] = 135,
            [DrawType.DiagonalDownLeft] = 225,
        };
    }

    public bool IsRunning => m_IsRunning;

    /// <summary>A sequence is running and has not ended yet: its strokes are still being judged.</summary>
    public bool IsSequenceLive =>
        m_IsRunning && m_SequenceCurrent is { m_SequenceStatus: DrawSequenceLoader.SequenceStatus.Incomplete };

    public int GetDrawAngleByType(DrawType drawType) => m_DrawAngleData.GetValueOrDefault(drawType);

    /// <summary>Whether <paramref name="angle"/> is within 35 degrees (inclusive) of the draw type's angle, either way round the circle.</summary>
    public bool CompareAngleToDrawType(float angle, DrawType drawType)
    {
        var difference = MathF.Abs(Mathf.DeltaAngle(GetDrawAngleByType(drawType), angle));
        return difference <= ANGLE_DRAW_TOLERANCE;
    }

    public bool CompareAngle(float angle) => m_SequenceDrawCurrent is { } draw && CompareAngleToDrawType(angle, draw.m_DrawType);

    public bool CanDraw(float angle) => angle >= 0f && m_SequenceDrawCurrent is not null && CompareAngle(angle);

    public float GetCurrentDrawAngle() => m_SequenceDrawCurrent is { } draw ? GetDrawAngleByType(draw.m_DrawType) : -1f;

    /// <summary>Delivers the current stroke when the angle matches and the stroke has no response yet.</summary>
    public bool Draw(float angle)
    {
        if (!IsSequenceLive || m_SequenceDrawCurrent is not { } draw || !CompareAngle(angle) || draw.m_DrawResponse != DrawSequenceLoader.DrawResponse.None)
            return false;
        SetCurrentDrawResponse(DrawSequenceLoader.DrawResponse.Draw);
        return true;
    }

    /// <summary>Whether a touchpad swipe matches the current stroke; a diagonal takes either of its two cardinal swipes.</summary>
    public bool Draw(VRInput.SwipeDirection swipeDirection)
    {
        if (m_SequenceDrawCurrent is not { } draw)
            return false;
        return SwipeMatches(draw.m_DrawType, swipeDirection);
    }

    public static bool SwipeMatches(DrawType drawType, VRInput.SwipeDirection swipe) => drawType switch
    {
        DrawType.HorizontalRight => swipe == VRInput.SwipeDirection.RIGHT,
        DrawType.HorizontalLeft => swipe == VRInput.SwipeDirection.LEFT,
        DrawType.VerticalUp => swipe == VRInput.SwipeDirection.UP,
        DrawType.VerticalDown => swipe == VRInput.SwipeDirection.DOWN,
        DrawType.DiagonalUpRight => swipe is VRInput.SwipeDirection.UP or VRInput.SwipeDirection.RIGHT,
        DrawType.DiagonalUpLeft => swipe is VRInput.SwipeDirection.UP or VRInput.SwipeDirection.LEFT,
        DrawType.DiagonalDownRight => swipe is VRInput.SwipeDirection.DOWN or VRInput.SwipeDirection.RIGHT,
        DrawType.DiagonalDownLeft => swipe is VRInput.SwipeDirection.DOWN or VRInput.SwipeDirection.LEFT,
        _ => false,
    };

    public void Load(DrawSequenceDescriptor sequence) => m_SequenceToLoad = sequence;

    public void RunPreloaded()
    {
        if (m_SequenceToLoad is null)
        {
            Debug.LogError("[DuelManager] RunPreloaded: no sequence was loaded.");
            return;
        }
        Run(m_SequenceToLoad);
    }

    /// <summary>
    /// Starts a sequence: the world slows to a tenth, "DuelEventStart" is posted and the start listeners are called.
    /// A sequence still running is first ended as failed (its listeners are told). A sequence without strokes is
    /// refused with an error.
    /// </summary>
    public void Run(DrawSequenceDescriptor sequence)
    {
        if (sequence is null || sequence.m_DrawSequence.Count == 0 || sequence.m_DrawSequence.Exists(s => s is null))
        {
            Debug.LogError("[DuelManager] Run: the sequence " + (sequence?.name ?? "(none)") + " has no strokes to play.");
            return;
        }
        if (IsSequenceLive)
        {
            Debug.LogWarning("[DuelManager] Run: " + sequence.name + " was started while " + m_SequenceCurrent!.m_SequenceDescriptor.name + " was running; that one ends as failed.");
            SetCurrentDrawResponse(DrawSequenceLoader.DrawResponse.Miss);
        }
        if (AnalyticsManager.Instance is { } analytics)
            analytics.m_CurrentDuelSequence = sequence.name;
        ListenToSwipes();
        m_SequenceCurrent = new DrawSequenceLoader(sequence);
        m_SequenceCurrent.m_SequenceCompleteCallback += m_CompleteHandler;
        Post(DuelMessageEvent.EVENT_DUEL_START, new SimpleEvent());
        CallStartListeners();
        m_DrawStrengthCurrent = 0f;
        m_DrawTimer = 0f;
        Time.TimeScale = DUEL_TIME_SCALE;
        m_IsRunning = true;
    }

    public void OnSwipe(VRInput.SwipeDirection swipeDirection) => m_CurrentSwipeDirection = swipeDirection;

    /// <summary>Ends the running sequence: swipes no longer heard, the arrow hidden, "DuelEventEnd", then the completion listeners.</summary>
    public void SequenceComplete(DrawSequenceLoader.SequenceStatus status)
    {
        StopListeningToSwipes();
        ArrowUIHide();
        Post(DuelMessageEvent.EVENT_DUEL_END, new SimpleEvent());
        CallCompleteListeners(status);
    }

    private void CallStartListeners()
    {
        if (m_CallingStart)
        {
            foreach (var listener in m_CallbackSequenceStart.ToArray())
                listener();
            return;
        }
        m_CallingStart = true;
        try
        {
            m_StartCalls.AddRange(m_CallbackSequenceStart);
            foreach (var listener in m_StartCalls)
                listener();
        }
        finally
        {
            m_StartCalls.Clear();
            m_CallingStart = false;
        }
    }

    private void CallCompleteListeners(DrawSequenceLoader.SequenceStatus status)
    {
        if (m_CallingComplete)
        {
            foreach (var listener in m_CallbackSequenceComplete.ToArray())
                listener(status);
            return;
        }
        m_CallingComplete = true;
        try
        {
            m_CompleteCalls.AddRange(m_CallbackSequenceComplete);
            foreach (var listener in m_CompleteCalls)
                listener(status);
        }
        finally
        {
            m_CompleteCalls.Clear();
            m_CallingComplete = false;
        }
    }

    /// <summary>
    /// Stops a running sequence that cannot end normally, without judging it or telling its listeners: swipes are
    /// no longer heard, the arrow hides and the world goes back to normal speed. Does nothing when none runs.
    /// </summary>
    public void Abort()
    {
        if (!m_IsRunning)
            return;
        var live = IsSequenceLive;
        StopListeningToSwipes();
        m_SequenceCurrent = null;
        m_IsRunning = false;
        m_DrawTimer = 0f;
        m_DrawStrengthCurrent = 0f;
        m_CurrentSwipeDirection = VRInput.SwipeDirection.NONE;
        if (live)
            ArrowUIHide();
        Time.TimeScale = 1f;
    }

    public void SetArrowPosition(Transform? reference) => m_ArrowReference = reference;

    public void ArrowUIShow(float duration, int angle) => UIManager()?.ShowDuelArrow(duration, angle, m_ArrowReference);

    public void ArrowUIHide() => UIManager()?.HideDuelArrow();

    /// <summary>The per-frame step, called by the duel mode.</summary>
    public void Update()
    {
        if (!m_IsRunning || m_SequenceCurrent is null)
            return;
        CalculateCurrentSequence();
        CalculateDrawInput();
        m_CurrentSwipeDirection = VRInput.SwipeDirection.NONE;
    }

    public void CalculateCurrentSequence()
    {
        if (m_SequenceCurrent is null)
            return;
        if (m_SequenceCurrent.m_SequenceStatus != DrawSequenceLoader.SequenceStatus.Incomplete)
        {
            m_SequenceCurrent = null;
            m_IsRunning = false;
            return;
        }
        var current = m_SequenceCurrent.GetCurrentDraw();
        if (current is null)
            return;
        if (!ReferenceEquals(current, m_SequenceDrawCurrent))
        {
            m_SequenceDrawCurrent = current;
            var audio = AudioSystem.Current;
            audio.StopBus(BUS_DUEL_HINT);
            var step = m_SequenceCurrent.m_StepCount;
            audio.Play(step < s_hintNames.Length ? s_hintNames[step] : SOUND_ARROW_HINT + step.ToString(System.Globalization.CultureInfo.InvariantCulture));
            ArrowUIShow(current.m_DrawDuration, GetDrawAngleByType(current.m_DrawType));
        }
        m_DrawTimer += Time.UnscaledDeltaTime;
        if (m_DrawTimer > current.m_DrawDuration)
            SetCurrentDrawResponse(DrawSequenceLoader.DrawResponse.Miss);
    }

    /// <summary>Reads the player's swing, or swipe, against the current stroke; nothing once the sequence has ended.</summary>
    public void CalculateDrawInput()
    {
        if (!IsSequenceLive)
            return;
        var controller = (SceneManager.Instance?.Player ?? PlayerManager.instance)?.Controller;
        var connected = controller != null && controller.ControllerConnected;
        var strength = MathF.Min(XRInput.GetLocalControllerAcceleration().Length(), DRAW_STRENGTH);
        m_Angle = controller != null ? controller.CalculateDirectionAngle() : -1f;

        var development = Debug.isDebugBuild;
        if (development && GameInput.GetKeyDown(Key.Alpha1))
        {
            m_Angle = GetCurrentDrawAngle();
            strength = DRAW_STRENGTH;
        }
        else if (development && GameInput.GetKey(Key.Alpha2))
        {
            strength = DEVELOPMENT_STRONG_SWING;
        }
        else if (development && GameInput.GetKey(Key.Alpha3))
        {
            strength = DRAW_STRENGTH;
        }
        else if (!connected && Draw(m_CurrentSwipeDirection))
        {
            m_Angle = GetCurrentDrawAngle();
            strength = DRAW_STRENGTH;
        }
        else if (strength <= MOVING_STRENGTH)
        {
            CalmTest(strength);
            return;
        }

        if (!m_DidDraw && CanDraw(m_Angle))
        {
            if (strength < DRAW_STRENGTH)
            {
                m_DrawStrengthCurrent = MathF.Min(MathF.Max(m_DrawStrengthCurrent, strength / DRAW_STRENGTH), MAX_BUILT_STRENGTH);
                SetArrowStrength(m_DrawStrengthCurrent);
                return;
            }
            SetArrowStrength(1f);
            m_DidDraw = true;
            var deliveredAngle = GetCurrentDrawAngle();
            if (Draw(m_Angle))
            {
                AudioSystem.Current.Play(SOUND_SWORD_SWING);
                Post(DuelMessageEvent.EVENT_DUEL_DRAW, new DuelMessageEvent(deliveredAngle));
            }
            return;
        }
        CalmTest(strength);
    }

    private void CalmTest(float strength)
    {
        if (strength >= CALM_STRENGTH)
            return;
        if (m_CallbackSequenceWeak.Count > 0 && m_DrawStrengthCurrent > WEAK_STRENGTH && !m_DidDraw)
            SetSequenceWeakDraw();
        m_DrawStrengthCurrent = 0f;
        m_DidDraw = false;
        SetArrowStrength(0f);
    }

    /// <summary>
    /// Ends the sequence as weak: the completion listeners hear <c>Incomplete</c>, then the weak listeners registered
    /// at this moment are called once and dropped.
    /// </summary>
    public void SetSequenceWeakDraw()
    {
        if (!IsSequenceLive)
            return;
        // Taken before the completion listeners run, so a listener that withdraws its weak listener on completion is still told.
        var weak = m_CallbackSequenceWeak.ToArray();
        m_CallbackSequenceWeak.Clear();
        m_SequenceCurrent!.m_SequenceCompleteCallback -= SequenceComplete;
        SequenceComplete(DrawSequenceLoader.SequenceStatus.Incomplete);
        foreach (var listener in weak)
            listener();
        m_DrawTimer = 0f;
        m_SequenceCurrent = null;
        m_IsRunning = false;
    }

    public void SetCurrentDrawResponse(DrawSequenceLoader.DrawResponse drawResponse)
    {
        if (m_SequenceCurrent is not { m_SequenceStatus: DrawSequenceLoader.SequenceStatus.Incomplete } sequence || sequence.GetCurrentDraw() is not { } draw)
            return;
        m_DrawTimer = 0f;
        draw.m_DrawResponse = drawResponse;
        sequence.StepSequence();
    }

    private void SetArrowStrength(float strength) => UIManager()?.DuelArrow?.SetStrength(strength);

    private static UI.UIManager? UIManager() => (SceneManager.Instance?.Player ?? PlayerManager.instance)?.GetUIManager;

    private static void Post(string eventName, SimpleEvent evt) =>
        MessagingManager.Instance.DispatchEvent(DuelMessageEvent.DUEL_MESSAGE_CHANNEL, eventName, evt);

    private void ListenToSwipes()
    {
        var input = (SceneManager.Instance?.Player ?? PlayerManager.instance)?.Camera?.Input;
        if (ReferenceEquals(input, m_SwipeInput))
            return;
        StopListeningToSwipes();
        if (input != null)
        {
            input.OnSwipe += m_SwipeHandler;
            m_SwipeInput = input;
        }
    }

    private void StopListeningToSwipes()
    {
        if (m_SwipeInput is not null)
            m_SwipeInput.OnSwipe -= m_SwipeHandler;
        m_SwipeInput = null;
    }
}
