using System.Numerics;
using Avez.Engine;
using Avez.Engine.Audio;
using Avez.Engine.Content;
using SceneFlow;

/// <summary>
/// Plays one of a list of ambient sounds at a fixed interval, the first on the first frame; optionally each at a
/// random spot around the player, on the level of the player's feet, between the two distances away.
/// </summary>
[ContentType]
public class PlayRandomAmbientSound : Behaviour
{
    public string[] m_AmbientSounds = [];
    public float m_PlayTimer = 10f;
    public bool m_Randomize3DPosition;
    public float m_MinDistance = 5f;
    public float m_MaxDistance = 20f;
    [NonSerialized] public float m_CurrentTimer;

    protected override void Update()
    {
        m_CurrentTimer -= Time.DeltaTime;
        if (m_CurrentTimer >= 0f)
            return;
        m_CurrentTimer = m_PlayTimer;
        if (m_AmbientSounds.Length == 0)
            return;
        var position = Vector3.Zero;
        if (m_Randomize3DPosition)
        {
            var player = SceneManager.Instance?.Player;
            var centre = player != null ? player.Transform.Position : Vector3.Zero;
            // Around the player in the horizontal plane: a sound in the vertical plane would come from under the ground.
            var u = Rng.InsideUnitCircle;
            var d = Rng.Range(m_MinDistance, m_MaxDistance);
            position = centre + new Vector3(u.X * d, 0f, u.Y * d);
        }
        var sound = m_AmbientSounds[Rng.Range(0, m_AmbientSounds.Length)];
        if (!string.IsNullOrEmpty(sound))
            AudioSystem.Current.PlayAtPoint(sound, position);
    }
}
