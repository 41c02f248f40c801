using System.Collections.Concurrent;
using System.Reflection;
using Avez.Engine.Content;

namespace Avez.Engine.Analytics;

/// <summary>
/// Which value an <see cref="AnalyticsEventTracker"/> sends as one parameter: a field or property of a component,
/// read when the event is sent.
/// </summary>
[Serializable, ContentType]
public sealed class AnalyticsParameterBinding
{
    /// <summary>The parameter's name in the event.</summary>
    public string Parameter = "";

    /// <summary>The component the value is read from.</summary>
    public Component? Component;

    /// <summary>A public field or readable property of the component, or a private field marked [SerializeField].</summary>
    public string Field = "";
}

/// <summary>
/// Sends one analytics event, set up in content: its name and parameters read from other components at the moment
/// <see cref="Send"/> is called (from a scene event or a script). A binding that cannot be read is an error naming it,
/// and the event is not sent.
/// </summary>
[ContentType]
public sealed class AnalyticsEventTracker : Behaviour, IContentValidated
{
    public string EventName = "";

    public List<AnalyticsParameterBinding> Parameters = new();

    private static readonly ConcurrentDictionary<(Type, string), MemberInfo?> s_members = new();

    /// <summary>A binding that cannot be read would keep the event from ever being sent.</summary>
    public void ValidateContent(IContentProblems problems)
    {
        ArgumentNullException.ThrowIfNull(problems);
        for (var i = 0; i < Parameters.Count; i++)
        {
            if (Parameters[i] is { Parameter.Length: 0 })
                problems.Report($"Parameters[{i}].Parameter", $"a parameter of the analytics event \"{EventName}\" has no name");
            else if (Parameters[i] is { } binding && Resolve(binding, out _, out _) is { } problem)
                problems.Report($"Parameters[{i}]", $"the parameter \"{binding.Parameter}\" of the analytics event \"{EventName}\" {problem}");
        }
    }

    /// <summary>Reads every bound value now and records the event. Returns whether it was recorded.</summary>
    public bool Send()
    {
        var analytics = AnalyticsSystem.Current;
        if (!analytics.Enabled)
            return false;
        var values = new List<KeyValuePair<string, object?>>(Parameters.Count);
        for (var i = 0; i < Parameters.Count; i++)
        {
            var binding = Parameters[i];
            if (binding is null)
            {
                Log.Error($"The analytics event \"{EventName}\" on '{Name}' has an empty parameter binding {i}; the event is not sent.", this);
                return false;
            }
            if (!TryRead(binding, out var value))
                return false;
            values.Add(new KeyValuePair<string, object?>(binding.Parameter, value));
        }
        return analytics.Record(EventName, values);
    }

    private bool TryRead(AnalyticsParameterBinding binding, out object? value)
    {
        value = null;
        if (Resolve(binding, out var component, out var member) is { } problem)
        {
            Log.Error($"The parameter \"{binding.Parameter}\" of the analytics event \"{EventName}\" on '{Name}' {problem}; the event is not sent.", this);
            return false;
        }
        try
        {
            value = member is FieldInfo field ? field.GetValue(component) : ((PropertyInfo)member!).GetValue(component);
            return true;
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            Log.Exception(ex.InnerException, this);
            return false;
        }
    }

    /// <summary>The component and member a binding reads, or what is wrong with it.</summary>
    private static string? Resolve(AnalyticsParameterBinding binding, out Component? component, out MemberInfo? member)
    {
        component = binding.Component;
        member = null;
        if (!EngineObject.IsValid(component))
            return "has no component to read (none set, or destroyed)";
        member = Member(component.GetType(), binding.Field);
        if (member is not null)
            return null;
        // Content names an object where a component is wanted ({"$ref": "Arena"}) and gets its first component:
        // the field then belongs to one of the object's other components.
        Component? owner = null;
        foreach (var other in component.GameObject.GetComponents<Component>())
        {
            if (ReferenceEquals(other, component) || Member(other.GetType(), binding.Field) is not { } found)
                continue;
            if (owner is not null)
                return $"reads \"{binding.Field}\", which both {owner.GetType().Name} and {other.GetType().Name} on '{component.Name}' have (bind the component itself)";
            owner = other;
            member = found;
        }
        if (owner is null)
            return $"reads \"{binding.Field}\", which {component.GetType().Name} has no readable field or property of";
        component = owner;
        return null;
    }

    private static MemberInfo? Member(Type type, string name) => s_members.GetOrAdd((type, name), key => FindMember(key.Item1, key.Item2));

    /// <summary>A public instance field or property with a public getter and no index, or a [SerializeField] private field of the type or a base.</summary>
    private static MemberInfo? FindMember(Type type, string name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        if (type.GetField(name, BindingFlags.Instance | BindingFlags.Public) is { } publicField)
            return publicField;
        // The most derived property of the name, so one hidden with "new" is not ambiguous.
        var property = type.GetProperties(BindingFlags.Instance | BindingFlags.Public)
            .Where(p => p.Name == name && p.GetIndexParameters().Length == 0)
            .OrderByDescending(p => Depth(p.DeclaringType))
            .FirstOrDefault();
        if (property?.GetMethod is { IsPublic: true })
            return property;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var field = t.GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (field is not null && field.IsDefined(typeof(SerializeFieldAttribute), inherit: false))
                return field;
        }
        return null;
    }

    private static int Depth(Type? type)
    {
        var depth = 0;
        for (; type is not null; type = type.BaseType)
            depth++;
        return depth;
    }
}
