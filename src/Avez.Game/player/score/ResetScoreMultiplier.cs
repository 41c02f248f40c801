/*
 * Ties the OnHit event of the Hittable on its own object to the player's score, subscribing in
 * Awake and unsubscribing in OnDestroy.
 */
using Avez.Engine;
using Avez.Engine.Content;
using Gun;
using SceneFlow;

namespace Player.Score;

/// <summary>Sets the player's score multiplier back to 1 whenever what stands for the player is hit.</summary>
[ContentType]
public class ResetScoreMultiplier : Behaviour
{
    [NonSerialized] private Hittable? m_Hittable;

    protected override void Awake()
    {
        m_Hittable = GetComponent<Hittable>();
        if (m_Hittable is null)
        {
            Debug.LogError("A ResetScoreMultiplier needs a Hittable on the same object: " + Name);
            return;
        }
        m_Hittable.OnHit += ResetScore;
    }

    protected override void OnDestroy()
    {
        // Still null if Awake found no Hittable, in which case nothing was subscribed.
        if (m_Hittable != null)
            m_Hittable.OnHit -= ResetScore;
    }

    /// <summary>
    /// Also clears the kill count towards the next multiplier step.
    /// </summary>
    public void ResetScore() => SceneManager.Instance?.Player?.Score.ResetMultiplier();
}
