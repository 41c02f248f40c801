namespace Avez.Engine.Scripting;

/// <summary>An action field meaning "the machine's owner, or another scene object".</summary>
[Serializable]
public sealed class FsmOwnerDefault
{
    public FsmOwnerDefaultMode Mode = FsmOwnerDefaultMode.UseOwner;

    /// <summary>The object (a literal or a variable) used with <see cref="FsmOwnerDefaultMode.SpecifyGameObject"/>.</summary>
    public FsmGameObject GameObject = new();

    /// <summary>The owner, or the chosen object (null when it is unset or destroyed).</summary>
    public GameObject? Resolve(Fsm fsm)
    {
        ArgumentNullException.ThrowIfNull(fsm);
        if (Mode == FsmOwnerDefaultMode.UseOwner)
            return fsm.GameObject;
        var go = GameObject.Value;
        return go is null ? null : go; // a destroyed object compares equal to null
    }

    public static FsmOwnerDefault Owner() => new();

    public static FsmOwnerDefault Specify(FsmGameObject gameObject) =>
        new() { Mode = FsmOwnerDefaultMode.SpecifyGameObject, GameObject = gameObject };
}
