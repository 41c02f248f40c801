/*
 * Writes m_Immortal to the Hittable on the object itself, once on entry; the value stays after the
 * state is left, so restoring it takes another action. A missing object or component only logs a
 * warning.
 */
using Avez.Engine.Content;
using Avez.Engine.Scripting;
using Gun;

/// <summary>Makes the target on the given object immortal, or mortal again.</summary>
[Serializable, ContentType]
public sealed class SetHittableImmortal : FsmAction
{
    public FsmGameObject m_HittableObject = new();
    public FsmBool m_Immortal = new();

    public override void OnEnter()
    {
        var target = m_HittableObject.Value;
        if (target != null && target.GetComponent<Hittable>() is { } hittable)
            hittable.m_Immortal = m_Immortal.Value;
        else
            Debug.LogWarning("SetHittableImmortal: " + (target == null ? "no object is given" : target.Name + " has no Hittable") + ".");
        Finish();
    }
}
