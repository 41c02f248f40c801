using Avez.Engine.Content;

namespace Avez.Engine.Scripting;

/// <summary>A string variable or action field; never null (null is stored as "").</summary>
[Serializable, ContentType]
public sealed class FsmString : FsmVar<string>
{
    public FsmString() => Value = "";

    public override FsmVariableKind Kind => FsmVariableKind.String;

    public override object? BoxedValue
    {
        get => Value;
        set => Value = value switch
        {
            null => "",
            string s => s,
            _ => throw new FsmVariableException($"The String variable '{Name}' cannot hold a {value.GetType().Name} value."),
        };
    }

    /// <summary>A literal field value.</summary>
    public static implicit operator FsmString(string value) => new() { Value = value ?? "" };
}
