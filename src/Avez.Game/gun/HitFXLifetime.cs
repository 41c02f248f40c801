using Avez.Engine;
using QuarlFramework.Core.ObjectPooling;
using SceneFlow;

namespace Gun;

/// <summary>
/// Gives a hit effect back to its pool when its time is up and says so. The timer runs on the effect itself, so it
/// outlives the target that showed it; it is a component the effect keeps for its next showings, not a routine
/// started per hit, so steady fire makes no garbage.
/// </summary>
internal static class HitFXLifetime
{
    public const float Lifetime = 1f;

    public static void Track(GameObject fx, Action expired)
    {
        if (fx.GetComponent<PooledObject>() is not { } pooled || !pooled.IsActiveAndEnabled)
            return;
        var timer = fx.GetComponent<HitFXTimer>() ?? fx.AddComponent<HitFXTimer>();
        timer.Begin(Lifetime, expired);
    }
}

/// <summary>The countdown of one showing of a hit effect; see <see cref="HitFXLifetime"/>.</summary>
internal sealed class HitFXTimer : Behaviour
{
    [NonSerialized] private float m_ReturnAt;
    [NonSerialized] private Action? m_Expired;
    [NonSerialized] private PooledObject? m_Pooled;

    public void Begin(float lifetime, Action expired)
    {
        m_Pooled ??= GetComponent<PooledObject>();
        m_ReturnAt = Time.CurrentTime + lifetime;
        m_Expired = expired;
        Enabled = true;
    }

    // Switched off early (its pool took it back) the showing is over without a word, as a stopped routine would be.
    protected override void OnDisable() => m_Expired = null;

    protected override void Update()
    {
        if (m_Expired is null || Time.CurrentTime < m_ReturnAt)
            return;
        var expired = m_Expired;
        m_Expired = null;
        expired();
        if (m_Pooled?.Pool is not null && SceneManager.Instance?.Pool is { } pools)
            pools.DestroyPooledObject(m_Pooled!);
        else
            GameObject.SetActive(false);
    }
}
