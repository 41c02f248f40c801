/*
 * Opens its window, starts the fade to black and runs LoadDelayed, which watches the load frame by
 * frame. The window hides itself when it allows the switch, or at once when the load cannot start.
 */
using System.Collections;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.UI;
using SceneFlow;

namespace UI;

/// <summary>The window that loads another scene, sweeps its busy bar, and switches two seconds after the load is ready.</summary>
[ContentType]
public class UILevelLoader : UIWindowBase
{
    /// <summary>Seconds between the scene being ready and the switch.</summary>
    public const float HoldSeconds = 2f;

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
        // Activation is held back before the first wait, so the scene cannot switch on its own;
        // the loop takes a progress of 0.9 as ready.
        operation.AllowSceneActivation = false;
        var segment = m_LoadingBar?.GetComponent<RectTransform>();
        // Unscaled time keeps the sweep and the hold at their real length while the game runs in
        // slow motion.
        var started = Time.UnscaledTime;
        // Infinity stands for not ready yet, so the release test cannot pass. If the load is ready
        // at 10 seconds, this becomes 12 and is not set again.
        var releaseAt = float.PositiveInfinity;
        while (!operation.IsDone)
        {
            if (segment != null)
                LoadingSweep.Place(segment, Time.UnscaledTime - started);
            if (float.IsPositiveInfinity(releaseAt) && MathF.Abs(operation.Progress - 0.9f) < 1e-4f)
                releaseAt = Time.UnscaledTime + HoldSeconds;
            // Testing the flag as well makes the release and Hide run once, though the loop may go
            // on for more frames until the load is done.
            if (Time.UnscaledTime >= releaseAt && !operation.AllowSceneActivation)
            {
                operation.AllowSceneActivation = true;
                Hide();
            }
            yield return null;
        }
    }
}
