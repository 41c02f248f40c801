using System.Collections;
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Analytics;
using Avez.Engine.Content;
using Avez.Engine.Rendering;
using Avez.Game;
using Duel;
using Navigation;
using Player;
using QuarlFramework.Core.Messaging;
using UI;

namespace SceneFlow;

/// <summary>
/// The scene's bootstrap and directory. Woken: the message channels and the named references exist. Ready
/// (after its first frame): the player is found or made, the pools collected, the duel manager made, the player
/// initialised. Initialised (at the end of that frame): analytics told, the cockpit given the scene's material,
/// the view fading in from black, the waypoints active, and the subscribers of <see cref="OnInit"/> called.
/// </summary>
[ContentType]
public class SceneManager : Behaviour, IContentValidated, IPreparedWhileHeld
{
    private static readonly WaitForEndOfFrame s_endOfFrame = new();

    /// <summary>Called once when the scene is initialised.</summary>
    public event Action? OnInit;

    public GameObject? m_PlayerTemplate;
    public Material? m_SceneCockpitMaterial;
    public bool m_Skybox = true;
    public PlayerManager? m_Player;
    public WaypointManager? m_WaypointManager;
    public PoolManager? m_PoolManager;
    public GameObject? m_PlaylistTemplate;
    public CategoryInfo m_ReferenceCategories = new();
    [NonSerialized] private Dictionary<string, GameObject?> m_ReferenceDic = new(StringComparer.Ordinal);
    [NonSerialized] public bool m_SceneManagerReady;
    [NonSerialized] private DuelManager? m_DuelManager;
    [NonSerialized] public Transform? transform;
    [NonSerialized] private bool m_Init;
    [NonSerialized] private GameObject? m_PreparedPlayer;

    /// <summary>The scene's manager; searched for again once the cached one is gone (after a scene change).</summary>
    public static SceneManager? Instance
    {
        get
        {
            var holder = EngineLoop.CurrentOrNull?.GetOrAddService<Holder>();
            if (holder is null)
                return null;
            if (holder.Manager == null)
                holder.Manager = FindObjectOfType<SceneManager>();
            return holder.Manager != null ? holder.Manager : null;
        }
    }

    public PlayerManager? Player => m_Player != null ? m_Player : null;

    public UIManager? UIManager => Player?.GetUIManager;

    public WaypointManager? WaypointManager => m_WaypointManager;

    public PoolManager? Pool => m_PoolManager != null ? m_PoolManager : null;

    public DuelManager? DuelManager => m_DuelManager;

    public bool Init => m_Init;

    /// <summary>
    /// The player and playlist templates are copied in play and their root's manager and handler looked up; without
    /// them the scene has no player, or its music never starts.
    /// </summary>
    public void ValidateContent(IContentProblems problems)
    {
        ArgumentNullException.ThrowIfNull(problems);
        if (m_PlayerTemplate != null && m_PlayerTemplate.GetComponent<PlayerManager>() is null)
            problems.Report(nameof(m_PlayerTemplate), $"the player template '{m_PlayerTemplate.Name}' has no PlayerManager on its root object");
        if (m_PlaylistTemplate != null && m_PlaylistTemplate.GetComponent<PlaylistHandler>() is null)
            problems.Report(nameof(m_PlaylistTemplate), $"the playlist template '{m_PlaylistTemplate.Name}' has no PlaylistHandler on its root object");
    }

    protected override void Awake()
    {
        GameDefinitions.Ensure();
        CreateMessaginChannels();
        InitReferencesDictionary();
        transform = Transform;
    }

    private static void CreateMessaginChannels()
    {
        var messaging = MessagingManager.Instance;
        messaging.CreateChannel(WaypointMessageEvent.WAYPOINT_MESSAGE_CHANNEL);
        messaging.CreateChannel(PlayerMessageEvent.PLAYER_MESSAGE_CHANNEL);
        messaging.CreateChannel(DuelMessageEvent.DUEL_MESSAGE_CHANNEL);
    }

    private void InitReferencesDictionary()
    {
        m_ReferenceDic = new Dictionary<string, GameObject?>(StringComparer.Ordinal);
        PopulateDictionary(m_ReferenceCategories, "");
    }

    /// <summary>Adds the references of a category under its path, then those of its children, depth first.</summary>
    public void PopulateDictionary(CategoryInfo? categoryInfo, string categoryPath)
    {
        if (categoryInfo is null)
            return;
        var prefix = categoryPath.Length == 0 ? "" : categoryPath + "/";
        foreach (var pair in categoryInfo.m_References)
        {
            if (pair is null)
                continue;
            var key = prefix + pair.m_Key;
            // A full key twice is a content mistake: say so, and keep the first.
            if (!m_ReferenceDic.TryAdd(key, pair.m_Value))
                Debug.LogError("[SceneManager] The reference key " + key + " is used twice; the first one is kept.");
        }
        foreach (var child in categoryInfo.m_SubCategoies)
        {
            if (child is not null)
                PopulateDictionary(child, prefix + child.m_CategoryName);
        }
    }

    /// <summary>Every full reference key, for tools and tests.</summary>
    public IReadOnlyCollection<string> ReferenceKeys => m_ReferenceDic.Keys;

    public bool HasReference(string key) => m_ReferenceDic.ContainsKey(key);

    public GameObject? GetReference(string key)
    {
        if (m_ReferenceDic.TryGetValue(key, out var value))
            return value;
        Debug.LogError("[SceneManager] Key does not exist on the current reference dictionary.");
        return null;
    }

    /// <summary>Ends the player before a reload: it is shut down and destroyed, so the next scene makes a fresh one.</summary>
    public void KillSystems()
    {
        var player = Player ?? PlayerManager.instance;
        if (player == null)
            return;
        player.Kill();
        if (PlayerManager.instance == player)
            PlayerManager.instance = null;
        // Destroy waits for the end of the frame; hidden now, a scene activated this frame cannot adopt it.
        player.GameObject.SetActive(false);
        Destroy(player.GameObject);
        m_Player = null;
    }

    /// <summary>
    /// Behind the loading screen, when no player exists anywhere, the copy of the player template the first frame
    /// will need is made now, switched off: copying it is the costliest part of that frame, which then only switches
    /// it on. A player that turns up by the first frame after all makes the copy unused, and it is thrown away.
    /// </summary>
    public void PrepareWhileHeld()
    {
        if (m_Player != null || m_PlayerTemplate == null || !m_PlayerTemplate.ActiveSelf)
            return;
        if (PlayerManager.instance != null || FindObjectOfType<PlayerManager>() != null)
            return;
        m_PreparedPlayer = InstantiateSwitchedOff(m_PlayerTemplate, Vector3.Zero, Quaternion.Identity);
    }

    /// <summary>The player template's copy: the one made behind the loading screen, switched on, or a new one.</summary>
    private GameObject CopyPlayerTemplate(GameObject template)
    {
        var prepared = m_PreparedPlayer;
        m_PreparedPlayer = null;
        if (prepared == null)
            return Instantiate(template, Vector3.Zero, Quaternion.Identity);
        prepared.SetActive(true);
        return prepared;
    }

    protected override void Start()
    {
        InitSystems();
        StartCoroutine(InitScene());
        m_SceneManagerReady = true;
    }

    private void InitSystems()
    {
        MakeSureAllSystemExist();
        m_PoolManager?.GetAllPools();
        m_DuelManager = new DuelManager();
        if (m_Player != null)
        {
            m_Player.Init();
            m_Player.Camera?.SetSkybox(m_Skybox);
        }
    }

    private void MakeSureAllSystemExist()
    {
        if (m_Player == null)
        {
            m_Player = PlayerManager.instance;
            if (m_Player == null)
                m_Player = FindObjectOfType<PlayerManager>();
            if (m_Player != null)
            {
                m_Player.ResetSystem();
            }
            else if (m_PlayerTemplate != null)
            {
                m_Player = CopyPlayerTemplate(m_PlayerTemplate).GetComponent<PlayerManager>();
                if (m_Player == null)
                    Debug.LogError("[SceneManager] The player template has no PlayerManager.");
            }
            else
            {
                Debug.LogError("[SceneManager] There is no player and no player template in this scene.");
            }
        }
        if (m_PreparedPlayer != null)
        {
            Destroy(m_PreparedPlayer);
            m_PreparedPlayer = null;
        }
        m_WaypointManager ??= new WaypointManager();
        PlaylistHandler.ResolveScenePlaylistController(m_PlaylistTemplate);
    }

    private IEnumerator InitScene()
    {
        yield return s_endOfFrame;
        AnalyticsSystem.Current.Record("scene_started",
            ("scene_number", Scenes.ActiveScene.BuildIndex),
            ("time_since_game_start", Time.RealtimeSinceStartup));
        var player = Player;
        player?.Cockpit?.SetMaterial(m_SceneCockpitMaterial);
        if (player?.Camera?.FadeScreen is { } fade)
        {
            fade.SetColor(Color.Black);
            fade.FadeToTransparent(1.0f);
        }
        m_WaypointManager?.Init();
        try
        {
            OnInit?.Invoke();
        }
        catch (Exception ex)
        {
            Debug.LogException(ex);
        }
        m_Init = true;
    }

    protected override void OnDestroy()
    {
        // The scene's duel goes with it; a sequence it was running must not leave the next scene in slow motion.
        m_DuelManager?.Abort();
        var holder = EngineLoop.CurrentOrNull?.GetService<Holder>();
        if (holder is not null && holder.Manager == this)
            holder.Manager = null;
    }

    /// <summary>The cached manager of one game loop.</summary>
    public sealed class Holder
    {
        public SceneManager? Manager;
    }
}
