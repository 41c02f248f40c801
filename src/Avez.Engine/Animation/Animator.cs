using System.Buffers;
using System.Text;
using Avez.Engine.Content;

namespace Avez.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: keeps this object's parameter values, the current
/// state and its time, tests the transitions once a frame, samples the state's clip (cross-fading from the last
/// state while a transition with a duration runs), fires the clip's events on this object's components and tells
/// the states' behaviours. Advanced by the <see cref="AnimationSystem"/> after Update, by scaled time.
/// <para>
/// Per frame: the state's time moves on by the frame time × <see cref="Speed"/> × the state's speed; then the
/// transitions from any state, then those of the current state, are tested in order and the first whose
/// conditions hold (and whose exit time is reached) fires, clearing the triggers it tested; the pose is written;
/// the clip events the current state passed are fired (a state fading out fires none). Triggers stay set until a
/// transition uses them or they are reset.
/// </para>
/// <para>
/// Layers: the base layer (0) and the controller's <see cref="AnimatorController.Layers"/> above it each run their
/// own state machine on the shared parameters, in that order; the pose of a layer with weight w is blended over
/// the layers below by w, on the children its mask allows. Root motion: see <see cref="ApplyRootMotion"/>.
/// </para>
/// Parameters are named by name or by id (<see cref="StringToHash"/>); naming one the controller lacks, or of
/// another type, logs a warning once and changes nothing.
/// </summary>
[ContentType]
public sealed partial class Animator : Behaviour, IAnimationPlayer
{
    [SerializeField]
    private AnimatorController? m_Controller;

    /// <summary>Multiplies every state's speed; 0 freezes the animator.</summary>
    public float Speed = 1f;

    /// <summary>Game time (the default) or real time, so a window or a slow-motion effect plays at full speed.</summary>
    public AnimatorUpdateMode UpdateMode;

    private readonly Dictionary<int, int> _parameterById = new();
    private readonly HashSet<int> _warned = new();
    private readonly List<AnimationEvent> _passed = new();
    private readonly List<AnimationEvent> _fired = new();
    private readonly HashSet<AnimationEvent> _unheard = new(ReferenceEqualityComparer.Instance);
    private ParameterValue[] _parameters = [];
    private RuntimeLayer[] _layers = [];
    private AnimatorController? _compiledFor;
    private bool _compiled;
    private int _generation;
    private AnimationMixer? _mixer;
    private bool _stopped;

    int IAnimationPlayer.SystemIndex { get; set; } = -1;

    bool IAnimationPlayer.UsesUnscaledTime => UpdateMode == AnimatorUpdateMode.UnscaledTime;

    // The base layer; only valid after EnsureCompiled returned true.
    private RuntimeLayer Base => _layers[0];

    /// <summary>The controller played; setting it starts it afresh (<see cref="Rebind"/>).</summary>
    public AnimatorController? Controller
    {
        get => m_Controller;
        set
        {
            m_Controller = value;
            Rebind();
        }
    }

    /// <summary>Has a controller with states and is active and enabled, so it plays.</summary>
    public bool IsInitialized => m_Controller is not null && IsActiveAndEnabled && EnsureCompiled();

    /// <summary>The base layer's current state's name, or "" without a controller.</summary>
    public string CurrentStateName => EnsureCompiled() ? Base.Current!.Name : "";

    /// <summary>The base layer's current state's time in lengths of its clip.</summary>
    public float CurrentNormalizedTime => EnsureCompiled() ? Base.Current!.NormalizedTime : 0f;

    /// <summary>Whether a transition's cross-fade is running on the base layer.</summary>
    public bool IsInTransition => _layers.Length > 0 && Base.Previous is not null;

    /// <summary>Stopped by <see cref="StopPlayback"/>: the pose and state stay where they are.</summary>
    public bool IsStopped => _stopped;

    /// <summary>This animator's copy of the first behaviour of type <typeparamref name="T"/> on any state, or null.</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        if (!EnsureCompiled())
            return null;
        foreach (var layer in _layers)
        {
            foreach (var state in layer.States)
            {
                foreach (var b in state.Behaviours)
                {
                    if (b is T t)
                        return t;
                }
            }
        }
        return null;
    }

    /// <summary>Where the base layer is.</summary>
    public AnimatorStateInfo GetCurrentStateInfo() => GetCurrentStateInfo(0);

    /// <summary>
    /// The id of a parameter or state name: the 32-bit FNV-1a hash of its UTF-8 bytes, the same in every run and on
    /// every machine, so ids may be kept in static fields.
    /// </summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var max = Encoding.UTF8.GetMaxByteCount(name.Length);
        byte[]? rented = null;
        var bytes = max <= 256 ? stackalloc byte[max] : (rented = ArrayPool<byte>.Shared.Rent(max));
        var count = Encoding.UTF8.GetBytes(name, bytes);
        var hash = 2166136261u;
        for (var i = 0; i < count; i++)
        {
            hash ^= bytes[i];
            hash *= 16777619u;
        }
        if (rented is not null)
            ArrayPool<byte>.Shared.Return(rented);
        return unchecked((int)hash);
    }
}
