using System.Collections;
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Content;
using QuarlFramework.Core.ObjectPooling;
using SceneFlow;

namespace Gun;

/// <summary>
/// A damageable target: health, timed hits applied when their delay runs out, death, and listeners told about
/// each. Hit and death effects arrive with the weapons work.
/// </summary>
[ContentType]
public class Hittable : Behaviour
{
    public enum MaterialType
    {
        DEFAULT = 0,
        GROUND = 1,
        METAL = 2,
        METAL_THIN = 3,
        METAL_HOLLOW = 4,
        METAL_THICK = 5,
        WOOD = 6,
        FLESH = 7,
    }

    /// <summary>One pending hit: it lands when its time has run out.</summary>
    [Serializable]
    public sealed class TimedHit
    {
        public float m_Time;
        public float m_Damage;
        public bool m_HitPoint;
        public Vector3 m_HitPosition;
        public Vector3 m_HitNormal;
        public object? m_Bullet;

        public TimedHit(float time, float damage, bool hitPoint, Vector3 hitPosition, Vector3 hitNormal, object? bullet)
        {
            m_Time = time;
            m_Damage = damage;
            m_HitPoint = hitPoint;
            m_HitPosition = hitPosition;
            m_HitNormal = hitNormal;
            m_Bullet = bullet;
        }
    }

    /// <summary>Raised for every applied hit while alive.</summary>
    public event Action? OnHit;

    /// <summary>Raised once on death.</summary>
    public event Action? OnDeath;

    public SceneEvent OnHitEvent = new();
    public SceneEvent OnDeathEvent = new();
    public GameObject? m_DeathFXTemplate;
    public MaterialType m_MaterialType;
    public bool m_DestroyOnDie = true;
    public bool m_Immortal = true;
    public float m_Health;
    public bool m_HitFX;
    public bool m_DeathFX;
    [SerializeField] private float m_HealthCurrent;
    [NonSerialized] private readonly List<TimedHit> m_Hit = new();
    [NonSerialized] private bool m_Alive = true;
    [NonSerialized] private TimedHit? m_LastHit;
    [NonSerialized] private PooledObject? m_Pooled;
    [NonSerialized] private Coroutine? m_CheckHitsRoutine;
    private static readonly WaitForEndOfFrame s_endOfFrame = new();

    public float HealthCurrent => m_HealthCurrent;

    public bool Alive => m_Alive;

    public TimedHit? LastHit => m_LastHit;

    public float CurrentDamageNormalized => m_Health == 0f ? 0f : 1f - m_HealthCurrent / m_Health;

    protected override void Awake()
    {
        m_HealthCurrent = m_Health;
        m_Pooled = GetComponent<PooledObject>();
    }

    /// <summary>Sets full and current health; a positive value brings the target back to life.</summary>
    public void SetHealth(float health)
    {
        m_Health = health;
        m_HealthCurrent = health;
        if (health > 0f)
            m_Alive = true;
    }

    /// <summary>Takes health away without effects, callbacks or death; an immortal target loses nothing.</summary>
    public void SetHitDamage(float damage)
    {
        if (!m_Immortal)
            m_HealthCurrent -= damage;
    }

    /// <summary>Queues a hit; one with no time left lands at once.</summary>
    public void HitInTime(TimedHit hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        if (GameObject.Tag.Contains("Enemy", StringComparison.Ordinal) && AnalyticsManager.Instance is { } analytics)
            analytics.m_CombatStats.m_HitShots++;
        m_Hit.Add(hit);
        if (m_CheckHitsRoutine is null && m_Alive && IsActiveAndEnabled)
            m_CheckHitsRoutine = StartCoroutine(CheckHits());
    }

    private IEnumerator CheckHits()
    {
        var last = Time.CurrentTime;
        while (true)
        {
            if (m_Hit.Count == 0 || !m_Alive)
            {
                m_CheckHitsRoutine = null;
                if (!m_Alive)
                    Die();
                yield break;
            }
            var now = Time.CurrentTime;
            var elapsed = now - last;
            last = now;
            for (var i = 0; i < m_Hit.Count; i++)
            {
                var hit = m_Hit[i];
                hit.m_Time -= elapsed;
                if (hit.m_Time <= 0f)
                    Hit(hit);
            }
            m_Hit.RemoveAll(static h => h.m_Time <= 0f);
            yield return s_endOfFrame;
            yield return s_endOfFrame;
        }
    }

    /// <summary>Applies a hit now: health, the received-damage count for the player, then the hit listeners.</summary>
    public void Hit(TimedHit hit)
    {
        if (!m_Alive)
            return;
        m_LastHit = hit;
        if (!m_Immortal)
        {
            m_HealthCurrent -= hit.m_Damage;
            if (GameObject.Tag == Tags.Player && AnalyticsManager.Instance is { } analytics)
                analytics.m_CombatStats.m_RecievedDamage += hit.m_Damage;
        }
        OnHit?.Invoke();
        OnHitEvent.Invoke();
        if (m_HealthCurrent <= 0f && !m_Immortal)
            m_Alive = false;
    }

    /// <summary>Kills the target: the death listeners, then its removal (back to its pool, or switched off).</summary>
    public void Die()
    {
        if (m_CheckHitsRoutine is not null)
        {
            StopCoroutine(m_CheckHitsRoutine);
            m_CheckHitsRoutine = null;
        }
        m_Alive = false;
        OnDeath?.Invoke();
        OnDeathEvent.Invoke();
        if (!m_DestroyOnDie)
            return;
        if (m_Pooled?.Pool is not null && SceneManager.Instance?.Pool is { } pools)
            pools.DestroyPooledObject(m_Pooled);
        else
            GameObject.SetActive(false);
    }
}
