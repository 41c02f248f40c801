/*
 * Runs as a chain of callbacks that starts when the show animation reaches its completed state and
 * calls ShowComplete. That step reads the stored best, saves a higher score and starts the
 * count-up, whose end picks the new-best or plain ending. Both endings meet in ScoreCompleted,
 * which starts the coroutine that hides the window and loads the scene. The score and the previous
 * best are kept in fields, so the later steps judge by the same two numbers.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Storage;
using Avez.Engine.Tweening;
using Avez.Engine.UI;
using SceneFlow;

namespace UI;

/// <summary>
/// The end-of-run window: the player's score counts up next to the best score kept on the device; a new best is
/// stored (rounded up) and takes the best-score place; then the window hides and the game reloads.
/// </summary>
[ContentType]
public class UIWindowRanking : UIWindowBase
{
    public const float INITIAL_SCORE = 50f;
    public const string HighScoreKey = "highscore";
    private static readonly WaitForSeconds s_hideWait = new(2f);

    public Text? m_TextHighScore;
    public Text? m_TextHighScoreResult;
    public Text? m_TextYourScore;
    public Text? m_TextYourScoreResult;
    /// <summary>
    /// Seconds the finished result stays up before hiding; the count-up has its own fixed five
    /// seconds.
    /// </summary>
    public float m_ScoreShowDuration = 5f;
    public string m_SceneDummyReload = "";
    [NonSerialized] private float m_MyScore;
    [NonSerialized] private float m_HighScore;
    [NonSerialized] private bool m_NewHighscore;

    public bool NewHighscore => m_NewHighscore;

    public override void Show() => base.Show();

    public override void ShowComplete()
    {
        m_HighScore = PlayerPrefs.GetInt(HighScoreKey, (int)INITIAL_SCORE);
        SetText(m_TextYourScoreResult, "0");
        SetText(m_TextHighScoreResult, m_HighScore.ToString("0", CultureInfo.InvariantCulture));
        m_MyScore = SceneManager.Instance?.Player?.Score.ScoreValue ?? 0f;
        // A tie is not a new best. Rounding up keeps the stored integer at or above the score:
        // 72.3 is saved as 73, so a later 72.8 does not beat it. m_HighScore keeps the old best,
        // which ScoreCountingComplete compares against again.
        if (m_MyScore > m_HighScore)
        {
            PlayerPrefs.SetInt(HighScoreKey, (int)MathF.Ceiling(m_MyScore));
            PlayerPrefs.Save();
        }
        var shown = 0f;
        Tween.To(() => shown, v =>
            {
                shown = v;
                SetText(m_TextYourScoreResult, MathF.Round(v).ToString("0", CultureInfo.InvariantCulture));
            }, m_MyScore, 5f)
            .SetEase(Ease.Linear)
            .SetTarget(this)
            .OnComplete(ScoreCountingComplete);
    }

    public void ScoreCountingComplete()
    {
        if (m_MyScore > m_HighScore)
        {
            m_TextYourScoreResult?.Transform.TweenScale(1.5f, 1f).SetEase(Ease.OutElastic);
            m_TextYourScore?.Transform.TweenScale(0f, 0.2f).SetDelay(1f);
            m_TextHighScoreResult?.Transform.TweenScale(0f, 0.2f).SetDelay(1f);
            if (m_TextYourScoreResult != null)
            {
                var t = m_TextYourScoreResult.Transform;
                t.TweenLocalPositionY(t.LocalPosition.Y + 10f, 0.5f).SetDelay(1f).SetEase(Ease.OutBounce);
            }
            // ScoreCompleted must run once the labels have moved: the title's tween ends after 1 s
            // delay plus 0.5 s movement, and the fallback call waits the same 1.5 s when a label
            // is missing.
            if (m_TextHighScore != null && m_TextYourScore != null)
            {
                var t = m_TextHighScore.Transform;
                t.TweenLocalPositionY(m_TextYourScore.Transform.LocalPosition.Y + 10f, 0.5f).SetDelay(1f).SetEase(Ease.OutBounce)
                    .OnComplete(ScoreCompleted);
            }
            else
            {
                Tween.DelayedCall(1.5f, ScoreCompleted);
            }
            // Set before the delayed ScoreCompleted reads it to recolour the title.
            m_NewHighscore = true;
        }
        else
        {
            m_TextYourScoreResult?.Transform.TweenScale(1.2f, 1f).SetEase(Ease.OutElastic);
            ScoreCompleted();
        }
    }

    public void ScoreCompleted()
    {
        if (m_NewHighscore && m_TextHighScore != null && m_TextYourScore != null)
            m_TextHighScore.Color = m_TextYourScore.Color;
        // The coroutine needs an active, enabled window; otherwise no reload is started.
        if (IsActiveAndEnabled)
            StartCoroutine(ReloadGame());
    }

    public IEnumerator ReloadGame()
    {
        yield return new WaitForSeconds(m_ScoreShowDuration);
        Hide();
        yield return s_hideWait;
        SceneManager.Instance?.KillSystems();
        if (!Scenes.Load(m_SceneDummyReload))
            Debug.LogError("The ranking window cannot reload the scene " + m_SceneDummyReload + ".");
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null)
            text.Value = value;
    }
}
