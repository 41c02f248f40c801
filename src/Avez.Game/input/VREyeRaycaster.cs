using System.Numerics;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Physics;

namespace VRInteraction;

/// <summary>
/// Casts the pointing ray once a frame (the camera controller calls <see cref="Raycast"/>), tells interactive
/// items when the ray enters and leaves them, forwards the player's clicks and trigger presses to the item under
/// the ray, places the reticle on whatever the ray hits and keeps the last hit for the gun and other readers.
/// </summary>
[ContentType]
public class VREyeRaycaster : Behaviour, IContentValidated
{
    /// <summary>After every raycast that hits something.</summary>
    public event Action<RaycastHit>? OnRaycasthit;

    /// <summary>Layers the ray ignores.</summary>
    public LayerMask m_ExclusionLayers;
    public VRReticle? m_Reticle;
    public VRInput? m_VrInput;
    public float m_RayLength = 500f;
    [NonSerialized] private VRInteractiveItem? m_CurrentInteractible;
    [NonSerialized] private VRInteractiveItem? m_LastInteractible;
    [NonSerialized] private RaycastHit m_CurrentHit;
    [NonSerialized] private VRInput? m_SubscribedInput;

    /// <summary>The last raycast's hit; after a miss, the empty hit (no collider, zero point and distance).</summary>
    public RaycastHit CurrentHit => m_CurrentHit;

    /// <summary>The item under the ray at the last raycast, or null.</summary>
    public VRInteractiveItem? CurrentInteractible => m_CurrentInteractible != null ? m_CurrentInteractible : null;

    /// <summary>Without its input the ray reaches items but no click ever does.</summary>
    public void ValidateContent(IContentProblems problems)
    {
        ArgumentNullException.ThrowIfNull(problems);
        if (m_VrInput == null)
            problems.Report(nameof(m_VrInput), "a VREyeRaycaster needs its VRInput ({\"$ref\": ...}); without it clicks reach no item");
    }

    protected override void OnEnable()
    {
        if (m_VrInput == null)
        {
            Debug.LogError("VREyeRaycaster on '" + GameObject.Name + "' has no VRInput: clicks will reach no item.");
            return;
        }
        m_SubscribedInput = m_VrInput;
        m_VrInput.OnClick += HandleClick;
        m_VrInput.OnDoubleClick += HandleDoubleClick;
        m_VrInput.OnUp += HandleUp;
        m_VrInput.OnDown += HandleDown;
        m_VrInput.OnTriggerDown += HandleTriggerDown;
        m_VrInput.OnTriggerUp += HandleTriggerUp;
    }

    protected override void OnDisable()
    {
        // Unhook from the input we hooked, even if the field was changed since.
        var input = m_SubscribedInput;
        m_SubscribedInput = null;
        if (input is null)
            return;
        input.OnClick -= HandleClick;
        input.OnDoubleClick -= HandleDoubleClick;
        input.OnUp -= HandleUp;
        input.OnDown -= HandleDown;
        input.OnTriggerDown -= HandleTriggerDown;
        input.OnTriggerUp -= HandleTriggerUp;
    }

    /// <summary>One raycast from <paramref name="position"/> along <paramref name="direction"/>.</summary>
    public void Raycast(Vector3 position, Vector3 direction)
    {
        if (Physics.Raycast(position, direction, out var hit, m_RayLength, ~m_ExclusionLayers.Value))
        {
            var interactible = hit.Collider!.GetComponent<VRInteractiveItem>();
            m_CurrentInteractible = interactible;

            // The new item hears Over before the old one hears Out.
            if (interactible != null && interactible != m_LastInteractible)
                interactible.Over();
            if (interactible != m_LastInteractible)
                DeactiveLastInteractible();
            m_LastInteractible = interactible;

            if (m_Reticle != null)
                m_Reticle.SetPosition(hit);
            OnRaycasthit?.Invoke(hit);
        }
        else
        {
            DeactiveLastInteractible();
            m_CurrentInteractible = null;
            if (m_Reticle != null)
                m_Reticle.SetPosition(position + direction * m_Reticle.DefaultDistance);
        }
        m_CurrentHit = hit;
    }

    private void DeactiveLastInteractible()
    {
        if (m_LastInteractible == null)
            return;
        m_LastInteractible.Out();
        m_LastInteractible = null;
    }

    private void HandleClick()
    {
        if (m_CurrentInteractible != null)
            m_CurrentInteractible.Click();
    }

    private void HandleDoubleClick()
    {
        if (m_CurrentInteractible != null)
            m_CurrentInteractible.DoubleClick();
    }

    private void HandleUp()
    {
        if (m_CurrentInteractible != null)
            m_CurrentInteractible.Up();
    }

    private void HandleDown()
    {
        if (m_CurrentInteractible != null)
            m_CurrentInteractible.Down();
    }

    private void HandleTriggerDown()
    {
        if (m_CurrentInteractible != null)
            m_CurrentInteractible.TriggerDown();
    }

    private void HandleTriggerUp()
    {
        if (m_CurrentInteractible != null)
            m_CurrentInteractible.TriggerUp();
    }
}
