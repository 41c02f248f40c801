using System.Reflection;

namespace Avez.Engine;

/// <summary>One call of a <see cref="SceneEvent"/>: a target object, a component type on it, a method and an optional argument.</summary>
[Serializable]
public sealed class SceneEventCall
{
    public GameObject? Target;

    /// <summary>The argument passed to the method, already of the method's parameter type; null for a method without one.</summary>
    public object? Argument;

    // Shared, not copied, by Instantiate: the resolved method is the same for every copy.
    [SerializeField]
    private SceneEventMethod? _method;

    /// <summary>
    /// A call built in code.
    /// </summary>
    /// <exception cref="ArgumentException">The component type has no usable public method of that name for the argument.</exception>
    public SceneEventCall(GameObject target, Type component, string method, object? argument = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        var resolved = SceneEventMethod.Find(component, method, argument is not null, out var problem)
            ?? throw new ArgumentException(problem, nameof(method));
        if (argument is not null && !resolved.ParameterType!.IsInstanceOfType(argument))
            throw new ArgumentException($"{component.Name}.{method} takes a {resolved.ParameterType.Name}, not a {argument.GetType().Name}.", nameof(argument));
        Target = target;
        Argument = argument;
        _method = resolved;
    }

    internal SceneEventCall(GameObject? target, SceneEventMethod method, object? argument)
    {
        Target = target;
        _method = method;
        Argument = argument;
    }

    /// <summary>The component type the method is called on.</summary>
    public Type? ComponentType => _method?.ComponentType;

    /// <summary>The method's name.</summary>
    public string MethodName => _method?.Method.Name ?? "";

    public void Invoke()
    {
        if (_method is null)
            return;
        if (!EngineObject.IsValid(Target))
        {
            Log.Warning($"A scene event call to {_method.ComponentType.Name}.{_method.Method.Name} has no target (it was destroyed or never set).");
            return;
        }
        var component = Target.GetComponent(_method.ComponentType);
        if (component is null)
        {
            Log.Warning($"'{Target.Name}' has no {_method.ComponentType.Name} for the scene event call {_method.Method.Name}.", Target);
            return;
        }
        try
        {
            _method.Method.Invoke(component, _method.ParameterType is null ? null : [Argument]);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            Log.Exception(ex.InnerException, component);
        }
    }

    public override string ToString() =>
        $"{Target?.Name ?? "(none)"}: {_method?.ComponentType.Name}.{MethodName}({Argument})";
}

/// <summary>A method a scene event may call, resolved once per component type, name and arity.</summary>
internal sealed class SceneEventMethod
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string, bool), SceneEventMethod?> s_cache = new();

    private SceneEventMethod(Type componentType, MethodInfo method)
    {
        ComponentType = componentType;
        Method = method;
        var parameters = method.GetParameters();
        ParameterType = parameters.Length == 1 ? parameters[0].ParameterType : null;
    }

    public Type ComponentType { get; }

    public MethodInfo Method { get; }

    public Type? ParameterType { get; }

    /// <summary>
    /// Only the component's own public instance methods count (declared on the component class or its game base
    /// classes, never the engine's Component/Behaviour members): content must not reach Destroy, SetActive or
    /// reflection through an event.
    /// </summary>
    public static SceneEventMethod? Find(Type componentType, string name, bool withArgument, out string problem)
    {
        problem = "";
        if (!typeof(Component).IsAssignableFrom(componentType) || componentType == typeof(Transform))
        {
            problem = $"'{componentType.Name}' is not a component type with methods to call";
            return null;
        }
        var found = s_cache.GetOrAdd((componentType, name, withArgument), key => Resolve(key.Item1, key.Item2, key.Item3));
        if (found is null)
            problem = Describe(componentType, name, withArgument);
        return found;
    }

    private static SceneEventMethod? Resolve(Type type, string name, bool withArgument)
    {
        var candidates = Candidates(type, name).Where(m => m.GetParameters().Length == (withArgument ? 1 : 0)).ToArray();
        return candidates.Length == 1 ? new SceneEventMethod(type, candidates[0]) : null;
    }

    private static IEnumerable<MethodInfo> Candidates(Type type, string name) =>
        type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == name && !m.IsSpecialName && !m.ContainsGenericParameters &&
                        IsGameDeclared(m.DeclaringType) && m.GetParameters().Length <= 1 &&
                        m.GetParameters().All(p => !p.ParameterType.IsByRef && !p.IsOut));

    private static bool IsGameDeclared(Type? declaring) =>
        declaring is not null && declaring != typeof(object) && declaring != typeof(EngineObject) &&
        declaring != typeof(Component) && declaring != typeof(Behaviour);

    private static string Describe(Type type, string name, bool withArgument)
    {
        var all = Candidates(type, name).ToArray();
        if (all.Length == 0)
            return $"'{type.Name}' has no public method '{name}' that a scene event may call";
        var matching = all.Where(m => m.GetParameters().Length == (withArgument ? 1 : 0)).ToArray();
        if (matching.Length > 1)
            return $"'{type.Name}.{name}' has {matching.Length} overloads taking {(withArgument ? "one argument" : "no argument")}; a scene event cannot choose";
        return withArgument
            ? $"'{type.Name}.{name}' takes no argument, but one is given"
            : $"'{type.Name}.{name}' needs an argument of type {all[0].GetParameters()[0].ParameterType.Name}";
    }
}
