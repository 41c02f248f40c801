/*
 * Turns the running scene into a fresh `PlayerSight` on each call to `Look`. It clears the sight,
 * stops there if the scene is not ready, and otherwise fills in markers, enemies, the reticle's
 * target, the gun, the duel and the windows. Directions are unit vectors in the head's frame,
 * which the bot's brain turns into yaw and pitch. Between calls it keeps the last scene manager
 * with a load count, and a list of enemies refreshed only now and then but filtered again on each
 * call.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Physics;
using Gun;
using Navigation;
using Player.States;
using SceneFlow;
using UI;

namespace Avez.Desktop;

/// <summary>
/// The shipped game seen as its player sees it: the markers shown (the ruler at the top lists them, so where they
/// are is known even off screen), the reticle's target, enemies on screen or marked on the ruler, the gun's HUD,
/// the duel's arrow, and the windows and tutorials up. Reads only; it never calls into the game to act.
/// </summary>
public sealed class GameView : IPlayerView
{
    private readonly List<Hittable> _enemies = new();
    private readonly List<(float Distance, Vector3 Direction)> _sorted = new();
    private SceneManager? _scene;
    private int _sceneLoad;
    private int _enemyScanFrame = -1;

    public void Look(PlayerSight sight)
    {
        sight.Clear();
        var scene = SceneManager.Instance;
        var player = scene?.Player;
        var head = player?.Camera?.CameraTransform;
        if (scene is null || !scene.Init || player is null || head is null || scene.WaypointManager is not { } waypoints)
            return;
        // A different manager instance counts as a new load, even under the same scene name. The
        // brain forgets its visited markers when this number changes.
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _sceneLoad++;
        }
        sight.Playing = true;
        sight.Scene = Scenes.ActiveScene.Name;
        sight.SceneLoad = _sceneLoad;
        // The inverse head rotation takes world offsets into the view frame, with X to the right
        // and Z ahead. With the head turned 90° right, a marker along world +X comes out as (0, 0,
        // 1), so no turn is needed.
        var toView = Quaternion.Inverse(head.Rotation);
        var eye = head.Position;
        sight.Travelling = waypoints.InputLocked || player.Camera!.FadeScreen is { IsFading: true };

        foreach (var waypoint in waypoints.Waypoints.Values)
            AddItem(sight, waypoint, SightKind.Waypoint, eye, toView);
        foreach (var interaction in waypoints.Interactions.Values)
            AddItem(sight, interaction, Kind(interaction.m_InteractionType), eye, toView);

        LookForEnemies(sight, scene, player.Camera!.Camera, eye, toView);
        var hit = player.Reticle?.CurrentHit ?? default;
        // The tag and a living `Hittable` must be on the very object hit. The brain fires at
        // enemies only while this is true, so a dead one under the reticle draws no shot.
        sight.ReticleOnEnemy = hit.Transform?.GameObject is { } target && IsEnemy(target) && target.GetComponent<Hittable>() is { Alive: true };

        if (player.IsOnGunMode && player.CurrentGun is { Active: true } gun)
        {
            sight.GunInHand = true;
            sight.Ammo = gun.CurrentAmmo;
            sight.Reloading = gun.IsReloading;
        }
        sight.SwordInHand = player.GetCurrentState() is DuelMode;
        if (scene.UIManager is { } ui)
        {
            if (ui.DuelArrow is { IsCounting: true } arrow && arrow.GameObject.ActiveInHierarchy)
            {
                sight.ArrowShown = true;
                sight.ArrowAngle = arrow.Angle;
            }
            sight.WindowShown = ui.CurrentWindow is { IsShown: true };
            sight.TutorialShown = ui.CurrentTutorial is { IsShown: true };
        }
        sight.ControllerConnected = player.Controller is { ControllerConnected: true };
    }

    /// <summary>
    /// Types not listed become `Unlock`, which the brain ranks as high as a mission start.
    /// </summary>
    private static SightKind Kind(Interaction.InteractionType type) => type switch
    {
        Interaction.InteractionType.CockpitEnter => SightKind.CockpitEnter,
        Interaction.InteractionType.CockpitExit => SightKind.CockpitExit,
        Interaction.InteractionType.StartMission => SightKind.StartMission,
        Interaction.InteractionType.ResetMission => SightKind.ResetMission,
        _ => SightKind.Unlock,
    };

    private static void AddItem(PlayerSight sight, WaypointBase marker, SightKind kind, Vector3 eye, Quaternion toView)
    {
        if (marker == null || marker.State == WaypointBase.WaypointState.Disabled || marker.IconHolder is not { } icon
            || !icon.GameObject.ActiveInHierarchy)
            return;
        // Measured to the icon, not the marker's own origin, since the icon is what the reticle
        // must meet.
        var offset = icon.Position - eye;
        var distance = offset.Length();
        // Dividing by a distance near zero would give a useless direction.
        if (distance < 1e-4f)
            return;
        var item = sight.AddItem();
        // The brain remembers visits by this name, so markers sharing a name in one scene share
        // one record.
        item.Id = marker.GameObject.Name;
        item.Kind = kind;
        item.Distance = distance;
        item.Direction = Vector3.Transform(offset / distance, toView);
        item.Selected = marker.State == WaypointBase.WaypointState.Selected;
    }

    private static bool IsEnemy(GameObject target) => target.Tag.StartsWith("Enemy/", StringComparison.Ordinal);

    /// <summary>Enemies up that are in the picture, or that the ruler marks, nearest first.</summary>
    private void LookForEnemies(PlayerSight sight, SceneManager scene, Avez.Engine.Rendering.Camera? camera, Vector3 eye, Quaternion toView)
    {
        // Twice a second is as often as a player takes in the picture.
        if (_enemyScanFrame < 0 || Time.FrameCount - _enemyScanFrame >= 30 || Time.FrameCount < _enemyScanFrame)
        {
            // Scanned at frame 100, the list is next rebuilt at frame 130, or sooner if the frame
            // counter has gone backwards. An enemy that appears in between waits for that scan.
            _enemyScanFrame = Time.FrameCount;
            _enemies.Clear();
            var hittables = EngineObject.Registry<Hittable>();
            for (var i = 0; i < hittables.Count; i++)
            {
                if (IsEnemy(hittables[i].GameObject))
                    _enemies.Add(hittables[i]);
            }
        }
        var ruler = scene.UIManager?.UIHudBinoculars;
        _sorted.Clear();
        foreach (var enemy in _enemies)
        {
            // The list can be many frames old, so each entry is checked again for having died or
            // been switched off.
            if (enemy == null || !enemy.GameObject.ActiveInHierarchy || !enemy.Alive)
                continue;
            var aim = enemy.GameObject.GetComponent<Collider>() is { } collider ? collider.Bounds.Center : enemy.Transform.Position;
            var seen = OnScreen(camera, aim);
            if (!seen && !OnRuler(ruler, enemy.Transform))
                continue;
            var offset = aim - eye;
            var distance = offset.Length();
            if (distance < 1e-4f)
                continue;
            var direction = Vector3.Transform(offset / distance, toView);
            // The ruler tells only which way to turn, not how high up the enemy is.
            var level = new Vector3(direction.X, 0f, direction.Z);
            // An unseen enemy at (0.6, 0.64, 0.48) becomes about (0.78, 0, 0.62): a 51° turn with
            // no pitch. One straight overhead has no level part and falls back to dead ahead.
            if (!seen)
                direction = level.LengthSquared() > 1e-8f ? Vector3.Normalize(level) : Vector3.UnitZ;
            _sorted.Add((distance, direction));
        }
        // The brain takes the enemy closest to the view's middle, and this order settles ties in
        // favour of the nearer one.
        _sorted.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var (_, direction) in _sorted)
            sight.Enemies.Add(direction);
    }

    private static bool OnScreen(Avez.Engine.Rendering.Camera? camera, Vector3 point)
    {
        if (camera is null)
            return false;
        var screen = camera.WorldToScreenPoint(point);
        // Depth must be positive, because a point behind the camera can still project inside the
        // screen's bounds.
        return screen.Z > 0f && screen.X >= 0f && screen.X <= Screen.Width && screen.Y >= 0f && screen.Y <= Screen.Height;
    }

    private static bool OnRuler(UIHudBinoculars? ruler, Transform target)
    {
        if (ruler is null)
            return false;
        foreach (var marker in ruler.Markers)
        {
            // Matched by reference, so a ruler mark set on a child of the enemy would not count.
            if (marker is NavCompassMarkerTransform mark && ReferenceEquals(mark.m_Target, target))
                return true;
        }
        return false;
    }
}
