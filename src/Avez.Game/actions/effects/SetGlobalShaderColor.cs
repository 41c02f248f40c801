using System.Reflection;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Rendering;
using Avez.Engine.Scripting;

/// <summary>
/// Sets a global shader colour, once or every frame; or, aimed at the scene's environment controller, one of its
/// public colour fields by name ("m_FogColor", "m_SpotlightColorA"), so the controller writes it on from then.
/// A name that is no public colour field of the controller changes nothing.
/// </summary>
[Serializable, ContentType]
public sealed class SetGlobalShaderColor : GlobalShaderAction
{
    private static readonly Dictionary<string, FieldInfo> s_controllerColors = typeof(GlobalDayCicleControl)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.FieldType == typeof(Color))
        .ToDictionary(f => f.Name, StringComparer.Ordinal);

    public FsmColor m_Value = new();
    public FsmBool m_ChangeOnEnvironmentController = new();
    [NonSerialized] public GlobalDayCicleControl? m_EnvironmentController;
    [NonSerialized] private bool m_WarnedUnknownField;

    public override void Reset()
    {
        base.Reset();
        m_Value = Color.White;
        m_ChangeOnEnvironmentController = false;
    }

    public override void OnInit() => m_EnvironmentController = EngineObject.FindObjectOfType<GlobalDayCicleControl>();

    protected override void Set(string propertyName)
    {
        if (!m_ChangeOnEnvironmentController.Value)
        {
            Shader.SetGlobalColor(propertyName, m_Value.Value);
            return;
        }
        if (m_EnvironmentController == null)
            m_EnvironmentController = EngineObject.FindObjectOfType<GlobalDayCicleControl>();
        if (m_EnvironmentController == null)
            return;
        if (s_controllerColors.TryGetValue(propertyName, out var field))
            field.SetValue(m_EnvironmentController, m_Value.Value);
        else if (!m_WarnedUnknownField)
        {
            m_WarnedUnknownField = true;
            Debug.LogWarning($"SetGlobalShaderColor: the environment controller has no colour field \"{propertyName}\".");
        }
    }
}
