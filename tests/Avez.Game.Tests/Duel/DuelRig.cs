using System.Numerics;
using Avez.Engine;
using Avez.Engine.Animation;
using Avez.Engine.Rendering;
using Avez.Engine.Scripting;
using Avez.Engine.UI;
using Avez.Engine.XR;
using Avez.Game.Tests.SceneFlow;
using Duel;
using Player;
using Player.States;
using QuarlFramework.Core.Messaging;
using QuarlFramework.Core.Messaging.EventSystem;
using QuarlFramework.Core.ObjectPooling;
using SceneFlow;
using UI;
using VRInteraction;

namespace Avez.Game.Tests.Duel;

/// <summary>
/// The code-built game world with what a duel needs: an arrow window in the player's UI, a sword with a pooled slash
/// trail, a scripted headset and hand controller, a scene "Arena" (with a robot warrior) and a scene "Other". The
/// duel channel's start, draw and end events are written to <see cref="Journal"/>.
/// </summary>
public sealed class DuelRig : IDisposable
{
    public const float StrokeSeconds = 1f;

    private readonly GameWorld _world = new();

    public DuelRig(bool withArrow = true, bool withRobot = true)
    {
        Headset = ScriptedXR.Attach();
        Headset.SetMounted(true);
        var ui = _world.PlayerTemplate.GetComponent<PlayerManager>()!.m_UITemplate!.GetComponent<UIManager>()!;
        if (withArrow)
            ui.m_DuelArrowTemplate = ArrowTemplate();
        TrailTemplate = BuildTrailTemplate();
        _world.SwordTemplate.GetComponent<SwordController>()!.m_SwordTrailTemplate = TrailTemplate;
        _world.AddScene("Arena", manager =>
        {
            var pool = new GameObject("SwordTrailPool");
            pool.Transform.SetParent(manager.Transform, false);
            var trails = pool.AddComponent<ObjectPool>();
            trails.m_Template = TrailTemplate.GetComponent<PooledObject>();
            trails.m_Size = 1;
            manager.GameObject.AddComponent<VovovAvez.VovovAvezHMDReloader>().m_LevelToLoad = "Other";
            if (withRobot)
                BuildRobot();
        });
        _world.AddScene("Other");
        _world.Load("Arena");
        var messaging = MessagingManager.Instance;
        messaging.RegisterEvent(DuelMessageEvent.DUEL_MESSAGE_CHANNEL, DuelMessageEvent.EVENT_DUEL_START, _ => Journal.Add("start"));
        messaging.RegisterEvent(DuelMessageEvent.DUEL_MESSAGE_CHANNEL, DuelMessageEvent.EVENT_DUEL_END, _ => Journal.Add("end"));
        messaging.RegisterEvent(DuelMessageEvent.DUEL_MESSAGE_CHANNEL, DuelMessageEvent.EVENT_DUEL_DRAW,
            e => Journal.Add("draw " + ((DuelMessageEvent)e!).m_DrawAngle));
    }

    public HeadlessHost Host => _world.Host;

    public ScriptedXR Headset { get; }

    public GameObject TrailTemplate { get; }

    public List<string> Journal { get; } = new();

    public PlayerManager Player => _world.Player;

    public DuelManager Duel => SceneManager.Instance!.DuelManager!;

    public UIWindowDuelArrow? Arrow => SceneManager.Instance!.UIManager!.DuelArrow;

    public RobotWarriorController? Robot => EngineObject.FindObjectOfType<RobotWarriorController>();

    public IEnumerable<string> Errors => Host.LogSink.Errors.Select(e => e.Message);

    public void Dispose()
    {
        Time.TimeScale = 1f;
        _world.Dispose();
    }

    public void EnterDuel()
    {
        Player.SetState(PlayerManager.PlayerState.DuelMode);
        Host.Step();
    }

    /// <summary>A sequence asset of the given strokes, each <see cref="StrokeSeconds"/> long unless told.</summary>
    public static DrawSequenceDescriptor Sequence(string name, params DuelManager.DrawType[] strokes) => Sequence(name, StrokeSeconds, strokes);

    public static DrawSequenceDescriptor Sequence(string name, float seconds, params DuelManager.DrawType[] strokes) => new()
    {
        name = name,
        m_DrawSequence = strokes.Select(s => new DrawSequenceDescriptor.Sequence { m_DrawType = s, m_Duration = seconds }).ToList(),
    };

    public static DrawSequenceGroupDescriptor Group(string name, params DrawSequenceDescriptor[] sequences) =>
        new() { name = name, m_DrawSequenceGroup = sequences.ToList() };

    /// <summary>Runs a sequence and steps the frame in which its first stroke is shown.</summary>
    public void Run(DrawSequenceDescriptor sequence)
    {
        Duel.Run(sequence);
        Host.Step();
    }

    /// <summary>Connects the hand controller, pointing straight ahead and still.</summary>
    public void ConnectController()
    {
        Headset.Connect(XRController.RTrackedRemote);
        Headset.Move(XRController.RTrackedRemote, rotation: Quaternion.Identity, acceleration: Vector3.Zero);
        Host.Step();
        Host.Step();
    }

    private float m_Yaw, m_Pitch;

    /// <summary>
    /// One frame of a swing of the controller towards <paramref name="angle"/> (0 up, clockwise) with the given
    /// acceleration: the pointing direction turns that way by a few degrees, so its screen direction is the angle.
    /// </summary>
    public void Swing(float angle, float acceleration)
    {
        var radians = angle * MathF.PI / 180f;
        m_Yaw += 4f * MathF.Sin(radians);
        m_Pitch -= 4f * MathF.Cos(radians);
        Headset.Move(XRController.RTrackedRemote, rotation: Rotations.Euler(m_Pitch, m_Yaw, 0f),
            acceleration: new Vector3(acceleration, 0f, 0f));
        Host.Step();
    }

    /// <summary>The controller held still: no acceleration.</summary>
    public void Calm(int frames = 1)
    {
        Headset.Move(XRController.RTrackedRemote, acceleration: Vector3.Zero);
        Host.Step(frames);
    }

    public static UIWindowDuelArrow ArrowTemplate()
    {
        var root = GameObject.CreateTemplate("DuelArrow");
        root.AddComponent<RectTransform>();
        var window = root.AddComponent<UIWindowDuelArrow>();
        Image Child(string name, Transform parent)
        {
            var o = new GameObject(name);
            o.Transform.SetParent(parent, false);
            o.AddComponent<RectTransform>();
            return o.AddComponent<Image>();
        }
        window.m_ArrowFillImage = Child("Countdown", root.Transform);
        window.m_ArrowStrengthFeedbackImage = Child("Strength", root.Transform);
        var arrow = new GameObject("Arrow");
        arrow.Transform.SetParent(root.Transform, false);
        window.m_ArrowTransform = arrow.Transform;
        window.m_ArrowScanImage = Child("Scan", arrow.Transform);
        window.m_ArrowScanImage.Color = new Color(0.3f, 1f, 1f, 0f);
        root.SetActive(false);
        return window;
    }

    private static GameObject BuildTrailTemplate()
    {
        var trail = GameObject.CreateTemplate("SwordTrail");
        trail.AddComponent<PooledObject>();
        var animator = trail.AddComponent<Animator>();
        var states = new AnimatorController("SwordTrail");
        states.AddParameter(SwordController.TRIGGER_SLICE, AnimatorControllerParameterType.Trigger);
        states.AddState("Idle");
        states.DefaultState = "Idle";
        animator.Controller = states;
        return trail;
    }

    private static void BuildRobot()
    {
        var robot = new GameObject("Robot");
        robot.Transform.Position = new Vector3(0f, 0f, 8f);
        var animator = robot.AddComponent<Animator>();
        var states = new AnimatorController("Robot");
        foreach (var trigger in new[] { "Attack_A", "Attack_B", "Attack_C", "DrawSword", "Hit" })
            states.AddParameter(trigger, AnimatorControllerParameterType.Trigger);
        states.AddParameter("HitRandom", AnimatorControllerParameterType.Int);
        states.AddState("Idle");
        states.DefaultState = "Idle";
        animator.Controller = states;
        var controller = robot.AddComponent<RobotWarriorController>();
        controller.m_Animator = animator;
    }

    /// <summary>A mission machine whose one state runs the action; each exit event leads to a state of its own name.</summary>
    public static Fsm Machine(string name, FsmAction action, params string[] exits)
    {
        var fsm = new GameObject(name).AddComponent<Fsm>();
        var state = fsm.AddState("Run").With(action);
        foreach (var exit in exits)
        {
            state.On(exit, exit);
            fsm.AddState(exit);
        }
        return fsm;
    }
}
