using System.Collections;
using Avez.Engine;
using Avez.Engine.Content;
using SceneFlow;

namespace Gun;

/// <summary>Brings its target back a while after each death; switching it on again restores it.</summary>
[ContentType]
public class ReviveHittable : Behaviour
{
    public float m_TimeToRevive;
    [NonSerialized] private Hittable? m_Hittable;
    [NonSerialized] private Coroutine? m_Routine;

    protected override void Awake()
    {
        m_Hittable = GetComponent<Hittable>();
        if (m_Hittable is null)
        {
            Debug.LogError("A ReviveHittable needs a Hittable on the same object: " + Name);
            return;
        }
        m_Hittable.OnDeath += OnDeath;
    }

    protected override void OnDestroy()
    {
        if (m_Hittable != null)
            m_Hittable.OnDeath -= OnDeath;
    }

    private void OnDeath()
    {
        // The target is about to be switched off, which would end a routine of its own.
        if (SceneManager.Instance is not { } host)
            return;
        if (m_Routine is not null)
            host.StopCoroutine(m_Routine);
        m_Routine = host.StartCoroutine(Revive());
    }

    private IEnumerator Revive()
    {
        yield return new WaitForSeconds(m_TimeToRevive);
        m_Routine = null;
        if (m_Hittable != null)
            m_Hittable.GameObject.SetActive(true);
    }
}
