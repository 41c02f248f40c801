using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Navigation;
using Avez.Engine.Scripting;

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
