namespace Avez.Engine.Scripting;

/// <summary>A mission-machine value of one .NET type. Read and write <see cref="Value"/> directly: it costs a field access.</summary>
[Serializable]
public abstract class FsmVar<T> : FsmVar
{
    public T Value = default!;

    public override object? BoxedValue
    {
        get => Value;
        set
        {
            if (value is T typed)
                Value = typed;
            else if (value is null && default(T) is null)
                Value = default!;
            else
                throw new FsmVariableException(
                    $"The {Kind} variable '{Name}' cannot hold a {value?.GetType().Name ?? "null"} value.");
        }
    }

    public override bool TryCopyFrom(FsmVar source)
    {
        if (source is not FsmVar<T> typed)
            return false;
        Value = typed.Value;
        return true;
    }
}
