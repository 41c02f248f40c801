using Avez.Engine;
using Avez.Engine.Content;

namespace Avez.Game;

/// <summary>Defines the game's own tags and the "Enemy" layer; content loading and the scene manager make sure of it.</summary>
public sealed class GameDefinitions : IContentModule
{
    /// <summary>The layer number of <see cref="Layers.Enemy"/>.</summary>
    public const int EnemyLayer = 8;

    /// <summary>Defines them in the current loop; tags and layers belong to a loop, so each loop needs this once.</summary>
    public static void Ensure()
    {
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

    // A registry may be made before any loop exists, or once for many loops: each loop that reads content through it
    // gets the game's tags and layer first, or the content that names them would not check.
    public void Register(ContentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.RegisterSceneCheck(Navigation.WaypointNameCheck.Check);
        registry.RequireTemplateRoot(AnalyticsManager.TemplateName, typeof(AnalyticsManager));
        registry.RegisterLoopSetup(Ensure);
    }
}
