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
