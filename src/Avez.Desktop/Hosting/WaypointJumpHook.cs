using Avez.Engine;
using SceneFlow;

namespace Avez.Desktop;

/// <summary>
/// <c>--development --waypoint NAME</c>: once the start scene's scene manager is up, the player is carried to the
/// scene's waypoint NAME as a tap on its marker would carry them, so a developer starts at a fight or the duel
/// without walking the scene first. An unknown name is logged as an error with the names there are.
/// </summary>
internal sealed class WaypointJumpHook(string scene, string waypoint) : IFrameHook
{
    private bool _done;

    public void AfterFrame(FrameDriver driver)
    {
        if (_done || Scenes.ActiveScene.Name != scene || SceneManager.Instance is not { Init: true, WaypointManager: { } waypoints })
            return;
        _done = true;
        if (waypoints.Waypoints.TryGetValue(waypoint, out var target))
        {
            Log.Info($"Development: carrying the player to the waypoint {waypoint}.");
            waypoints.MoveToWaypoint(target);
            return;
        }
        Log.Error($"--waypoint: the scene {scene} has no waypoint '{waypoint}'; it has {string.Join(", ", waypoints.Waypoints.Keys.Order(StringComparer.Ordinal))}.");
    }
}
