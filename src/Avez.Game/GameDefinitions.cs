using Avez.Engine;
using Avez.Engine.Content;

namespace Avez.Game;

/// <summary>Defines the game's own tags and the "Enemy" layer; content loading and the scene manager make sure of it.</summary>
public sealed class GameDefinitions : IContentModule
{
    /// <summary>The layer number of <see cref="Layers.Enemy"/>.</summary>
    public const int EnemyLayer = 8;

    private static int s_done;

    public static void Ensure()
    {
        if (Interlocked.Exchange(ref s_done, 1) == 1)
            return;
        foreach (var tag in new[]
                 {
                     Tags.Untagged, Tags.Respawn, Tags.Finish, Tags.EditorOnly, Tags.MainCamera, Tags.Player, Tags.GameController,
                     Tags.TerrestrialDroneWaypoint, Tags.Enemy_AerialDroneCharger, Tags.Enemy_AerialDroneDefault,
                     Tags.Enemy_TerrestrialDrone, Tags.PlaylistController,
                 })
            TagRegistry.Define(tag);
        if (LayerMask.NameToLayer(Layers.Enemy) < 0)
            LayerMask.Define(EnemyLayer, Layers.Enemy);
    }

    public void Register(ContentRegistry registry) => Ensure();
}
