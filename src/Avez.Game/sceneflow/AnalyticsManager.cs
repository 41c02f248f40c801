/*
 * Gathers waypoint, interaction and combat values and sends them through trackers found on the
 * manager's own object. Instance builds the manager and runs InitAnalyticsManager, which indexes
 * the trackers by event name. Game code then stores its values here and calls TriggerEvent, so
 * values must be set before the event that reports them. Update keeps the two running times
 * current, and the Holder service ties one manager to one engine loop.
 */
using Avez.Engine;
using Avez.Engine.Analytics;
using Avez.Engine.Content;
using Avez.Engine.Storage;

/// <summary>
/// Holds the values the game reports to analytics and one event tracker per event name (configured in the
/// "AnalyticsManager" template). Created on first use; lives for the whole run.
/// Nothing is reported through trackers before the player has reached the first waypoint.
/// </summary>
[ContentType]
public class AnalyticsManager : Behaviour, IContentValidated
{
    public const string TemplateName = "AnalyticsManager";

    /// <summary>The events the game itself triggers; each needs its tracker.</summary>
    private static readonly string[] s_triggeredByTheGame = ["Waypoint_Accessed", "Waypoint_Stayed", "Interaction_Accessed", "Combat_Result"];

    [NonSerialized] public Dictionary<string, AnalyticsEventTracker> m_AnalyticsTrackers = new(StringComparer.Ordinal);
    [NonSerialized] public int m_CurrentActiveScene;
    [NonSerialized] public float m_TimeSinceStart;
    [NonSerialized] public string m_CurrentInteraction = "";
    [NonSerialized] public string m_CurrentWaypoint = "";
    [NonSerialized] public float m_WaypointArrivalTime;
    [NonSerialized] public float m_WaypointStayTime;
    [NonSerialized] public float m_SelfDrawWeaponTime;
    [NonSerialized] public string m_CurrentDuelSequence = "";
    /// <summary>
    /// A struct, so before the first StartCombat its counters are zero and its ID is null, which
    /// CombatId turns into an empty string. Change it through this field, since a local copy would
    /// not reach the trackers.
    /// </summary>
    [NonSerialized] public CombatStats m_CombatStats;
    [NonSerialized] public bool m_HasFinishedTheGame;

    // Combat fields flattened for the trackers, which bind to fields of a component.
    public string CombatId => m_CombatStats.m_CombatID ?? "";
    public int CombatTotalShots => m_CombatStats.m_TotalShots;
    public int CombatHitShots => m_CombatStats.m_HitShots;
    public int CombatMissedShots => m_CombatStats.m_MissedShots;
    public int CombatReloads => m_CombatStats.m_Reloads;
    public float CombatReceivedDamage => m_CombatStats.m_RecievedDamage;
    public float CombatFirstShotTime => m_CombatStats.m_FirstShotTime;
    public float CombatFirstReloadTime => m_CombatStats.m_FirstReloadTime;
    public bool CombatDied => m_CombatStats.m_Died;

    /// <summary>The manager of the run, made from its template on first use; nothing once the game has begun to quit.</summary>
    public static AnalyticsManager? Instance
    {
        get
        {
            // The reference lives in an engine loop service rather than a static field, so a new
            // loop starts with its own holder.
            var holder = EngineLoop.Current.GetOrAddService<Holder>();
            if (holder.Destroying)
                return null;
            if (holder.Manager != null)
                return holder.Manager;
            var template = Resources.Load<GameObject>(TemplateName);
            GameObject copy;
            if (template is null)
            {
                // The bare fallback has no trackers, so once a waypoint is set TriggerEvent logs
                // an error instead of sending.
                Debug.LogWarning("There is no AnalyticsManager template; analytics events go untracked.");
                copy = new GameObject(TemplateName);
                copy.AddComponent<AnalyticsManager>();
            }
            else
            {
                copy = Instantiate(template);
            }
            // Without this a scene change would destroy the manager, and OnDestroy would then make
            // Instance return null for the rest of the loop.
            DontDestroyOnLoad(copy);
            var manager = copy.GetComponent<AnalyticsManager>() ?? copy.AddComponent<AnalyticsManager>();
            // Stored before initialization, so a request for Instance made during it gets this
            // manager rather than building a second one.
            holder.Manager = manager;
            manager.InitAnalyticsManager();
            return manager;
        }
    }

    public void InitAnalyticsManager()
    {
        AnalyticsSystem.Current.Flush();
        m_AnalyticsTrackers = new Dictionary<string, AnalyticsEventTracker>(StringComparer.Ordinal);
        foreach (var tracker in GameObject.GetComponents<AnalyticsEventTracker>())
        {
            if (!m_AnalyticsTrackers.TryAdd(tracker.EventName, tracker))
                Debug.LogError("Two analytics trackers share the event name " + tracker.EventName + "; the first one is used.");
        }
        // Stored as an integer; a missing key counts as not finished.
        m_HasFinishedTheGame = PlayerPrefs.GetInt("HasFinishedTheGame", 0) != 0;
        // The first event may be sent before the first Update.
        UpdateTimes();
    }

    /// <summary>A tracker missing or given twice would be an error each time the game sends that event.</summary>
    public void ValidateContent(IContentProblems problems)
    {
        ArgumentNullException.ThrowIfNull(problems);
        // Ordinal comparison, as in the tracker dictionary, so names differing only in case count
        // as different here and at run time.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var tracker in GameObject.GetComponents<AnalyticsEventTracker>())
        {
            if (!names.Add(tracker.EventName))
                problems.Report("", $"two analytics trackers on '{GameObject.Name}' share the event name \"{tracker.EventName}\"");
        }
        foreach (var name in s_triggeredByTheGame)
        {
            if (!names.Contains(name))
                problems.Report("", $"'{GameObject.Name}' has no analytics tracker for the event \"{name}\", which the game sends");
        }
    }

    public void TriggerEvent(string eventName)
    {
        // Events are dropped silently while no waypoint is set; passing null or an empty name to
        // SetCurrentWaypoint brings that state back.
        if (m_CurrentWaypoint.Length == 0)
            return;
        if (m_AnalyticsTrackers.TryGetValue(eventName, out var tracker) && tracker != null)
            tracker.Send();
        else
            Debug.LogError("Analytics missing, event name is: " + eventName);
    }

    public void SetCurrentWaypoint(string waypointName)
    {
        m_CurrentWaypoint = waypointName ?? "";
        // Restarts the stay time: arriving at 40 s, TimeStayedInWaypoint gives 12.5 at 52.5 s. The
        // m_WaypointStayTime field follows only at the next UpdateTimes.
        m_WaypointArrivalTime = Time.RealtimeSinceStartup;
        m_CurrentActiveScene = Scenes.ActiveScene.BuildIndex;
    }

    public void SetCurrentInteraction(string interactionName)
    {
        m_CurrentInteraction = interactionName ?? "";
        m_CurrentActiveScene = Scenes.ActiveScene.BuildIndex;
    }

    public float TimeStayedInWaypoint() => Time.RealtimeSinceStartup - m_WaypointArrivalTime;

    /// <summary>
    /// Counts from m_SelfDrawWeaponTime, which this class only reads; while that is 0, the result
    /// is the full time since startup.
    /// </summary>
    public float TimeForSelfShot() => Time.RealtimeSinceStartup - m_SelfDrawWeaponTime;

    public void StartCombat()
    {
        // Replacing the whole struct zeroes the shots, hits, reloads, damage and first-action
        // times of the previous combat.
        m_CombatStats = new CombatStats { m_CombatID = "" };
        m_CombatStats.m_CombatStartTime = Time.RealtimeSinceStartup;
        m_CombatStats.m_Died = false;
    }

    public void EndCombat()
    {
        // Derived only here, so it must precede the event: 10 shots with 7 hits report 3 missed.
        // During combat the field stays at 0 unless set from outside.
        m_CombatStats.m_MissedShots = m_CombatStats.m_TotalShots - m_CombatStats.m_HitShots;
        TriggerEvent("Combat_Result");
    }

    protected override void Update() => UpdateTimes();

    private void UpdateTimes()
    {
        m_TimeSinceStart = Time.RealtimeSinceStartup;
        m_WaypointStayTime = m_TimeSinceStart - m_WaypointArrivalTime;
    }

    protected override void OnDestroy()
    {
        // Looks the holder up without creating a loop or a service, as either may already be gone
        // during shutdown.
        var holder = EngineLoop.CurrentOrNull?.GetService<Holder>();
        // Only the registered manager closes access; destroying a stray second one leaves Instance
        // working.
        if (holder is not null && holder.Manager == this)
            holder.Destroying = true;
    }

    /// <summary>The manager of one game loop.</summary>
    public sealed class Holder
    {
        public AnalyticsManager? Manager;
        /// <summary>
        /// Once true, Instance returns null and builds no replacement; nothing in this class sets
        /// it back.
        /// </summary>
        public bool Destroying;
    }
}
