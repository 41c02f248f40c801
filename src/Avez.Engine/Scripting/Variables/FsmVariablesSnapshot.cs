namespace Avez.Engine.Scripting;

/// <summary>The values of a machine's variables at one moment (see <see cref="FsmVariables.Snapshot"/>).</summary>
public sealed class FsmVariablesSnapshot
{
    internal FsmVariablesSnapshot(List<FsmVar> values) => Values = values;

    /// <summary>Detached copies of the variables, by kind then list order.</summary>
    public IReadOnlyList<FsmVar> Values { get; }
}
