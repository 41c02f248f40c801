namespace Avez.Engine.Scripting;

/// <summary>An action field naming one of the machine's events; an empty name is "none" (nothing is sent).</summary>
[Serializable]
public sealed class FsmEvent
{
    /// <summary>The event the machine raises when every action of its current state has finished.</summary>
    public const string Finished = "FINISHED";

    public string Name = "";

    public bool IsNone => string.IsNullOrEmpty(Name);

    public static implicit operator FsmEvent(string name) => new() { Name = name ?? "" };

    public override string ToString() => IsNone ? "(none)" : Name;
}
