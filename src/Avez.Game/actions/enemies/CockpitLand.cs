/*
 * Does its setup in OnEnter and leaves the motion to one tween sequence, with no per-frame code.
 * The player's transform carries the height and the cockpit's carries the pitch, so the two are
 * tweened side by side. Cockpit control stays off from entry until the sequence completes, and
 * that callback also finishes the action.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Scripting;
using Avez.Engine.Tweening;
using Player;
using Player.Cockpit;

/// <summary>
/// The vehicle's landing: the player is lifted 3 units and tipped back at once, then after the delay drops nose
/// down to just below the landing point and settles level on it (1.2 s). The pitches turn about the cockpit's own
/// right axis, whichever way it faces.
/// </summary>
[Serializable, ContentType]
public sealed class CockpitLand : FsmAction
{
    public FsmFloat m_Delay = new();
    [NonSerialized] private CockpitController? m_Cockpit;
    [NonSerialized] private PlayerManager? m_Player;
    [NonSerialized] private Vector3 m_PlayerPosition;
    [NonSerialized] private Quaternion m_CockpitRotation;
    [NonSerialized] private Sequence? m_AnimSequence;

    public override void OnEnter()
    {
        // Has to come before the poses are read below: a landing still in progress would otherwise
        // have its mid-air pose taken as the landing point.
        if (m_AnimSequence is { IsActive: true } running)
            running.Complete();
        m_Player = PlayerManager.instance;
        m_Cockpit = m_Player?.Cockpit;
        if (m_Player == null || m_Cockpit == null)
        {
            Debug.LogError("CockpitLand: " + (m_Player == null ? "there is no player" : "the player has no cockpit") + ".");
            Finish();
            return;
        }
        var cockpit = m_Cockpit;
        var root = cockpit.transform;
        var player = m_Player.Transform;
        cockpit.Controlling = false;
        m_PlayerPosition = player.Position;
        m_CockpitRotation = root.Rotation;
        // The callback captures these locals rather than the fields, so a later visit that
        // overwrites the fields cannot change where this landing ends.
        var landing = m_PlayerPosition;
        var level = m_CockpitRotation;

        player.Position = landing + player.Up * 3f;
        root.Rotation = Rotations.AngleAxis(-9f, root.Right) * level;
        var tipped = root.Rotation;
        // Turning about the right axis leaves that axis unchanged, so the pitches simply add: -9
        // and then 35 degrees leaves the nose 26 degrees from level.
        var noseDown = Rotations.AngleAxis(35f, root.Right) * tipped;

        var sequence = Tween.Sequence();
        sequence.Insert(0f, root.TweenRotation(noseDown, 0.5f).SetEase(Ease.InCirc));
        sequence.Insert(0f, player.TweenPosition(landing + new Vector3(0f, -0.03f, 0f), 0.5f).SetEase(Ease.InCirc));
        sequence.Insert(0.5f, root.TweenRotation(level, 0.7f).SetEase(Ease.OutCirc));
        sequence.Insert(0.5f, player.TweenPosition(landing, 0.7f).SetEase(Ease.OutCirc));
        // The lifted, tipped pose was set directly above, so it holds through the delay; a
        // negative delay counts as none.
        sequence.SetDelay(MathF.Max(0f, m_Delay.Value));
        sequence.OnComplete(() =>
        {
            if (player != null)
                player.Position = landing;
            if (root != null)
                root.Rotation = level;
            if (cockpit != null)
                cockpit.Controlling = true;
            Finish();
        });
        m_AnimSequence = sequence;
    }
}
