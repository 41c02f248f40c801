using Avez.Engine.Content;

namespace Enemies;

/// <summary>A named spawn entry kept for editing missions; the running game does not read it.</summary>
[Serializable, ContentType]
public sealed class EnemySpawnerTemplate
{
    public string m_TemplateName = "";
    public EnemyToSpawnInfo m_EnemyInfo = new();
}
