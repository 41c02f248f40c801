using Avez.Engine.Content;

namespace Enemies;

/// <summary>A list of named spawn entries for editing missions; the running game does not read it.</summary>
[Serializable, ContentType]
public sealed class EnemySpawnerTemplates
{
    public List<EnemySpawnerTemplate> m_Templates = new();
    public int m_SelectedTemplate;
    public int m_IndiceToChange;
    public bool m_InpsectSpawner;
}
