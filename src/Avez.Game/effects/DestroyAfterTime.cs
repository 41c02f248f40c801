using System.Collections;
using Avez.Engine;
using Avez.Engine.Content;
using QuarlFramework.Core.ObjectPooling;
using SceneFlow;

/// <summary>Returns a pooled effect to its pool a fixed time after it was taken, then tells whoever spawned it, once.</summary>
[ContentType]
public class DestroyAfterTime : Behaviour
{
    [NonSerialized] public Action? m_Action;
    public float m_Time = 1f;
    [NonSerialized] private PooledObject? m_Pooled;
    [NonSerialized] private WaitForSeconds? m_Wait;

    protected override void Awake() => m_Pooled = GetComponent<PooledObject>();

    protected override void OnEnable()
    {
        m_Wait ??= new WaitForSeconds(m_Time);
        m_Wait.Seconds = m_Time;
        StartCoroutine(DestroyRoutine(m_Wait));
    }

    private IEnumerator DestroyRoutine(WaitForSeconds wait)
    {
        yield return wait;
        if (m_Pooled != null)
            SceneManager.Instance?.Pool?.DestroyPooledObject(m_Pooled);
        var action = m_Action;
        m_Action = null;
        action?.Invoke();
    }
}
