using System.Numerics;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Tweening;
using Avez.Engine.UI;
using Player;
using SceneFlow;

namespace UI;

/// <summary>
/// The duel's stroke arrow: shown for every stroke, pointing the way to slash (0 = up, clockwise), either following
/// an anchor in the world or a fixed distance in front of the eyes, always facing the camera and keeping its apparent
/// size. A countdown image empties over the stroke's time, and a strength gauge and a glow fill as the swing gains
/// strength. Everything but the hide animation runs in real time, so the duel's slow motion does not slow it.
/// </summary>
[ContentType]
public class UIWindowDuelArrow : UIWindowBase, IContentValidated
{
    public const float ARROW_LERP_POSITION = 15.0f;
    private const float SHOW_SECONDS = 0.1f;
    private const float HIDE_SECONDS = 0.2f;

    public Transform? m_ArrowTransform;
    public Image? m_ArrowFillImage;
    public Image? m_ArrowScanImage;
    public Image? m_ArrowStrengthFeedbackImage;
    public float m_DuelArrowDefaultDistance = 5f;
    public float m_DuelArrowDefaultScale = 0.5f;
    [NonSerialized] private float m_Timer;
    [NonSerialized] private float m_Duration = 1f;
    [NonSerialized] private float m_Strength;
    [NonSerialized] private float m_StrengthCurrent;
    [NonSerialized] private bool m_IsCounting;
    [NonSerialized] private Transform? m_CameraTransform;
    [NonSerialized] private Transform? m_ArrowPositionReference;
    [NonSerialized] private Vector3 currentPosition;
    [NonSerialized] private int m_Angle;
    [NonSerialized] private Tween? m_ScaleTween;

    public float Duration => m_Duration;

    public int Angle => m_Angle;

    public bool IsCounting => m_IsCounting;

    public float StrengthShown => m_StrengthCurrent;

    /// <summary>The arrow is rotated and scaled in and out; without it nothing shows the stroke.</summary>
    public void ValidateContent(IContentProblems problems)
    {
        ArgumentNullException.ThrowIfNull(problems);
        if (m_ArrowTransform == null)
            problems.Report(nameof(m_ArrowTransform), "the duel arrow window has no arrow graphic to point the stroke's way");
        if (!(m_DuelArrowDefaultDistance > 0f) || float.IsInfinity(m_DuelArrowDefaultDistance))
            problems.Report(nameof(m_DuelArrowDefaultDistance), $"the arrow's distance in front of the camera must be positive, found {m_DuelArrowDefaultDistance}");
        if (!(m_DuelArrowDefaultScale > 0f) || float.IsInfinity(m_DuelArrowDefaultScale))
            problems.Report(nameof(m_DuelArrowDefaultScale), $"the arrow's scale per unit of distance must be positive, found {m_DuelArrowDefaultScale}");
    }

    /// <summary>Switched on by <see cref="Show()"/> itself; switching on does not start a second show.</summary>
    protected override void OnEnable()
    {
    }

    /// <summary>Shows the arrow for one stroke of <paramref name="duration"/> real seconds, pointing at <paramref name="angle"/>.</summary>
    public void Show(float duration, int angle, Transform? transformToFollow)
    {
        m_Duration = duration;
        m_Angle = angle;
        m_Strength = 0f;
        m_StrengthCurrent = 0f;
        if (m_ArrowStrengthFeedbackImage != null)
            m_ArrowStrengthFeedbackImage.FillAmount = 0f;
        SetScanOpacity(0f);
        m_ArrowPositionReference = transformToFollow != null ? transformToFollow : null;
        var player = SceneManager.Instance?.Player ?? PlayerManager.instance;
        // Without a player (a test scene) the arrow faces the main camera.
        m_CameraTransform = player?.Camera?.CameraTransform ?? Avez.Engine.Rendering.Camera.Main?.Transform;
        if (m_ArrowTransform != null)
            m_ArrowTransform.LocalRotation = Rotations.Euler(0f, 0f, -angle);
        if (m_ArrowPositionReference == null)
        {
            if (m_CameraTransform != null)
                SetArrowPosition(m_CameraTransform.Position + m_CameraTransform.Forward * m_DuelArrowDefaultDistance, false);
        }
        else
        {
            currentPosition = m_ArrowPositionReference.Position;
        }
        Show();
    }

    /// <summary>Restarts the countdown and grows the arrow in over 0.1 real seconds. No "Show" trigger: the arrow animates itself.</summary>
    public override void Show()
    {
        m_Timer = 0f;
        FillImage(1f);
        if (!GameObject.ActiveSelf)
            GameObject.SetActive(true);
        m_ScaleTween?.Kill();
        if (m_ArrowTransform != null)
        {
            m_ArrowTransform.LocalScale = Vector3.Zero;
            m_ScaleTween = m_ArrowTransform.TweenScale(1f, SHOW_SECONDS).SetIgnoreTimeScale();
        }
        m_IsCounting = true;
    }

    public void SetStrength(float strength) => m_Strength = strength;

    /// <summary>Shrinks the arrow over 0.2 s of game time, then switches the window off. A show in between cancels it.</summary>
    public override void Hide()
    {
        m_IsCounting = false;
        if (!GameObject.ActiveSelf)
            return;
        m_ScaleTween?.Kill();
        if (m_ArrowTransform == null)
        {
            HideCompleted();
            return;
        }
        m_ScaleTween = m_ArrowTransform.TweenScale(0f, HIDE_SECONDS).OnComplete(HideCompleted);
    }

    public void HideCompleted()
    {
        m_ScaleTween = null;
        GameObject.SetActive(false);
    }

    public void SetArrowPosition(Vector3 position, bool doLerp)
    {
        if (doLerp)
            position = Vector3.Lerp(currentPosition, position, MathF.Min(Time.UnscaledDeltaTime * ARROW_LERP_POSITION, 1f));
        currentPosition = position;
        Transform.Position = position;
        if (m_CameraTransform == null)
            return;
        var cameraPosition = m_CameraTransform.Position;
        Transform.LocalScale = new Vector3(Vector3.Distance(position, cameraPosition) * m_DuelArrowDefaultScale);
        // Faces the camera the way every world panel does: its front, where canvas x is the viewer's right, towards the eye.
        var away = position - cameraPosition;
        if (away.LengthSquared() > 1e-8f)
            Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(away), m_CameraTransform.Up);
    }

    public void FillImage(float amount)
    {
        if (m_ArrowFillImage != null)
            m_ArrowFillImage.FillAmount = Math.Clamp(amount, 0f, 1f);
    }

    protected override void LateUpdate()
    {
        if (m_ArrowPositionReference != null)
            SetArrowPosition(m_ArrowPositionReference.Position, true);
        if (!m_IsCounting)
            return;
        m_Timer += Time.UnscaledDeltaTime;
        FillImage(1f - m_Timer / m_Duration);
        if (m_Timer > m_Duration)
        {
            FillImage(0f);
            m_IsCounting = false;
            Hide();
        }
        var t = MathF.Min(Time.UnscaledDeltaTime * ARROW_LERP_POSITION, 1f);
        m_StrengthCurrent += (m_Strength - m_StrengthCurrent) * t;
        if (m_ArrowStrengthFeedbackImage != null)
            m_ArrowStrengthFeedbackImage.FillAmount = m_StrengthCurrent;
        SetScanOpacity(m_StrengthCurrent * 0.5f);
    }

    private void SetScanOpacity(float alpha)
    {
        if (m_ArrowScanImage == null)
            return;
        var color = m_ArrowScanImage.Color;
        m_ArrowScanImage.Color = new Color(color.R, color.G, color.B, alpha);
    }
}
