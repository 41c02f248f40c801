namespace Avez.Engine.Scripting;

/// <summary>
/// A typed value of a mission machine. The same types play two parts:
/// <list type="bullet">
/// <item>A machine variable, listed in <see cref="FsmVariables"/>: <see cref="Name"/> is its name (unique in the machine across kinds).</item>
/// <item>An action field: with an empty <see cref="Name"/> it holds a literal; with a name it refers to the machine
/// variable of that name (when the machine starts, the field is pointed at that variable, so reading and writing the
/// field reads and writes the variable); with <see cref="None"/> set it is deliberately unset.</item>
/// </list>
/// </summary>
[Serializable]
public abstract class FsmVar
{
    /// <summary>The variable's name, or for an action field the name of the variable it uses ("" for a literal).</summary>
    public string Name = "";

    /// <summary>For an action field: set to "none" (no value, no variable).</summary>
    public bool None;

    public abstract FsmVariableKind Kind { get; }

    /// <summary>An action field that names a machine variable.</summary>
    public bool UsesVariable => !None && !string.IsNullOrEmpty(Name);

    /// <summary>The value as an object (boxed for value kinds). Setting a value of another type throws <see cref="FsmVariableException"/>.</summary>
    public abstract object? BoxedValue { get; set; }

    /// <summary>Copies the value of <paramref name="source"/> when it is of the same kind; returns false and changes nothing otherwise.</summary>
    public abstract bool TryCopyFrom(FsmVar source);

    /// <summary>Copies the value of <paramref name="source"/>, which must be of the same kind.</summary>
    public void CopyFrom(FsmVar source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!TryCopyFrom(source))
            throw new FsmVariableException(
                $"Cannot copy a {source.Kind} value into the {Kind} variable '{Name}'{KindDetail(source)}.");
    }

    /// <summary>A detached copy holding the same value (arrays copy their items), for snapshots.</summary>
    public virtual FsmVar CloneValue()
    {
        var copy = (FsmVar)MemberwiseClone();
        return copy;
    }

    /// <summary>A short description of the extra kind detail (an enum's type) for error messages.</summary>
    private protected virtual string KindDetail(FsmVar source) => "";

    public override string ToString() => $"{Kind} '{Name}' = {BoxedValue ?? "null"}";

    /// <summary>The kind whose variables hold values of type <paramref name="type"/>, if any.</summary>
    public static FsmVariableKind? KindOfValueType(Type type)
    {
        if (type == typeof(float)) return FsmVariableKind.Float;
        if (type == typeof(int)) return FsmVariableKind.Int;
        if (type == typeof(bool)) return FsmVariableKind.Bool;
        if (type == typeof(string)) return FsmVariableKind.String;
        if (type == typeof(GameObject)) return FsmVariableKind.GameObject;
        if (type == typeof(System.Numerics.Vector2)) return FsmVariableKind.Vector2;
        if (type == typeof(System.Numerics.Vector3)) return FsmVariableKind.Vector3;
        if (type == typeof(Color)) return FsmVariableKind.Color;
        if (type == typeof(Rect)) return FsmVariableKind.Rect;
        if (type == typeof(Rendering.Material)) return FsmVariableKind.Material;
        if (type == typeof(Rendering.Texture2D)) return FsmVariableKind.Texture;
        if (type == typeof(System.Numerics.Quaternion)) return FsmVariableKind.Quaternion;
        if (type.IsEnum) return FsmVariableKind.Enum;
        if (type == typeof(Animation.AnimationCurve)) return FsmVariableKind.AnimationCurve;
        if (type == typeof(object)) return FsmVariableKind.Object;
        return null;
    }

    /// <summary>A new, unnamed variable of the given kind holding its default value.</summary>
    public static FsmVar Create(FsmVariableKind kind) => kind switch
    {
        FsmVariableKind.Float => new FsmFloat(),
        FsmVariableKind.Int => new FsmInt(),
        FsmVariableKind.Bool => new FsmBool(),
        FsmVariableKind.String => new FsmString(),
        FsmVariableKind.GameObject => new FsmGameObject(),
        FsmVariableKind.Vector2 => new FsmVector2(),
        FsmVariableKind.Vector3 => new FsmVector3(),
        FsmVariableKind.Color => new FsmColor(),
        FsmVariableKind.Rect => new FsmRect(),
        FsmVariableKind.Material => new FsmMaterial(),
        FsmVariableKind.Texture => new FsmTexture(),
        FsmVariableKind.Quaternion => new FsmQuaternion(),
        FsmVariableKind.Array => new FsmArray(),
        FsmVariableKind.Object => new FsmObject(),
        FsmVariableKind.Enum => new FsmEnum(),
        FsmVariableKind.AnimationCurve => new FsmAnimationCurve(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };
}
