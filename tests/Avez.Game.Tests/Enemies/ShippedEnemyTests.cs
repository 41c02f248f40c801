/*
 * Loads the shipped enemy arena in the shipped game and checks the enemies as a player would meet
 * them. EnterArena registers the arena as a scene, loads it and waits until the enemies have had
 * time to arrive. One test then compares positions, states, facing and ammunition over ten more
 * seconds; the other shoots a ground drone down. Both end by requiring a log without errors.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Physics;
using Avez.Engine.Scripting;
using Avez.Game.Tests.SceneFlow;
using Drone;
using Enemies;
using Gun;
using SceneFlow;

namespace Avez.Game.Tests.Enemies;

/// <summary>The shipped enemies in the shipped enemy arena: they come, fight without an error, and die to the hand gun.</summary>
public sealed class ShippedEnemyTests : IDisposable
{
    private readonly ShippedGame _game = new();

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;

    /// <summary>
    /// Six arrivals 1.5 s apart take at most 9 s, so the wait of 10 s covers the last one.
    /// </summary>
    private void EnterArena()
    {
        Host.Catalog.Add("Arena", _ => EngineObject.Instantiate(ContentLibrary.Current!.GetTemplate("EnemyArena")!));
        Assert.True(Scenes.Load("Arena"));
        // Six enemies, one every 1.5 s.
        Host.StepSeconds(10f);
    }

    [Fact]
    public void The_arenas_drones_all_come_and_fight_without_an_error()
    {
        EnterArena();
        var aerial = GameObject.FindObjectsOfType<AerialDroneInclinationController>();
        var walkers = GameObject.FindObjectsOfType<NavmeshAnimatorMovementIntegration>();
        // Three and two make five of the six enemies. The facing check below goes by tag, so it
        // doesn't depend on this component.
        Assert.Equal(3, aerial.Length);
        Assert.Equal(2, walkers.Length);
        // Aerial drones come first, then walkers. The later snapshot uses the same arrays in the
        // same order, so an index means the same enemy in both.
        var before = aerial.Select(a => a.Transform.Position).Concat(walkers.Select(w => w.Transform.Position)).ToArray();
        Host.StepSeconds(10f);
        var after = aerial.Select(a => a.Transform.Position).Concat(walkers.Select(w => w.Transform.Position)).ToArray();
        for (var i = 0; i < before.Length; i++)
            Assert.True(Vector3.Distance(before[i], after[i]) > 0.5f, $"enemy {i} stood still at {after[i]}");
        Assert.True(walkers.All(w => Fsm.Find(w.GameObject, "Drone")!.ActiveStateName is "Walk" or "Shoot" or "Select"));
        // Ground drones, walking or patrolling, keep facing the player.
        var player = SceneManager.Instance!.Player!.Transform.Position;
        foreach (var ground in GameObject.FindGameObjectsWithTag(Tags.Enemy_TerrestrialDrone))
        {
            // Height is left out, so a drone standing lower than the player isn't counted as
            // facing away. A dot product of 0.95 allows about 18 degrees.
            var toPlayer = Vector3.Normalize(new Vector3(player.X - ground.Transform.Position.X, 0f, player.Z - ground.Transform.Position.Z));
            Assert.True(Vector3.Dot(ground.Transform.Forward, toPlayer) > 0.95f, $"{ground.Name} in {Fsm.Find(ground, "Drone")!.ActiveStateName} faces {ground.Transform.Forward}, not the player");
        }
        // Every kind has fired at the player by now.
        foreach (var tag in new[] { Tags.Enemy_AerialDroneDefault, Tags.Enemy_AerialDroneCharger, Tags.Enemy_TerrestrialDrone })
        {
            var guns = GameObject.FindGameObjectsWithTag(tag).Select(d => d.GetComponentInChildren<GunController>()!).ToArray();
            // Ammunition below the full load shows that a gun has fired; one such gun per kind is
            // enough.
            Assert.True(guns.Any(g => g.CurrentAmmo < g.m_Ammo), $"no {tag} fired");
        }
        Assert.Empty(Host.LogSink.Errors);
    }

    [Fact]
    public void Three_shots_of_the_hand_gun_kill_a_ground_drone_and_score_it()
    {
        EnterArena();
        var player = SceneManager.Instance!.Player!;
        var gun = player.CurrentGun!;
        var drone = GameObject.FindObjectsOfType<NavmeshAnimatorMovementIntegration>()[0].GameObject;
        var target = drone.GetComponent<Hittable>()!;
        // Taken before the first shot, so the kill is measured as a gain whatever the score was.
        var score = player.Score.ScoreValue;
        for (var shot = 0; shot < 3; shot++)
        {
            // The drone must still be up before the third shot, which rules out a kill in one or
            // two.
            Assert.True(drone.ActiveSelf, $"the drone went down after {shot} shots");
            // The drone has moved since the last frame's physics, so colliders are brought up to
            // its transform before the shot is traced.
            Physics.SyncTransforms();
            // The aim is worked out afresh for each shot because the drone keeps moving, and it is
            // raised 0.9 above the drone's position.
            var aim = drone.Transform.Position + new Vector3(0f, 0.9f, 0f);
            gun.Shoot(Vector3.Normalize(aim - gun.GunPoint.Position));
            // Confirms that the shot struck this drone, so a miss fails here and not as a drone
            // that survived three shots.
            Assert.Same(drone.Transform, gun.CurrentHit.Transform);
            Host.StepSeconds(0.8f);
        }
        Assert.False(drone.ActiveSelf);
        Assert.False(target.Alive);
        Assert.True(player.Score.ScoreValue > score);
        Assert.Empty(Host.LogSink.Errors);
    }
}
