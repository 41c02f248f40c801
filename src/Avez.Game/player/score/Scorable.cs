/*
 * Ties the OnDeath event of the Hittable on its own object to the player's score, from Awake until
 * OnDestroy.
 */
using Avez.Engine;
using Avez.Engine.Content;
using Gun;
using SceneFlow;

namespace Player.Score;

/// <summary>Scores its points for the player when its target dies.</summary>
[ContentType]
public class Scorable : Behaviour
{
    /// <summary>
    /// Base value, before the multiplier: 50 points at multiplier 3 add 150 to the score.
    /// </summary>
    public float m_Points;
    [NonSerialized] private Hittable? m_Hittable;

    protected override void Awake()
    {
        m_Hittable = GetComponent<Hittable>();
        if (m_Hittable is null)
        {
            Debug.LogError("A Scorable needs a Hittable on the same object: " + Name);
            return;
        }
        m_Hittable.OnDeath += AddScore;
    }

    protected override void OnDestroy()
    {
        if (m_Hittable != null)
            m_Hittable.OnDeath -= AddScore;
    }

    public void AddScore() => SceneManager.Instance?.Player?.Score.AddScore(m_Points);
}
