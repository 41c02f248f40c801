using System.Numerics;
using Avez.Engine;
using Avez.Engine.Audio;
using Avez.Engine.Content;
using Avez.Engine.Scripting;
using Avez.Engine.Tweening;
using Player;
using Player.Cockpit;

/// <summary>
/// The vehicle's take-off: the cockpit dips and tips back, shakes, rises and pitches forward over 2.1 s with its
/// sound, then is put back exactly where and how it was, following the head again. The pitches turn about the
/// cockpit's own right axis, so they are pitches whichever way the vehicle faces.
/// </summary>
[Serializable, ContentType]
public sealed class CockpitJump : FsmAction
{
    public const string SOUND_JUMP = "AutoMainJump";

    [NonSerialized] private CockpitController? m_Cockpit;
    [NonSerialized] private Vector3 m_CockpitPosition;
    [NonSerialized] private Quaternion m_CockpitRotation;
    [NonSerialized] private Sequence? m_AnimSequence;

    public override void OnEnter()
    {
        // A jump still flying from an earlier visit lands first, so two never pull at the cockpit.
        if (m_AnimSequence is { IsActive: true } running)
            running.Complete();
        m_Cockpit = PlayerManager.instance?.Cockpit;
        if (m_Cockpit == null)
        {
            Debug.LogError("CockpitJump: the player has no cockpit.");
            Finish();
            return;
        }
        var cockpit = m_Cockpit;
        var root = cockpit.transform;
        cockpit.Controlling = false;
        m_CockpitPosition = root.Position;
        m_CockpitRotation = root.Rotation;
        var right = root.Right;
        var noseUp = Rotations.AngleAxis(-7f, right) * m_CockpitRotation;
        var noseDown = Rotations.AngleAxis(35f, right) * m_CockpitRotation;
        var local = root.LocalPosition;
        var sequence = Tween.Sequence();
        sequence.Insert(0f, root.TweenRotation(noseUp, 0.1f).SetEase(Ease.InCirc));
        sequence.Insert(0f, root.TweenLocalPosition(local + new Vector3(0f, -0.07f, 0f), 0.1f).SetEase(Ease.InCirc));
        sequence.Insert(0.1f, root.TweenShakePosition(2f, 0.01f, 10, 90f, false, true));
        sequence.Insert(0.1f, root.TweenLocalPosition(local + new Vector3(0f, 0.7f, 0f), 0.3f).SetEase(Ease.InCirc));
        sequence.Insert(1.1f, root.TweenRotation(noseDown, 0.3f).SetEase(Ease.InCirc));
        var position = m_CockpitPosition;
        var rotation = m_CockpitRotation;
        sequence.OnComplete(() =>
        {
            if (root != null)
                root.SetPositionAndRotation(position, rotation);
            if (cockpit != null)
                cockpit.Controlling = true;
            Finish();
        });
        m_AnimSequence = sequence;
        AudioSystem.Current.Play(SOUND_JUMP);
    }
}
