using System.Collections;
using Avez.Engine;
using Avez.Engine.Animation;
using Avez.Engine.Content;
using Avez.Engine.UI;

namespace SceneFlow;

/// <summary>The loading scene's component: loads its target, sweeps the busy bar while it waits, plays the hide animation and switches.</summary>
[ContentType]
public class VovovAvezReloader : Behaviour
{
    /// <summary>Seconds between the target being ready and the switch, for the hide animation.</summary>
    public const float HoldSeconds = 2f;

    [ContentSceneName]
    public string m_SceneToLoad = "";
    public Animator? m_AnimatorLoader;
    public Image? m_LoadingBar;

    protected override void Start() => StartCoroutine(Load());

    private IEnumerator Load()
    {
        var operation = Scenes.LoadAsync(m_SceneToLoad);
        if (operation is null)
        {
            Debug.LogError("The loading scene cannot load " + m_SceneToLoad + ".");
            yield break;
        }
        operation.AllowSceneActivation = false;
        var segment = m_LoadingBar?.GetComponent<RectTransform>();
        var started = Time.UnscaledTime;
        var releaseAt = float.PositiveInfinity;
        while (!operation.IsDone)
        {
            if (segment != null)
                UI.LoadingSweep.Place(segment, Time.UnscaledTime - started);
            if (float.IsPositiveInfinity(releaseAt) && MathF.Abs(operation.Progress - 0.9f) < 1e-4f)
            {
                // Ready: the hide animation plays, and the bar keeps sweeping until the switch.
                m_AnimatorLoader?.SetTrigger("Hide");
                releaseAt = Time.UnscaledTime + HoldSeconds;
            }
            if (Time.UnscaledTime >= releaseAt)
                operation.AllowSceneActivation = true;
            yield return null;
        }
    }
}
