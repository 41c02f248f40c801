using Avez.Engine.Scripting;

/// <summary>
/// What the global shader actions share: the value is set on entry and, with the every-frame flag, again every frame
/// while the state is current; without it the action finishes at once. An empty property name sets nothing.
/// </summary>
[Serializable]
public abstract class GlobalShaderAction : FsmAction
{
    public FsmString m_ShaderPropertyID = new();
    public FsmBool m_EveryFrame = new();

    public override void Reset()
    {
        m_ShaderPropertyID = "";
        m_EveryFrame = false;
    }

    public override void OnEnter()
    {
        Apply();
        if (!m_EveryFrame.Value)
            Finish();
    }

    public override void OnUpdate() => Apply();

    private void Apply()
    {
        var name = m_ShaderPropertyID.Value;
        if (string.IsNullOrEmpty(name))
            return;
        Set(name);
    }

    /// <summary>Sets the value under the (non-empty) property name.</summary>
    protected abstract void Set(string propertyName);
}
