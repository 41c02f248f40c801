using System.Collections;
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Audio;
using Avez.Engine.Physics;
using Avez.Engine.Content;
using QuarlFramework.Core.ObjectPooling;
using SceneFlow;

namespace Gun;

/// <summary>
/// A damageable target: health, timed hits applied when their delay runs out, hit effects by surface material,
/// death with its effect, and listeners told about each. Switched on again (from its pool, revived) it starts over
/// at full health.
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
    public bool m_DeathFXNormal;
    public int m_MaxInstancesFX = 2;
    [NonSerialized] public int m_InstancesFX;
    public bool m_LimitInstances;
    [SerializeField] private float m_HealthCurrent;
    [NonSerialized] private readonly List<TimedHit> m_Hit = new();
    [NonSerialized] private bool m_Alive = true;
    [NonSerialized] private Collider? m_Collider;
    [NonSerialized] private TimedHit? m_LastHit;
    [NonSerialized] private PooledObject? m_Pooled;
    [NonSerialized] private Coroutine? m_CheckHitsRoutine;
    public float m_FXOffset = 0.5f;
    [NonSerialized] private readonly Action m_FXExpired;
    private static readonly WaitForEndOfFrame s_endOfFrame = new();

    // An effect that outlives a revive must not take the new life's count below zero.
    public Hittable() => m_FXExpired = () => m_InstancesFX = Math.Max(0, m_InstancesFX - 1);

    public float HealthCurrent => m_HealthCurrent;

    /// <summary>Hits queued and not yet applied.</summary>
    public int PendingHits => m_Hit.Count;

    public bool Alive => m_Alive;

    public TimedHit? LastHit => m_LastHit;

    public float CurrentDamageNormalized => m_Health == 0f ? 0f : 1f - m_HealthCurrent / m_Health;

    protected override void Awake()
    {
        m_HealthCurrent = m_Health;
        m_Pooled = GetComponent<PooledObject>();
        m_Collider = GetComponent<Collider>();
    }

    protected override void OnEnable()
    {
        m_Alive = true;
        m_HealthCurrent = m_Health;
        m_InstancesFX = 0;
    }

    protected override void OnDisable()
    {
        // Switching the object off ends the check routine without a word; a handle left behind would keep the next
        // life from ever starting one. Hits aimed at this life go with it.
        if (m_CheckHitsRoutine is not null)
        {
            StopCoroutine(m_CheckHitsRoutine);
            m_CheckHitsRoutine = null;
        }
        m_Hit.Clear();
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
        // A switched-off target cannot run its checks; the hit would only wait for a later life.
        if (!IsActiveAndEnabled)
            return;
        m_Hit.Add(hit);
        if (!m_Alive)
            return;
        if (m_CheckHitsRoutine is null)
            StartChecks();
        else if (m_Check is { m_Idle: true })
            WakeChecks();
    }

    /// <summary>
    /// The check routine: at its start and then every second end of frame it counts the pending hits down by the
    /// time gone by and lands those whose time is up; a target killed that way dies at the next check. Between
    /// bursts of hits it waits, idle, instead of ending, so a target under steady fire starts no routine (and makes
    /// no garbage) per hit. One per target, reused for every life.
    /// </summary>
    private sealed class HitCheck : IEnumerator
    {
        private readonly Hittable m_Target;
        internal int m_WaitsLeft;
        internal bool m_Idle;
        internal float m_Last;

        public HitCheck(Hittable target) => m_Target = target;

        public object? Current => s_endOfFrame;

        public bool MoveNext() => m_Target.StepCheck(this);

        public void Reset() { }
    }

    private static readonly Predicate<TimedHit> s_landed = static h => h.m_Time <= 0f;
    [NonSerialized] private HitCheck? m_Check;

    private void StartChecks()
    {
        m_Check ??= new HitCheck(this);
        m_Check.m_WaitsLeft = 0;
        m_Check.m_Idle = false;
        m_Check.m_Last = Time.CurrentTime;
        m_CheckHitsRoutine = StartCoroutine(m_Check);
    }

    // An idle routine takes a new hit as a fresh one would: a check now, then the next two ends of frame later.
    private void WakeChecks()
    {
        var check = m_Check!;
        check.m_Idle = false;
        check.m_Last = Time.CurrentTime;
        LandDue(0f);
        check.m_WaitsLeft = 1;
    }

    private bool StepCheck(HitCheck check)
    {
        if (check.m_WaitsLeft > 0)
        {
            check.m_WaitsLeft--;
            return true;
        }
        if (!m_Alive)
        {
            m_CheckHitsRoutine = null;
            check.m_Idle = false;
            Die();
            return false;
        }
        var now = Time.CurrentTime;
        if (m_Hit.Count == 0)
        {
            check.m_Idle = true;
            check.m_Last = now;
            return true;
        }
        var elapsed = now - check.m_Last;
        check.m_Last = now;
        LandDue(elapsed);
        check.m_WaitsLeft = 1;
        return true;
    }

    private void LandDue(float elapsed)
    {
        for (var i = 0; i < m_Hit.Count; i++)
        {
            var hit = m_Hit[i];
            hit.m_Time -= elapsed;
            if (hit.m_Time <= 0f)
                Hit(hit);
        }
        m_Hit.RemoveAll(s_landed);
    }

    /// <summary>Applies a hit now: health, the received-damage count for the player, the hit effect, then the hit listeners.</summary>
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
        if (m_HitFX && (!m_LimitInstances || m_InstancesFX < m_MaxInstancesFX))
            ShowHitFX(hit);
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
        if (m_DeathFX)
            ShowDeathFX();
        OnDeath?.Invoke();
        OnDeathEvent.Invoke();
        if (!m_DestroyOnDie)
            return;
        if (m_Pooled?.Pool is not null && SceneManager.Instance?.Pool is { } pools)
            pools.DestroyPooledObject(m_Pooled);
        else
            GameObject.SetActive(false);
    }

    /// <summary>The effect row of the hit's bullet for this surface, at the hit point, with its sound.</summary>
    public void ShowHitFX(TimedHit hit)
    {
        if (!hit.m_HitPoint || hit.m_Bullet is not IHitFXSource source)
            return;
        var row = source.GetHitFX(m_MaterialType);
        if (row?.m_FX is not { } template)
            return;
        var fx = SceneManager.Instance?.Pool?.InstantiatePooledObject(template, hit.m_HitPosition + hit.m_HitNormal * m_FXOffset,
            Quaternion.Identity, null);
        if (fx is null)
            return;
        if (hit.m_HitNormal != Vector3.Zero)
            fx.Transform.Forward = hit.m_HitNormal;
        if (!string.IsNullOrEmpty(row.m_SFX))
            AudioSystem.Current.PlayFollowingTransform(row.m_SFX, fx.Transform, 1f);
        m_InstancesFX++;
        // An effect that times itself out says when it is gone; one without is given back after a fixed lifetime.
        if (fx.GetComponent<DestroyAfterTime>() is { } timer)
            timer.m_Action = m_FXExpired;
        else
            HitFXLifetime.Track(fx, m_FXExpired);
    }

    /// <summary>The death effect: on the last hit point when asked and there is one, else just before the body's centre.</summary>
    public void ShowDeathFX()
    {
        if (m_DeathFXTemplate is null || SceneManager.Instance?.Pool is not { } pools)
            return;
        Vector3 position;
        Vector3 forward;
        if (m_DeathFXNormal && m_LastHit is { m_HitPoint: true } last)
        {
            position = last.m_HitPosition + last.m_HitNormal * 0.5f;
            forward = last.m_HitNormal;
        }
        else
        {
            var centre = m_Collider != null ? m_Collider.Bounds.Center : Transform.Position;
            position = centre + Transform.Forward * 0.7f;
            forward = Vector3.UnitY;
        }
        var fx = pools.InstantiatePooledObject(m_DeathFXTemplate, position, Quaternion.Identity, null);
        if (fx is not null && forward != Vector3.Zero)
            fx.Transform.Forward = forward;
    }
}
