/*
 * Runs the player's travel between waypoints, from Init to each arrival. Init hooks the trigger,
 * registers and prepares the items under their object names, hides them and moves to the start
 * waypoint. A trigger press then goes through OnTriggerDown to SelectWaypoint, which locks input
 * and fades, and on to MoveToWaypoint, which does the arrival and unlocks; SelectInteraction
 * handles an interaction with no lock and no move. The class hides items but does not show them,
 * so Show must be called from elsewhere before a press can select anything.
 */
using Avez.Engine;
using Avez.Engine.Scripting;
using SceneFlow;
using VRInteraction;

namespace Navigation;

/// <summary>
/// The scene's registry and controller of waypoints and interactions. It finds and initialises them when the
/// scene starts, picks the selected item when the trigger is pressed, fades to black and carries the player to a
/// chosen waypoint, tells the mission machines on the waypoints that the player arrived ("Initialize") or left
/// ("Finish"), reports the moves to analytics, and hides groups of objects for mission scripts.
/// Unknown or duplicate item names are logged as errors naming the item and change nothing.
/// </summary>
[Serializable]
public class WaypointManager
{
    public Waypoint? m_WaypointStart;
    [NonSerialized] private Dictionary<string, Waypoint> m_Waypoints = new(StringComparer.Ordinal);
    [NonSerialized] private Dictionary<string, Interaction> m_Interactions = new(StringComparer.Ordinal);
    [NonSerialized] private Queue<GameObject> m_OccludedObjects = new(16);
    [NonSerialized] private Waypoint? m_WaypointCurrent;
    [NonSerialized] private bool m_LockInput;
    [NonSerialized] private VRInput? m_VRInput;

    public Waypoint? CurrentWaypoint => m_WaypointCurrent;

    public IReadOnlyDictionary<string, Waypoint> Waypoints => Lists().Waypoints;

    public IReadOnlyDictionary<string, Interaction> Interactions => Lists().Interactions;

    /// <summary>Set from selection until arrival: trigger presses are ignored meanwhile.</summary>
    public bool InputLocked => m_VRInput != null ? m_VRInput.m_LockInput : m_LockInput;

    /// <summary>
    /// Go through this before touching the two dictionaries or the queue: it creates whichever is
    /// still null, which the field initialisers alone do not ensure.
    /// </summary>
    private (Dictionary<string, Waypoint> Waypoints, Dictionary<string, Interaction> Interactions) Lists()
    {
        // Records read from content skip the constructor's work.
        m_Waypoints ??= new Dictionary<string, Waypoint>(StringComparer.Ordinal);
        m_Interactions ??= new Dictionary<string, Interaction>(StringComparer.Ordinal);
        m_OccludedObjects ??= new Queue<GameObject>(16);
        return (m_Waypoints, m_Interactions);
    }

    /// <summary>
    /// Run it once per manager: a second run would add the trigger handler again and log the items
    /// already registered as duplicates.
    /// </summary>
    public void Init()
    {
        Lists();
        var player = SceneManager.Instance?.Player;
        m_VRInput = player != null ? player.GameObject.GetComponentInChildren<VRInput>(includeInactive: true) : null;
        if (m_VRInput != null)
            m_VRInput.OnTriggerDown += OnTriggerDown;
        // The iterator registers each waypoint just before handing it over, so the lookup below
        // already knows whether this one was accepted. Init comes before Hide because Hide
        // switches off the holder that Init creates.
        foreach (var waypoint in GetAllWaypointsOnScene())
        {
            waypoint.Init();
            // A refused duplicate could never be selected: keep its icon out of sight.
            if (Lists().Waypoints.GetValueOrDefault(waypoint.GameObject.Name) != waypoint)
                waypoint.Hide();
        }
        foreach (var interaction in GetAllInteractionsOnScene())
            interaction.Init();
        HideAllWaypoints();
        HideAllInteractions();
        SceneManager.Instance?.UIManager?.FadeScreen?.FadeToTransparent(0f);
        // On this first move there is no current waypoint, so no machine gets "Finish", and
        // nothing fades to black beforehand.
        if (m_WaypointStart != null)
            MoveToWaypoint(m_WaypointStart);
    }

    /// <summary>
    /// Registration happens as the caller enumerates; a call whose result is not enumerated
    /// registers nothing. Refused duplicates are returned too.
    /// </summary>
    public IEnumerable<Waypoint> GetAllWaypointsOnScene()
    {
        foreach (var waypoint in EngineObject.FindObjectsOfType<Waypoint>())
        {
            RegisterWaypoint(waypoint);
            yield return waypoint;
        }
    }

    public IEnumerable<Interaction> GetAllInteractionsOnScene()
    {
        foreach (var interaction in EngineObject.FindObjectsOfType<Interaction>())
        {
            RegisterInteraction(interaction);
            yield return interaction;
        }
    }

    public void RegisterWaypoint(Waypoint waypoint)
    {
        if (!Lists().Waypoints.TryAdd(waypoint.GameObject.Name, waypoint))
            Debug.LogError("[WaypointManager] There are two waypoints named " + waypoint.GameObject.Name + "; the second is ignored.");
    }

    public void RegisterInteraction(Interaction interaction)
    {
        if (!Lists().Interactions.TryAdd(interaction.GameObject.Name, interaction))
            Debug.LogError("[WaypointManager] There are two interactions named " + interaction.GameObject.Name + "; the second is ignored.");
    }

    public Waypoint? GetWaypoint(string waypoint)
    {
        // A null name is looked up as an empty one, because the dictionary throws on a null key.
        if (Lists().Waypoints.TryGetValue(waypoint ?? "", out var found))
            return found;
        Debug.LogError("[WaypointManager] There is no waypoint named " + waypoint + ".");
        return null;
    }

    public Interaction? GetInteraction(string interaction)
    {
        if (Lists().Interactions.TryGetValue(interaction ?? "", out var found))
            return found;
        Debug.LogError("[WaypointManager] There is no interaction named " + interaction + ".");
        return null;
    }

    public void HideAllWaypoints()
    {
        foreach (var waypoint in Lists().Waypoints.Values)
        {
            // Entries are not removed when a scene load destroys their objects, so a waypoint that
            // is gone is skipped here.
            if (waypoint != null)
                waypoint.Hide();
        }
    }

    public void HideAllInteractions()
    {
        foreach (var interaction in Lists().Interactions.Values)
        {
            if (interaction != null)
                interaction.Hide();
        }
    }

    /// <summary>The trigger went down: the first selected waypoint wins, then the first selected interaction.</summary>
    public void OnTriggerDown()
    {
        if (InputLocked)
            return;
        foreach (var waypoint in Lists().Waypoints.Values)
        {
            if (waypoint != null && waypoint.State == WaypointBase.WaypointState.Selected)
            {
                SelectWaypoint(waypoint);
                return;
            }
        }
        foreach (var interaction in Lists().Interactions.Values)
        {
            if (interaction != null && interaction.State == WaypointBase.WaypointState.Selected)
            {
                SelectInteraction(interaction);
                return;
            }
        }
    }

    public void SelectWaypoint(Waypoint waypoint)
    {
        // The lock comes before the fade so that a second press during it cannot start another
        // move; MoveToWaypoint releases it.
        Lock(true);
        // Disabled stops the waypoint's Update, which could otherwise set Selected again while the
        // fade runs.
        waypoint.State = WaypointBase.WaypointState.Disabled;
        waypoint.Animator?.SetTrigger(WaypointBase.TRIGGER_SELECTION_CONFIRM);
        var fade = SceneManager.Instance?.Player?.Camera?.FadeScreen;
        if (fade is null)
        {
            MoveToWaypoint(waypoint);
            return;
        }
        fade.FadeToColor(Color.Black, waypoint.m_FadeInDuration, () => MoveToWaypoint(waypoint));
    }

    public void SelectInteraction(Interaction interaction)
    {
        var analytics = AnalyticsManager.Instance;
        analytics?.SetCurrentInteraction(interaction.GameObject.Name);
        interaction.State = WaypointBase.WaypointState.Disabled;
        interaction.Animator?.SetTrigger(WaypointBase.TRIGGER_SELECTION_CONFIRM);
        analytics?.TriggerEvent("Interaction_Accessed");
        foreach (var fsm in Fsm.FindAll(interaction.GameObject))
            fsm.SendEvent("Initialize");
    }

    /// <summary>Puts the player at the waypoint at once and runs the arrival protocol.</summary>
    public void MoveToWaypoint(Waypoint waypoint)
    {
        if (waypoint == null)
            return;
        // Hiding must come before "Initialize" is sent below: a machine may show waypoints in
        // answer, and hiding later would remove them again.
        HideAllWaypoints();
        HideAllInteractions();
        var scene = SceneManager.Instance;
        scene?.Player?.MoveToWaypoint(waypoint);
        var analytics = AnalyticsManager.Instance;
        // The old waypoint's machines finish before the current one is replaced, so
        // "Waypoint_Stayed" is triggered before analytics is given the new name. Moving to the
        // waypoint that is already current sends it "Finish" and then "Initialize".
        if (m_WaypointCurrent != null)
        {
            foreach (var fsm in Fsm.FindAll(m_WaypointCurrent.GameObject))
            {
                analytics?.TriggerEvent("Waypoint_Stayed");
                fsm.SendEvent("Finish");
            }
        }
        m_WaypointCurrent = waypoint;
        analytics?.SetCurrentWaypoint(waypoint.GameObject.Name);
        analytics?.TriggerEvent("Waypoint_Accessed");
        foreach (var fsm in Fsm.FindAll(waypoint.GameObject))
            fsm.SendEvent("Initialize");
        // Input opens before the fade-out starts, so a press counts while the picture is still
        // clearing.
        Lock(false);
        scene?.Player?.Camera?.FadeScreen?.FadeToTransparent(waypoint.m_FadeOutDuration);
    }

    private void Lock(bool locked)
    {
        // Both flags are written because InputLocked reads the one on VRInput when there is one
        // and this field otherwise.
        m_LockInput = locked;
        if (m_VRInput != null)
            m_VRInput.m_LockInput = locked;
    }

    /// <summary>Switches the objects occluded last back on, then switches these off.</summary>
    public void OccludeObjects(GameObject?[] toOcclude)
    {
        Lists();
        var queue = m_OccludedObjects;
        // Switching on comes first so that an object in both sets ends up off: after A and B, a
        // call with B and C leaves A on and B and C off. An empty array just restores.
        while (queue.Count > 0)
        {
            var go = queue.Dequeue();
            if (go != null)
                go.SetActive(true);
        }
        foreach (var go in toOcclude)
        {
            if (go == null)
                continue;
            go.SetActive(false);
            queue.Enqueue(go);
        }
    }
}
