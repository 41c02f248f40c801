using System.Collections;
using Avez.Engine;
using Avez.Engine.Animation;
using Avez.Engine.Content;
using Avez.Engine.Tweening;
using Avez.Engine.UI;

namespace SceneFlow;

/// <summary>The loading scene's component: loads its target in the background, fills a bar, plays the hide animation and switches.</summary>
[ContentType]
public class VovovAvezReloader : Behaviour
{
    private static readonly WaitForSeconds s_hold = new(2f);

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
        var released = false;
        while (!operation.IsDone)
        {
            if (m_LoadingBar != null)
                m_LoadingBar.FillAmount += (operation.Progress - m_LoadingBar.FillAmount) * MathF.Min(1f, Time.DeltaTime * 10f);
            if (!released && MathF.Abs(operation.Progress - 0.9f) < 1e-4f)
            {
                released = true;
                if (m_LoadingBar != null)
                {
                    var bar = m_LoadingBar;
                    bar.FillAmount = 0.9f;
                    Tween.To(() => bar.FillAmount, v => bar.FillAmount = v, 1f, 0.5f).SetEase(Ease.OutSine).SetTarget(bar);
                }
                m_AnimatorLoader?.SetTrigger("Hide");
                yield return s_hold;
                operation.AllowSceneActivation = true;
            }
            yield return null;
        }
    }
}
