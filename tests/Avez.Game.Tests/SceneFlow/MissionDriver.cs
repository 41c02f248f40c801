using System.Numerics;
using Avez.Engine;
using Avez.Engine.Physics;
using Avez.Engine.Scripting;
using Avez.Engine.XR;
using Gun;
using Navigation;
using Player;
using SceneFlow;

namespace Avez.Game.Tests.SceneFlow;

/// <summary>Plays the shipped game headless as a new player does: turn the head to a marker, tap, arrive.</summary>
public sealed class MissionDriver(HeadlessHost host, ScriptedXR headset)
{
    public PlayerManager Player => SceneManager.Instance!.Player!;

    public WaypointManager Waypoints => SceneManager.Instance!.WaypointManager!;

    /// <summary>Turns the head so the view centre lies on <paramref name="worldPoint"/>.</summary>
    public void LookAt(Vector3 worldPoint)
    {
        var head = Player.Camera!.CameraTransform;
        var space = head.Parent!;
        var direction = Vector3.Normalize(worldPoint - head.Position);
        var local = Quaternion.Inverse(space.Rotation) * Rotations.LookRotation(direction);
        headset.SetHeadPose(head.LocalPosition, local);
        host.StepSeconds(1f); // the reticle eases onto the new gaze point
    }

    private Vector2 Centre => new(host.Loop.ScreenWidth / 2f, host.Loop.ScreenHeight / 2f);

    /// <summary>A tap of the headset's touchpad as the desktop gives a left click: pointer 0 at the centre, and "Fire1".</summary>
    public void Tap()
    {
        host.Input.PressPointer(0, Centre);
        host.Input.PressButton("Fire1");
        host.Step();
        host.Input.ReleasePointer(0, Centre);
        host.Input.ReleaseButton("Fire1");
        host.Step();
    }

    /// <summary>A drag up the touchpad, the headset's swipe.</summary>
    public void Swipe()
    {
        host.Input.PressPointer(0, Centre);
        host.Step();
        host.Input.ReleasePointer(0, Centre - new Vector2(0f, 120f));
        host.Step();
    }

    /// <summary>
    /// The marker is in the picture as the head is turned now, and nothing solid stands between the eye and it.
    /// </summary>
    public void AssertSeen(WaypointBase item)
    {
        var icon = item.IconHolder!.Position;
        var head = Player.Camera!.CameraTransform;
        var camera = Player.Camera!.Camera!;
        var onScreen = camera.WorldToScreenPoint(icon);
        Assert.True(onScreen.Z > 0f && onScreen.X > 0f && onScreen.X < host.Loop.ScreenWidth
            && onScreen.Y > 0f && onScreen.Y < host.Loop.ScreenHeight, $"{item.GameObject.Name} at {onScreen} is off screen");
        // An icon keeps a modest size on screen, near or far.
        var top = camera.WorldToScreenPoint(icon + Vector3.UnitY * item.IconHolder!.LossyScale.Y);
        var pixels = MathF.Abs(top.Y - onScreen.Y);
        Assert.True(pixels > 4f && pixels < host.Loop.ScreenHeight * 0.15f, $"{item.GameObject.Name} is {pixels} px tall");
        var toIcon = icon - head.Position;
        var distance = toIcon.Length();
        var blocked = Physics.Raycast(head.Position, toIcon / distance, out var hit, distance);
        Assert.False(blocked, $"{item.GameObject.Name} is hidden behind {(blocked ? hit.Collider!.GameObject.Name : "")}");
    }

    public void GoTo(WaypointBase item)
    {
        LookAt(item.IconHolder!.Position);
        AssertSeen(item);
        Assert.Equal(WaypointBase.WaypointState.Selected, item.State);
        Tap();
        host.StepSeconds(1.2f);
    }

    public void GoTo(string name) => GoTo(Waypoints.Waypoints.TryGetValue(name, out var waypoint) ? waypoint : Waypoints.Interactions[name]);

    /// <summary>
    /// Steps until <paramref name="done"/> holds, answering every stroke of the duel with its swipe when
    /// <paramref name="play"/> (a little after the arrow shows, as a player reads it); letting them run out otherwise.
    /// </summary>
    public void Duel(Func<bool> done, bool play, string what, int maxFrames = 60 * 300)
    {
        var duel = SceneManager.Instance!.DuelManager!;
        for (var frame = 0; frame < maxFrames; frame++)
        {
            if (done())
                return;
            if (play && duel.IsSequenceLive && duel.m_SequenceDrawCurrent is { } stroke && frame % 20 == 0)
                Avez.Game.Tests.Duel.DuelSwipe.Swipe(host, stroke.m_DrawType);
            else
                host.Step();
        }
        Assert.Fail($"the duel never reached {what}");
    }

    /// <summary>Steps until <paramref name="scene"/> is active and its scene manager has faded the view in.</summary>
    public void WaitForScene(string scene)
    {
        host.StepUntil(() => Scenes.ActiveScene.Name == scene && SceneManager.Instance is { Init: true }, 60 * 30, scene);
        host.StepSeconds(1.5f);
    }

    /// <summary>The enemies of the scene that are up now (pooled copies out of their pools), nearest first.</summary>
    public List<Hittable> LivingEnemies()
    {
        var eye = Player.Camera!.CameraTransform.Position;
        return EngineObject.FindObjectsOfType<Hittable>()
            .Where(h => h.GameObject.Tag.StartsWith("Enemy/", StringComparison.Ordinal) && h.GameObject.ActiveInHierarchy && h.Alive)
            .OrderBy(h => Vector3.DistanceSquared(Aim(h), eye)).ToList();
    }

    private static Vector3 Aim(Hittable enemy) =>
        enemy.GameObject.GetComponent<Collider>() is { } collider ? collider.Bounds.Center : enemy.Transform.Position;

    /// <summary>
    /// Fights the waypoint's fight as a player does: turns the head onto the nearest enemy and taps to fire the gun
    /// in hand, swiping to reload when the magazine is empty, until the fight's machine leaves its fight.
    /// </summary>
    public void FightWithTheGun(Fsm fight, float seconds = 240f)
    {
        var frames = (int)(seconds * 60f);
        for (var frame = 0; frame < frames && fight.ActiveStateName is "Fight" or "Died"; frame += 24)
        {
            if (Player.CurrentGun is { CurrentAmmo: 0 })
            {
                Swipe();
                host.Step(12);
                continue;
            }
            var enemies = LivingEnemies();
            if (enemies.Count == 0)
            {
                host.Step(14);
                continue;
            }
            AimHeadAt(Aim(enemies[0]));
            host.Step(2);
            Tap();
            host.Step(20); // taps closer together than the double-click time would be double clicks, not shots
        }
        Assert.True(fight.ActiveStateName != "Fight", "still fighting: " + string.Join(", ", LivingEnemies().Select(e =>
            $"{e.GameObject.Name} at {Aim(e)} health {e.HealthCurrent}")) + $"; player at {Player.CurrentHittable!.HealthCurrent}, hits {Avez.Game.Tests.SceneFlow.MissionDriver.Shots()}");
    }

    /// <summary>Turns the head at once (no settling) so the gaze runs through <paramref name="worldPoint"/>.</summary>
    public void AimHeadAt(Vector3 worldPoint)
    {
        var head = Player.Camera!.CameraTransform;
        var direction = Vector3.Normalize(worldPoint - head.Position);
        headset.SetHeadPose(head.LocalPosition, Quaternion.Inverse(head.Parent!.Rotation) * Rotations.LookRotation(direction));
    }

    /// <summary>
    /// Where a test cannot aim reliably: each enemy up takes a hit worth its whole health through its own target, so
    /// it dies as a shot one does (effect, score, back to its pool), until the fight's machine leaves its fight.
    /// </summary>
    public void KillEnemiesThroughTheirHittables(Fsm fight, float seconds = 60f)
    {
        var frames = (int)(seconds * 60f);
        for (var frame = 0; frame < frames && fight.ActiveStateName is "Fight" or "Died"; frame += 30)
        {
            foreach (var enemy in LivingEnemies())
                enemy.HitInTime(new Hittable.TimedHit(0f, enemy.HealthCurrent + 1f, false, enemy.Transform.Position, Vector3.UnitY, null));
            host.Step(30);
        }
        Assert.NotEqual("Fight", fight.ActiveStateName);
    }

    internal static string Shots() => AnalyticsManager.Instance is { } a ? $"{a.m_CombatStats.m_HitShots}/{a.m_CombatStats.m_TotalShots}" : "-";

    public Fsm Machine(string waypoint) => Waypoints.Waypoints[waypoint].GameObject.GetComponent<Fsm>()!;
}
