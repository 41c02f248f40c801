using System.Numerics;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Physics;

namespace Gun;

/// <summary>A blast: when its own target dies it damages every other mortal target within the radius, a little later.</summary>
[ContentType]
public class AreaHit : Behaviour
{
    private static readonly Collider[] s_colliders = new Collider[64];

    public float m_Damage;
    public float m_DamageRadius = 6f;
    public float m_DamageDelay = 0.5f;
    [NonSerialized] private Hittable? m_OwnHittable;
    [NonSerialized] public Transform transform = null!;

    protected override void Awake()
    {
        transform = Transform;
        m_OwnHittable = GetComponent<Hittable>();
        if (m_OwnHittable != null)
            m_OwnHittable.OnDeath += Explode;
    }

    protected override void OnDestroy()
    {
        if (m_OwnHittable != null)
            m_OwnHittable.OnDeath -= Explode;
    }

    /// <summary>One timed hit per collider in range; immortal targets and the blast's own are skipped.</summary>
    public void Explode()
    {
        var count = Physics.OverlapSphereNonAlloc(transform.Position, m_DamageRadius, s_colliders);
        for (var i = 0; i < count; i++)
        {
            var collider = s_colliders[i];
            s_colliders[i] = null!;
            if (collider.GameObject.GetComponent<Hittable>() is { } target && target != m_OwnHittable && !target.m_Immortal)
                target.HitInTime(new Hittable.TimedHit(m_DamageDelay, m_Damage, false, Vector3.Zero, Vector3.Zero, null));
        }
    }
}
