using System.Numerics;
using Avez.Engine;
using Avez.Engine.Physics;
using Gun;
using Player.Cockpit;

namespace Avez.Game.Tests.Guns;

/// <summary>
/// The vehicle gun on a cockpit facing +z with its gun anchor at the eye, and an enemy 20 m away. The view and the
/// reticle look the same way unless a case says otherwise.
/// </summary>
public sealed class AutoGunTests : HeadlessTest
{
    private const float Frame = 1f / 60f;
    private readonly CockpitController _cockpit;
    private readonly AutoGunController _gun;
    private readonly Collider _enemy;

    public AutoGunTests()
    {
        GameDefinitions.Ensure();
        var cockpit = new GameObject("Cockpit");
        var model = new GameObject("Model");
        model.Transform.SetParent(cockpit.Transform, false);
        var anchor = new GameObject("GunAnchor");
        anchor.Transform.SetParent(model.Transform, false);
        _cockpit = cockpit.AddComponent<CockpitController>();
        _cockpit.m_CockpitObject = model;
        _cockpit.m_GunPosition = anchor.Transform;
        _gun = new GameObject("AutoGun").AddComponent<AutoGunController>();
        _gun.Init(null);
        _gun.SetCockpit(_cockpit);
        var enemy = new GameObject("Drone") { Tag = Tags.Enemy_AerialDroneDefault };
        _enemy = enemy.AddComponent<SphereCollider>();
    }

    private static Vector3 Bearing(float degrees) => Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0f, degrees, 0f));

    private RaycastHit OnEnemy => new() { Collider = _enemy, Point = _enemy.Transform.Position };

    private void PutEnemyAt(float bearing) => _enemy.Transform.Position = Bearing(bearing) * 20f;

    private static float Angle(Vector3 a, Vector3 b) => VectorMath.Angle(a, b);

    public static TheoryData<float, bool> Headings => new()
    {
        // Bearing of the enemy under the reticle -> whether the lock holds: the vehicle's heading allows 40 degrees.
        { 0f, true },
        { 35f, true },
        { -39f, true },
        { 41f, false },
        { -60f, false },
    };

    [Theory]
    [MemberData(nameof(Headings))]
    public void An_enemy_under_the_reticle_locks_the_gun_while_it_stays_near_the_vehicles_heading(float bearing, bool holds)
    {
        PutEnemyAt(bearing);
        var aim = Bearing(bearing);
        _gun.UpdatePosition(OnEnemy, aim, aim, Frame);
        // Off the reticle now: only the tests keep or drop it.
        _gun.UpdatePosition(default, aim, aim, Frame);

        Assert.Equal(holds, _gun.EnemyOnAim == _enemy.Transform);
    }

    public static TheoryData<float, bool> HeadTurns => new()
    {
        // Locked straight ahead, then the head (view and reticle) turns away by this much -> whether the lock holds.
        // The blended aim trails the head by about 0.7 of the turn and may not fall more than 25.8 degrees behind.
        { 10f, true },
        { 30f, true },
        { 40f, false },
        { -40f, false },
        { 90f, false },
    };

    [Theory]
    [MemberData(nameof(HeadTurns))]
    public void Turning_the_head_away_from_a_locked_enemy_drops_the_lock(float turn, bool holds)
    {
        PutEnemyAt(0f);
        _gun.UpdatePosition(OnEnemy, Vector3.UnitZ, Vector3.UnitZ, Frame);
        var aim = Bearing(turn);
        _gun.UpdatePosition(default, aim, aim, Frame);

        Assert.Equal(holds, _gun.EnemyOnAim == _enemy.Transform);
        Assert.True(Angle(_gun.ArmForward, Vector3.UnitZ) < 0.01f);
    }

    [Fact]
    public void Once_dropped_the_barrel_swings_back_to_the_vehicles_heading()
    {
        PutEnemyAt(30f);
        var aim = Bearing(30f);
        for (var i = 0; i < 120; i++)
            _gun.UpdatePosition(OnEnemy, aim, aim, Frame);
        Assert.True(Angle(_gun.Transform.Forward, aim) < 1f);

        var away = Bearing(-45f);
        for (var i = 0; i < 180; i++)
            _gun.UpdatePosition(default, away, away, Frame);

        Assert.Null(_gun.EnemyOnAim);
        // Back on the heading, pulled a share of 0.3 towards the aim.
        var expected = Vector3.Normalize(Vector3.Lerp(Vector3.UnitZ, away, 0.3f));
        Assert.True(Angle(_gun.Transform.Forward, expected) < 1f, $"barrel along {_gun.Transform.Forward}");
    }

    [Fact]
    public void Looking_backwards_points_the_gun_straight_at_the_enemy_and_drops_the_lock_at_once()
    {
        PutEnemyAt(10f);
        var back = -Vector3.UnitZ;
        _gun.UpdatePosition(OnEnemy, back, back, Frame);

        Assert.True(_gun.m_FollowAim < 0f);
        Assert.True(Angle(_gun.ArmForward, Bearing(10f)) < 0.01f);
        Assert.Null(_gun.EnemyOnAim);
    }

    [Fact]
    public void After_a_shot_the_barrel_holds_the_shots_direction_for_a_while_though_an_enemy_locks_it()
    {
        var shots = 0;
        _gun.AutoShot += () => shots++;
        PutEnemyAt(20f);
        var aim = Bearing(-10f);
        var forwardBefore = _gun.Transform.Forward;

        _gun.BeginShot(aim);
        Assert.Equal(1, shots);
        Assert.True(Angle(_gun.Transform.Forward, Vector3.Normalize(Vector3.Lerp(forwardBefore, aim, 0.5f))) < 0.01f);
        _gun.EndShot(aim);

        for (var t = 0f; t < 0.6f; t += Frame)
        {
            _gun.UpdatePosition(OnEnemy, aim, aim, Frame);
            Assert.Same(_enemy.Transform, _gun.EnemyOnAim);
            Assert.True(Angle(_gun.ArmForward, aim) < 0.01f);
        }
        for (var t = 0f; t < 0.15f; t += Frame)
            _gun.UpdatePosition(OnEnemy, aim, aim, Frame);
        Assert.True(Angle(_gun.ArmForward, Bearing(20f)) < 0.01f);
    }

    [Fact]
    public void The_gun_is_put_on_the_anchor_when_attached_and_eases_after_it_when_the_anchor_moves()
    {
        Assert.Equal(_cockpit.GunPosition.Position, _gun.Transform.Position);
        _cockpit.GunPosition.Position = new Vector3(1, 0, 0);

        _gun.UpdatePosition(default, Vector3.UnitZ, Vector3.UnitZ, 0.1f);
        Assert.Equal(0.5f, _gun.Transform.Position.X, 3);
        for (var i = 0; i < 60; i++)
            _gun.UpdatePosition(default, Vector3.UnitZ, Vector3.UnitZ, Frame);
        Assert.Equal(1f, _gun.Transform.Position.X, 2);
    }
}
