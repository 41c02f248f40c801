using Avez.Engine;
using Avez.Engine.Content;

namespace Avez.Desktop;

/// <summary>
/// A yard to try the enemies in before the mission scenes place them (<c>--scene EnemyTest</c>): the content's
/// "EnemyArena" template, which brings the scene manager, the player with the hand gun and endless waves of aerial
/// and ground drones.
/// </summary>
public static class EnemyTestScene
{
    public const string Name = "EnemyTest";
    public const string ArenaTemplate = "EnemyArena";

    public static void Build(Scene scene)
    {
        var template = ContentLibrary.Current?.GetTemplate(ArenaTemplate)
            ?? throw new InvalidOperationException($"The content has no template '{ArenaTemplate}' to build the {Name} scene from.");
        EngineObject.Instantiate(template);
    }
}
