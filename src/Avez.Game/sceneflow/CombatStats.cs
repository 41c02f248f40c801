/// <summary>The counters of the current combat, reported when it ends.</summary>
[Serializable]
public struct CombatStats
{
    public string m_CombatID;
    public int m_TotalShots;
    public int m_MissedShots;
    public int m_HitShots;
    public int m_Reloads;
    public float m_RecievedDamage;
    public float m_FirstShotTime;
    public float m_FirstReloadTime;
    public float m_CombatStartTime;
    public bool m_Died;
}
