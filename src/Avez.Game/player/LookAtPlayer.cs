using Avez.Engine;
using Avez.Engine.Content;

namespace Player;

/// <summary>Keeps its object turned towards the player.</summary>
[ContentType]
public class LookAtPlayer : Behaviour
{
    protected override void Update()
    {
        if (PlayerManager.instance is { } player && player != null)
            Transform.LookAt(player.Transform.Position);
    }
}
