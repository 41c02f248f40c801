using System.Collections;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Tweening;
using Avez.Engine.UI;
using SceneFlow;

namespace UI;

/// <summary>The window that loads another scene in the background, fills a bar, and switches two seconds after the load is ready.</summary>
[ContentType]
public class UILevelLoader : UIWindowBase
{
    private static readonly WaitForSeconds s_hold = new(2f);

    public Image? m_LoadingBar;

    public void Show(string levelToLoad)
    {
        Show();
        SceneManager.Instance?.UIManager?.FadeScreen?.FadeToBlack(1f);
        if (IsActiveAndEnabled)
            StartCoroutine(LoadDelayed(levelToLoad));
        else
            Debug.LogError("The level loader window is switched off; " + levelToLoad + " is not loaded.");
    }

    public IEnumerator LoadDelayed(string sceneToLoad)
    {
        var operation = Scenes.LoadAsync(sceneToLoad);
        if (operation is null)
        {
            Debug.LogError("The level loader cannot load the scene " + sceneToLoad + ".");
            Hide();
            yield break;
        }
        operation.AllowSceneActivation = false;
        var released = false;
        while (!operation.IsDone)
        {
            if (m_LoadingBar != null)
                m_LoadingBar.FillAmount = Mathf.Lerp(m_LoadingBar.FillAmount, operation.Progress, Time.DeltaTime * 10f);
            if (!released && MathF.Abs(operation.Progress - 0.9f) < 1e-4f)
            {
                released = true;
                if (m_LoadingBar != null)
                {
                    var bar = m_LoadingBar;
                    bar.FillAmount = 0.9f;
                    Tween.To(() => bar.FillAmount, v => bar.FillAmount = v, 1f, 0.5f).SetEase(Ease.OutSine).SetTarget(bar);
                }
                yield return s_hold;
                operation.AllowSceneActivation = true;
                Hide();
            }
            yield return null;
        }
    }
}
