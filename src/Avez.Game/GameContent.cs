using Avez.Engine.Content;

namespace Avez.Game;

/// <summary>What the game's content files may name: the engine's types and every content type of the game.</summary>
public static class GameContent
{
    public static ContentRegistry CreateRegistry() => ContentRegistry.Create(typeof(GameContent).Assembly);
}
