using Avez.Engine.Content;

namespace Avez.Engine.Scripting;

/// <summary>Finding machines on objects and in the loop.</summary>
public sealed partial class Fsm
{
    /// <summary>The machine named <paramref name="name"/> on <paramref name="owner"/>, or null.</summary>
    public static Fsm? Find(GameObject owner, string name)
    {
        ArgumentNullException.ThrowIfNull(owner);
        foreach (var c in owner.Components)
        {
            if (c is Fsm fsm && string.Equals(fsm.FsmName, name, StringComparison.Ordinal))
                return fsm;
        }
        return null;
    }

    /// <summary>Every machine on <paramref name="owner"/>, in component order.</summary>
    public static Fsm[] FindAll(GameObject owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return owner.GetComponents<Fsm>();
    }

    /// <summary>The machines running in the current loop (started, enabled, on an active object), for debugging views.</summary>
    public static IReadOnlyList<Fsm> Running => FsmRegistry.Current.Machines;
}
