using Avez.Engine;
using Avez.Engine.Animation;
using Avez.Engine.Content;
using Avez.Engine.Navigation;
using Avez.Engine.Scripting;

/// <summary>The variable values of one mission machine at one moment, put back by name.</summary>
public class FsmVarInfos
{
    public Fsm m_Fsm;
    private readonly FsmVariablesSnapshot m_Vars;

    public FsmVarInfos(Fsm machine)
    {
        m_Fsm = machine ?? throw new ArgumentNullException(nameof(machine));
        m_Vars = machine.Variables.Snapshot();
    }

    /// <summary>The names recorded, in the machine's order.</summary>
    public IEnumerable<string> Names => m_Vars.Values.Select(v => v.Name);

    public void ResetVars() => m_Fsm.Variables.Restore(m_Vars);
}

/// <summary>
/// For pooled objects carrying mission machines: remembers every machine variable as it was when the object first
/// woke, and puts the values back each time the object is activated again.
/// </summary>
[ContentType]
public class FSMVarReseter : Behaviour
{
    [NonSerialized] private List<FsmVarInfos> m_FsmInfos = new();
    [NonSerialized] private NavMeshAgent? m_Agent;
    [NonSerialized] private bool m_PreAwaken;

    public IReadOnlyList<FsmVarInfos> Records => m_FsmInfos;

    /// <summary>Takes the snapshot now (once per object life).</summary>
    public void PreAwake()
    {
        m_FsmInfos = new List<FsmVarInfos>();
        foreach (var fsm in Fsm.FindAll(GameObject))
            m_FsmInfos.Add(new FsmVarInfos(fsm));
        m_Agent = GetComponent<NavMeshAgent>();
        m_PreAwaken = true;
    }

    protected override void Awake()
    {
        if (!m_PreAwaken)
            PreAwake();
    }

    protected override void OnEnable() => Reset();

    public void Reset()
    {
        foreach (var info in m_FsmInfos)
            info.ResetVars();
    }

    protected override void OnDisable()
    {
        if (m_Agent != null)
            m_Agent.Enabled = false;
    }
}

/// <summary>A registration record: send this event to this machine when something happens.</summary>
[Serializable]
public class FsmEventCall
{
    public Fsm? m_Fsm;
    public FsmEvent m_FsmEvent = new();

    public void Send() => m_Fsm?.SendEvent(m_FsmEvent);
}

/// <summary>Switches the animator's object off when the animator leaves the state this is attached to.</summary>
[Serializable, ContentType]
public class DisableSceneObjectOnExitState : StateMachineBehaviour
{
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo) => animator.GameObject.SetActive(false);
}
