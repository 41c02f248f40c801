/*
 * Drives one icon from set-up to selection. Init builds a holder under this object and hangs a
 * copy of the icon template in it; Show and Hide switch that holder and the state. Show also runs
 * UpdateWaypointOrientation, which ends in FinishOrientation to reset the animator. Update works
 * only while the state is not Disabled: it measures the view angle, sets the animator's flags and
 * writes the state that WaypointManager reads when the trigger goes down.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Animation;
using Avez.Engine.Content;
using SceneFlow;

namespace Navigation;

/// <summary>
/// A waypoint or interaction: a floating icon that faces the player and keeps its size on screen. While shown it
/// measures every frame how far the view is turned from it; within the opening angle the icon opens, and with the
/// reticle over the icon the item is <see cref="WaypointState.Selected"/>.
/// </summary>
public abstract class WaypointBase : Behaviour
{
    public enum WaypointState
    {
        Disabled = 0,
        Enabled = 1,
        Selected = 2,
    }

    public const string PARAM_SELECTION_OPEN = "SelectionOpen";
    public const string PARAM_SELECTION_OVER = "SelectionOver";
    public const string TRIGGER_SELECTION_CONFIRM = "SelectionConfirm";

    /// <summary>Localization term of the short label shown over the icon ("" for none).</summary>
    public string m_Label = "";

    [NonSerialized] protected Animator? m_Animator;
    [NonSerialized] protected Transform? m_IconHolder;
    [NonSerialized] protected Transform? m_CameraTransform;
    [NonSerialized] protected float m_PlayerAngle;
    [NonSerialized] protected WaypointUIController? m_WaypointInstance;
    [NonSerialized] protected WaypointState m_State = WaypointState.Disabled;

    public float PlayerAngle => m_PlayerAngle;

    public Animator? Animator => m_Animator;

    /// <summary>
    /// WaypointManager sets Disabled when an item is chosen: Update then stops, so it cannot write
    /// Selected again, while the holder stays active for the confirm trigger.
    /// </summary>
    public WaypointState State
    {
        get => m_State;
        set => m_State = value;
    }

    /// <summary>The icon copy, after <see cref="Init"/>.</summary>
    public WaypointUIController? Icon => m_WaypointInstance;

    public Transform? IconHolder => m_IconHolder;

    public virtual void Init()
    {
        // Unit scale here keeps the result of GetWorkingScale from being multiplied by a scale set
        // on this object.
        Transform.LocalScale = Vector3.One;
        var holder = new GameObject("WaypointHolder");
        holder.Transform.SetParent(Transform, false);
        holder.Transform.LocalPosition = Vector3.Zero;
        m_IconHolder = holder.Transform;
        var scene = SceneManager.Instance;
        if (m_WaypointInstance == null)
            m_WaypointInstance = scene?.UIManager?.WaypointTemplate;
        if (m_WaypointInstance != null)
        {
            var copy = Instantiate(m_WaypointInstance.GameObject, m_IconHolder);
            copy.SetActive(true);
            copy.Transform.LocalPosition = Vector3.Zero;
            // The half turn makes the copy face opposite to the holder, whose forward axis LookAt
            // points at the camera.
            copy.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            // From here the field holds the copy, not the shared template, so the label and later
            // scaling touch this item only.
            m_WaypointInstance = copy.GetComponent<WaypointUIController>();
            m_Animator = copy.GetComponent<Animator>();
            m_WaypointInstance?.m_Label?.SetTerm(m_Label);
        }
        else
        {
            Debug.LogError("[Waypoint] There is no icon template for " + GameObject.Name + ".");
        }
        m_CameraTransform = scene?.Player?.Camera?.CameraTransform;
    }

    /// <summary>The icon's size: its distance from the camera times the template's size per unit.</summary>
    protected float GetWorkingScale()
    {
        // Without a camera the size is used as it stands. With one, size 0.5 gives 2 at distance 4
        // and 4 at distance 8, so the icon looks equally large.
        if (m_CameraTransform == null)
            return m_WaypointInstance?.m_WaypointSize ?? 1f;
        return Vector3.Distance(Transform.Position, m_CameraTransform.Position) * (m_WaypointInstance?.m_WaypointSize ?? 1f);
    }

    /// <summary>Scales the holder and turns it to look at the camera.</summary>
    public virtual void UpdateWaypointOrientation()
    {
        if (m_IconHolder == null)
            return;
        var s = GetWorkingScale();
        m_IconHolder.LocalScale = new Vector3(s);
        if (m_CameraTransform != null)
            m_IconHolder.LookAt(m_CameraTransform.Position);
        FinishOrientation();
    }

    protected void FinishOrientation()
    {
        m_IconHolder?.GameObject.SetActive(true);
        if (m_Animator != null && m_Animator.IsInitialized)
        {
            m_Animator.ResetTrigger(TRIGGER_SELECTION_CONFIRM);
            m_Animator.Rebind();
        }
    }

    public virtual void Show()
    {
        m_State = WaypointState.Enabled;
        m_IconHolder?.GameObject.SetActive(true);
        UpdateWaypointOrientation();
    }

    public virtual void Hide()
    {
        m_State = WaypointState.Disabled;
        m_Animator?.StopPlayback();
        m_IconHolder?.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (m_State == WaypointState.Disabled || m_Animator == null || !m_Animator.IsInitialized)
            return;
        if (m_CameraTransform == null || m_IconHolder == null || m_WaypointInstance == null)
            return;
        var forward = m_CameraTransform.Forward;
        // The last orientation pass pointed the holder's forward at the camera, so its negative is
        // the direction from the camera to the icon.
        var toIcon = -m_IconHolder.Forward;
        var up = m_CameraTransform.Up;
        // The angle is signed about the camera's up axis, in degrees: forward (0,0,1), up (0,1,0)
        // and icon direction (1,0,0) give atan2(1, 0), or 90. An offset purely up or down gives 0
        // while the icon is in front.
        m_PlayerAngle = MathF.Atan2(Vector3.Dot(up, Vector3.Cross(forward, toIcon)), Vector3.Dot(forward, toIcon)) * 57.29578f;
        var open = MathF.Abs(m_PlayerAngle) < m_WaypointInstance.m_AngleToOpen;
        m_Animator.SetBool(PARAM_SELECTION_OPEN, open);
        if (!open)
            return;
        var player = SceneManager.Instance?.Player;
        var camera = player?.Camera;
        var reticle = player?.Reticle;
        if (camera is null || reticle is null)
            return;
        // Depth plays no part, and the radius is in the units of these screen positions. With
        // radius 1, distance 0.8 selects and exactly 1 does not.
        var icon = camera.GetScreenPosition(m_IconHolder.Position);
        var point = reticle.ScreenPosition;
        var distance = Vector2.Distance(new Vector2(icon.X, icon.Y), new Vector2(point.X, point.Y));
        var over = distance < m_WaypointInstance.m_OverAreaRadius;
        m_Animator.SetBool(PARAM_SELECTION_OVER, over);
        m_State = over ? WaypointState.Selected : WaypointState.Enabled;
    }
}
