using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Scripting;
using Enemies;
using Gun;
using Player;
using SceneFlow;

/// <summary>
/// Spawns a list of enemies from the scene's pools, one every <see cref="m_Delay"/> seconds, hands each its starting
/// values, and tells the mission when no more than the allowed number are alive (victory) or when the player dies.
/// The death listener sits on the player's target of the moment and is withdrawn from that very target when the
/// state is left, so a later death (in another scene, or of the other target) reaches no old action.
/// </summary>
[Serializable, ContentType]
public sealed class SpawnEnemies : FsmAction
{
    public EnemyToSpawnInfo m_TemplateSpawnInfo = new();
    public FsmString m_CombatID = new();
    public FsmBool m_PlayerCombat = new();
    public FsmGameObject m_PlayerCamera = new();
    public EnemyToSpawnInfo[] m_Enemies = [];
    public FsmArray m_StoreResult = new() { ElementKind = FsmVariableKind.GameObject };
    public FsmFloat m_Delay = new();
    public FsmInt m_AllowedLiveEnemiesForVictory = new();
    public FsmEvent m_AllEnemiesDestroyedEvent = new();
    public FsmEvent m_PlayerLifeReachedZeroEvent = new();
    public FsmEvent m_FinishedSpawningEvent = new();
    /// <summary>Sent when an entry cannot be spawned (no template, or no pool for it in the scene).</summary>
    public FsmEvent m_SpawnFailedEvent = new();
    [NonSerialized] private float m_CurrentDelay;
    [NonSerialized] private int m_CurrentIndice;
    [NonSerialized] private readonly List<GameObject> m_EnemyList = new();
    [NonSerialized] private bool m_Initialized;
    [NonSerialized] private Action? m_PlayerDiedEvent;
    [NonSerialized] private Hittable? m_DeathTarget;
    [NonSerialized] private bool m_Failed;
    [NonSerialized] private readonly List<GameObject> m_Stored = new();

    /// <summary>Spawned enemies still counted as alive.</summary>
    public IReadOnlyList<GameObject> EnemyList => m_EnemyList;

    public override void OnEnter()
    {
        m_CurrentDelay = 0f;
        m_CurrentIndice = 0;
        m_Initialized = false;
        m_Failed = false;
        m_PlayerDiedEvent ??= OnPlayerDied;
        Unlisten();
        m_DeathTarget = PlayerManager.instance?.CurrentHittable;
        if (m_DeathTarget != null)
            m_DeathTarget.OnDeath += m_PlayerDiedEvent;
        if (m_PlayerCombat.Value && AnalyticsManager.Instance is { } analytics)
        {
            analytics.StartCombat();
            analytics.m_CombatStats.m_CombatID = m_CombatID.Value;
        }
    }

    public override void OnExit() => Unlisten();

    private void Unlisten()
    {
        if (m_DeathTarget != null && m_PlayerDiedEvent != null)
            m_DeathTarget.OnDeath -= m_PlayerDiedEvent;
        m_DeathTarget = null;
    }

    public override void OnUpdate()
    {
        if (m_Failed)
            return;
        // A development shortcut: B ends the fight as if the player had died.
        if (Debug.isDebugBuild && GameInput.GetKeyDown(Key.B))
        {
            PlayerDied();
            return;
        }
        if (!m_Initialized)
        {
            m_Initialized = Spawn();
            return;
        }
        SendEvent(m_FinishedSpawningEvent);
        if (!IsActive)
            return;
        if (m_EnemyList.Count > m_AllowedLiveEnemiesForVictory.Value)
        {
            for (var i = 0; i < m_EnemyList.Count; i++)
            {
                var enemy = m_EnemyList[i];
                if (enemy == null || !enemy.ActiveInHierarchy)
                {
                    m_EnemyList.RemoveAt(i);
                    break;
                }
            }
            return;
        }
        if (m_PlayerCombat.Value)
            AnalyticsManager.Instance?.EndCombat();
        SendEvent(m_AllEnemiesDestroyedEvent);
    }

    private void OnPlayerDied()
    {
        // A death after the state was left, or after the machine went with its scene, is none of this action's business.
        if (!IsActive || !Fsm.IsAlive)
        {
            Unlisten();
            return;
        }
        PlayerDied();
    }

    private void PlayerDied()
    {
        if (m_PlayerCombat.Value && AnalyticsManager.Instance is { } analytics)
        {
            analytics.m_CombatStats.m_Died = true;
            analytics.EndCombat();
        }
        Unlisten();
        SendEvent(m_PlayerLifeReachedZeroEvent);
    }

    private bool Spawn()
    {
        m_CurrentDelay += Time.DeltaTime;
        if (m_CurrentDelay <= m_Delay.Value)
            return m_CurrentIndice >= m_Enemies.Length;
        if (m_CurrentIndice >= m_Enemies.Length)
            return true;
        m_CurrentDelay = 0f;
        var entry = m_Enemies[m_CurrentIndice];
        var template = entry?.m_EnemyToSpawn.Value;
        var pools = SceneManager.Instance?.Pool;
        if (entry == null || template == null || pools == null || pools.PoolOf(template) == null)
        {
            Debug.LogError($"SpawnEnemies on {Owner.Name}: entry {m_CurrentIndice} " +
                (template == null ? "names no enemy template" : $"names {template.Name}, which has no pool in this scene") + ".");
            m_Failed = true;
            SendEvent(m_SpawnFailedEvent);
            Finish();
            return false;
        }
        var enemy = pools.InstantiatePooledObject(template, default, System.Numerics.Quaternion.Identity, null);
        if (enemy == null)
        {
            Debug.LogError($"SpawnEnemies on {Owner.Name}: the pool of {template.Name} gave no enemy.");
            m_Failed = true;
            SendEvent(m_SpawnFailedEvent);
            Finish();
            return false;
        }
        m_EnemyList.Add(enemy);
        if (!m_StoreResult.None)
            Store();
        foreach (var value in entry.m_VarsToFill)
            Fill(enemy, entry.m_FsmName.Value, value);
        m_CurrentIndice++;
        return m_CurrentIndice >= m_Enemies.Length;
    }

    // Every enemy this and earlier spawn actions put in the array that is still alive, then this one's, once each.
    private void Store()
    {
        m_Stored.Clear();
        foreach (var item in m_StoreResult.Items)
        {
            if (item.BoxedValue is GameObject go && go != null && !m_Stored.Contains(go))
                m_Stored.Add(go);
        }
        foreach (var go in m_EnemyList)
        {
            if (go != null && !m_Stored.Contains(go))
                m_Stored.Add(go);
        }
        m_StoreResult.Resize(m_Stored.Count);
        for (var i = 0; i < m_Stored.Count; i++)
            m_StoreResult.Set(i, m_Stored[i]);
    }

    private static void Fill(GameObject enemy, string fsmName, EnemyVar? value)
    {
        if (value?.m_VarValue is not { } source)
            return;
        var fsm = Fsm.Find(enemy, fsmName);
        var variable = fsm?.Variables.Find(value.m_VarName.Value);
        if (variable == null)
            return;
        if (!variable.TryCopyFrom(source))
            Debug.LogWarning($"SpawnEnemies: {enemy.Name}'s {fsmName} variable {value.m_VarName.Value} is {variable.Kind}, not {source.Kind}.");
    }
}
