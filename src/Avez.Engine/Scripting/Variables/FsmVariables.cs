namespace Avez.Engine.Scripting;

/// <summary>
/// A machine's variables, one list per kind. <see cref="All"/> and <see cref="OfKind"/> list them in a stable order:
/// by kind in the order of <see cref="FsmVariableKind"/>, then in list order. Names are unique across kinds.
/// Lookups by name scan the lists, so variables added at any time are found.
/// </summary>
[Serializable]
public sealed class FsmVariables
{
    public List<FsmFloat> Floats = new();
    public List<FsmInt> Ints = new();
    public List<FsmBool> Bools = new();
    public List<FsmString> Strings = new();
    public List<FsmGameObject> GameObjects = new();
    public List<FsmVector2> Vector2s = new();
    public List<FsmVector3> Vector3s = new();
    public List<FsmColor> Colors = new();
    public List<FsmRect> Rects = new();
    public List<FsmMaterial> Materials = new();
    public List<FsmTexture> Textures = new();
    public List<FsmQuaternion> Quaternions = new();
    public List<FsmArray> Arrays = new();
    public List<FsmObject> Objects = new();
    public List<FsmEnum> Enums = new();
    public List<FsmAnimationCurve> AnimationCurves = new();

    /// <summary>The list of one kind.</summary>
    public IReadOnlyList<FsmVar> OfKind(FsmVariableKind kind) => kind switch
    {
        FsmVariableKind.Float => Floats,
        FsmVariableKind.Int => Ints,
        FsmVariableKind.Bool => Bools,
        FsmVariableKind.String => Strings,
        FsmVariableKind.GameObject => GameObjects,
        FsmVariableKind.Vector2 => Vector2s,
        FsmVariableKind.Vector3 => Vector3s,
        FsmVariableKind.Color => Colors,
        FsmVariableKind.Rect => Rects,
        FsmVariableKind.Material => Materials,
        FsmVariableKind.Texture => Textures,
        FsmVariableKind.Quaternion => Quaternions,
        FsmVariableKind.Array => Arrays,
        FsmVariableKind.Object => Objects,
        FsmVariableKind.Enum => Enums,
        FsmVariableKind.AnimationCurve => AnimationCurves,
        _ => Array.Empty<FsmVar>(),
    };

    /// <summary>The field name of each kind's list, for content paths ("Floats", "GameObjects"...).</summary>
    public static string ListName(FsmVariableKind kind) => kind switch
    {
        FsmVariableKind.Float => nameof(Floats),
        FsmVariableKind.Int => nameof(Ints),
        FsmVariableKind.Bool => nameof(Bools),
        FsmVariableKind.String => nameof(Strings),
        FsmVariableKind.GameObject => nameof(GameObjects),
        FsmVariableKind.Vector2 => nameof(Vector2s),
        FsmVariableKind.Vector3 => nameof(Vector3s),
        FsmVariableKind.Color => nameof(Colors),
        FsmVariableKind.Rect => nameof(Rects),
        FsmVariableKind.Material => nameof(Materials),
        FsmVariableKind.Texture => nameof(Textures),
        FsmVariableKind.Quaternion => nameof(Quaternions),
        FsmVariableKind.Array => nameof(Arrays),
        FsmVariableKind.Object => nameof(Objects),
        FsmVariableKind.Enum => nameof(Enums),
        FsmVariableKind.AnimationCurve => nameof(AnimationCurves),
        _ => kind.ToString(),
    };

    /// <summary>Every variable, by kind then list order.</summary>
    public IEnumerable<FsmVar> All
    {
        get
        {
            foreach (var kind in s_kinds)
            {
                var list = OfKind(kind);
                for (var i = 0; i < list.Count; i++)
                    yield return list[i];
            }
        }
    }

    public int Count
    {
        get
        {
            var n = 0;
            foreach (var kind in s_kinds)
                n += OfKind(kind).Count;
            return n;
        }
    }

    private static readonly FsmVariableKind[] s_kinds = Enum.GetValues<FsmVariableKind>();

    /// <summary>Adds <paramref name="variable"/> to the list of its kind and returns it.</summary>
    public T Add<T>(T variable) where T : FsmVar
    {
        ArgumentNullException.ThrowIfNull(variable);
        if (string.IsNullOrEmpty(variable.Name))
            throw new FsmVariableException("A machine variable needs a name.");
        if (Find(variable.Name) is { } existing)
            throw new FsmVariableException($"The machine already has a {existing.Kind} variable named '{variable.Name}'.");
        switch (variable)
        {
            case FsmFloat v: Floats.Add(v); break;
            case FsmInt v: Ints.Add(v); break;
            case FsmBool v: Bools.Add(v); break;
            case FsmString v: Strings.Add(v); break;
            case FsmGameObject v: GameObjects.Add(v); break;
            case FsmVector2 v: Vector2s.Add(v); break;
            case FsmVector3 v: Vector3s.Add(v); break;
            case FsmColor v: Colors.Add(v); break;
            case FsmRect v: Rects.Add(v); break;
            case FsmMaterial v: Materials.Add(v); break;
            case FsmTexture v: Textures.Add(v); break;
            case FsmQuaternion v: Quaternions.Add(v); break;
            case FsmArray v: Arrays.Add(v); break;
            case FsmObject v: Objects.Add(v); break;
            case FsmEnum v: Enums.Add(v); break;
            case FsmAnimationCurve v: AnimationCurves.Add(v); break;
            default: throw new FsmVariableException($"Variables of kind {variable.Kind} are not supported.");
        }
        return variable;
    }

    /// <summary>The variable named <paramref name="name"/>, of any kind, or null.</summary>
    public FsmVar? Find(string name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        foreach (var kind in s_kinds)
        {
            var list = OfKind(kind);
            for (var i = 0; i < list.Count; i++)
            {
                if (string.Equals(list[i].Name, name, StringComparison.Ordinal))
                    return list[i];
            }
        }
        return null;
    }

    public bool TryGet<T>(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? variable) where T : FsmVar
    {
        variable = Find(name) as T;
        return variable is not null;
    }

    /// <summary>The variable named <paramref name="name"/> as <typeparamref name="T"/>; throws when it is missing or of another kind.</summary>
    public T Get<T>(string name) where T : FsmVar
    {
        var found = Find(name);
        if (found is T typed)
            return typed;
        throw found is null
            ? new FsmVariableException($"There is no variable named '{name}'.")
            : new FsmVariableException($"The variable '{name}' is a {found.Kind}, not a {typeof(T).Name}.");
    }

    /// <summary>The value of the variable named <paramref name="name"/>; <typeparamref name="TValue"/> must match its kind (float for Float, GameObject for GameObject, an enum type for Enum...).</summary>
    public TValue GetValue<TValue>(string name)
    {
        var found = Find(name);
        switch (found)
        {
            case FsmVar<TValue> typed:
                return typed.Value;
            case FsmEnum e when typeof(TValue).IsEnum:
                return (TValue)Enum.ToObject(typeof(TValue), e.Value);
            default:
                throw Mismatch(name, found, typeof(TValue));
        }
    }

    public void SetValue<TValue>(string name, TValue value)
    {
        var found = Find(name);
        switch (found)
        {
            case FsmVar<TValue> typed:
                typed.Value = value;
                break;
            case FsmEnum e when typeof(TValue).IsEnum:
                e.BoxedValue = value;
                break;
            default:
                throw Mismatch(name, found, typeof(TValue));
        }
    }

    public bool TryGetValue<TValue>(string name, out TValue value)
    {
        if (Find(name) is FsmVar<TValue> typed)
        {
            value = typed.Value;
            return true;
        }
        value = default!;
        return false;
    }

    /// <summary>A copy of every variable's value, to put back later with <see cref="Restore"/>.</summary>
    public FsmVariablesSnapshot Snapshot()
    {
        var values = new List<FsmVar>(Count);
        foreach (var v in All)
            values.Add(v.CloneValue());
        return new FsmVariablesSnapshot(values);
    }

    /// <summary>
    /// Puts back the values of <paramref name="snapshot"/>, by variable name. Variables added since keep their value;
    /// a snapshot value whose variable is gone or has changed kind is skipped. Object references come back as the
    /// same references (the objects themselves are not copied).
    /// </summary>
    public void Restore(FsmVariablesSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        foreach (var saved in snapshot.Values)
            Find(saved.Name)?.TryCopyFrom(saved);
    }

    private static FsmVariableException Mismatch(string name, FsmVar? found, Type requested) =>
        found is null
            ? new FsmVariableException($"There is no variable named '{name}'.")
            : new FsmVariableException($"The variable '{name}' is a {found.Kind}; it does not hold {requested.Name} values.");
}
