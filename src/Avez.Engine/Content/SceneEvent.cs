namespace Avez.Engine;

/// <summary>
/// A list of calls wired in a scene or template: "call method M of component C on object O, with this argument".
/// Content writes it as an array of <c>{ "target": "Path/To/Object", "component": "Door", "method": "Open",
/// "argument": 2 }</c>; every call is checked when the file loads (the component type must be registered, the
/// method must be one of its own public methods taking no argument or one of the argument's type). Copies made
/// by Instantiate point at the copied targets.
/// </summary>
[Serializable]
public sealed class SceneEvent
{
    public List<SceneEventCall> Calls = new();

    public int Count => Calls.Count;

    /// <summary>Adds a call built in code; see <see cref="SceneEventCall(GameObject, Type, string, object?)"/>.</summary>
    public SceneEvent Add(GameObject target, Type component, string method, object? argument = null)
    {
        Calls.Add(new SceneEventCall(target, component, method, argument));
        return this;
    }

    /// <summary>
    /// Runs the calls in order. A call whose target is gone, or lacks the component, logs a warning and is skipped;
    /// a call that throws logs the exception and the rest still run.
    /// </summary>
    public void Invoke()
    {
        // Index loop: a call may add calls to this very list (wiring at run time); those run next time.
        var count = Calls.Count;
        for (var i = 0; i < count && i < Calls.Count; i++)
            Calls[i].Invoke();
    }
}
