using Avez.Engine.Content;
using Avez.Engine.Scripting;

namespace Enemies;

/// <summary>One enemy to spawn: its template (pooled in the scene), the machine on it that takes the values, and the values.</summary>
[Serializable, ContentType]
public sealed class EnemyToSpawnInfo
{
    public FsmString m_FsmName = new();
    public FsmGameObject m_EnemyToSpawn = new();
    public EnemyVar[] m_VarsToFill = [];
}
