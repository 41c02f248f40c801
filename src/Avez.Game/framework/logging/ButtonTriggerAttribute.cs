namespace Utils;

/// <summary>Puts a button on a component in the scene tools; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Class, AllowMultiple = true)]
public sealed class ButtonTriggerAttribute : Attribute
{
    public string m_ButtonName;
    public string m_CallbackToInvoke;
    public Type? m_ClassType;

    public ButtonTriggerAttribute(string buttonName, string callbackToInvoke, Type? classType = null)
    {
        m_ButtonName = buttonName;
        m_CallbackToInvoke = callbackToInvoke;
        m_ClassType = classType;
    }
}
