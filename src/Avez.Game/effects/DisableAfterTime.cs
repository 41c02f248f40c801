using System.Collections;
using Avez.Engine;
using Avez.Engine.Content;

/// <summary>Switches its object off a fixed time after it was switched on.</summary>
[ContentType]
public class DisableAfterTime : Behaviour
{
    public float m_Time = 1f;
    [NonSerialized] private Coroutine? m_Routine;

    protected override void OnEnable() => m_Routine = StartCoroutine(DisableRoutine());

    private IEnumerator DisableRoutine()
    {
        yield return new WaitForSeconds(m_Time);
        m_Routine = null;
        GameObject.SetActive(false);
    }
}
