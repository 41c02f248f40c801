/*
 * Fires guns in a GunRange and follows the bullets until their hits land. A test places targets,
 * draws the player's gun and clicks, or builds an enemy gun and calls Shoot itself; it then steps
 * the host by the flight time and reads health. What the shot will hit is already known in
 * CurrentHit when the bullet leaves, while the damage waits for the bullet to arrive. Unless a
 * test says otherwise, targets have 100 health and the player's gun takes 10.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.XR;
using Gun;
using QuarlFramework.Core.ObjectPooling;

namespace Avez.Game.Tests.Guns;

/// <summary>Where shots go and when they land: bullets, damage range, misses, area hits.</summary>
public sealed class ShotTests
{
    /// <summary>
    /// Damage reaches 99 units but not 150.
    /// </summary>
    [Theory]
    [InlineData(50f, 90f)]
    [InlineData(99f, 90f)]
    [InlineData(150f, 100f)]
    public void A_target_beyond_the_damage_distance_gets_the_bullet_but_no_damage(float distance, float healthAfter)
    {
        using var range = new GunRange();
        // Size 10 puts the near face 5 in front of the centre, so the ray meets it at exactly the
        // distance asked for: centre at 55, face at 50.
        var target = range.Target("Far", new Vector3(0f, 0f, distance + 5f), size: 10f);
        var gun = range.Draw();
        range.Click();
        var bullet = Assert.Single(range.BulletsInFlight());
        Assert.Equal(distance, gun.CurrentHit.Distance, 0.01f);
        // The bullet is on its way to the hit point, wherever that is.
        var destination = bullet.Transform.Position + bullet.Direction * bullet.m_BulletSpeed * bullet.FlightTimeLeft;
        Assert.True(Vector3.Distance(gun.CurrentHit.Point, destination) < 0.01f, $"{destination} is not {gun.CurrentHit.Point}");
        // The flight time plus half a second, so that unchanged health at 150 means no damage
        // rather than a bullet still on its way.
        range.Host.StepSeconds(distance / bullet.m_BulletSpeed + 0.5f);
        Assert.Equal(healthAfter, target.HealthCurrent);
    }

    [Fact]
    public void A_miss_flies_to_the_point_100_units_from_the_eye_along_the_reticle()
    {
        using var range = new GunRange();
        var gun = range.Draw();
        var head = range.Head;
        range.Xr.SetHeadPose(head.LocalPosition, Rotations.Euler(-10f, 35f, 0f));
        // Lets the reticle follow the turned head before the shot; the last assertion checks that
        // it did.
        range.Host.StepSeconds(0.5f);
        range.Click();
        var bullet = Assert.Single(range.BulletsInFlight());
        Assert.Null(gun.CurrentHit.Collider);
        // Measured from the eye, not from the muzzle, so the bullet's path converges on the
        // reticle's line at 100 units.
        var expected = head.Position + range.Player.Reticle!.Forward * 100f;
        var destination = bullet.Transform.Position + bullet.Direction * bullet.m_BulletSpeed * bullet.FlightTimeLeft;
        Assert.True(Vector3.Distance(expected, destination) < 0.05f, $"{destination} is not {expected}");
        Assert.True(Vector3.Dot(Vector3.Normalize(expected - head.Position), head.Forward) > 0.999f, "the reticle looks where the head does");
    }

    [Fact]
    public void A_bullet_takes_2_s_for_20_units_and_its_target_takes_the_damage_when_it_lands()
    {
        using var range = new GunRange();
        // An enemy's gun: no player, no states; it fires when told to.
        var gunObject = new GameObject("EnemyGun");
        gunObject.Transform.Position = new Vector3(50f, 0f, 0f);
        var gun = gunObject.AddComponent<GunController>();
        // Borrows the bullet of the player's gun, so the speed under test is the one that gun
        // uses.
        gun.m_BulletTemplate = range.World.SelfGunTemplate.GetComponent<GunController>()!.m_BulletTemplate;
        gun.m_PlayerGun = false;
        gun.m_Damage = 25f;
        gun.m_Ammo = 0;
        gun.Init(null);
        var target = range.Target("Box", Vector3.Zero);
        // The near face is at z 20, half a unit before the centre, which makes the flight 20
        // units.
        target.Transform.Position = new Vector3(50f, 0f, 20.5f);
        range.Host.Step();

        gun.Shoot(Vector3.UnitZ);
        var bullet = Assert.Single(range.BulletsInFlight());
        Assert.Equal(2f, bullet.FlightTimeLeft, 0.001f);
        // At 10 units a second the bullet is now near z 19, still flying and with no damage done.
        // Another 0.2 s takes it past the 2 s mark.
        range.Host.StepSeconds(1.9f);
        Assert.Equal(100f, target.HealthCurrent);
        Assert.True(bullet.Flying);
        Assert.True(bullet.Transform.Position.Z is > 18.5f and < 20f, $"at {bullet.Transform.Position}");
        range.Host.StepSeconds(0.2f);
        Assert.Equal(75f, target.HealthCurrent);
        Assert.False(bullet.GameObject.ActiveSelf);
        Assert.NotNull(bullet.GetComponent<PooledObject>()!.Pool);
        Assert.Equal(-1, gun.CurrentAmmo); // nothing stops an enemy's gun at an empty magazine
        Assert.Null(gun.GetCurrentState());
    }

    /// <summary>
    /// Near is about 3.2 units from Hit, inside the radius of 5, and Far is 9 away. An immortal Hit
    /// keeps its 100 and passes the 10 damage on to Near; a mortal one takes it alone.
    /// </summary>
    public static TheoryData<bool, string> AreaCases => new()
    {
        { true, "Hit=100 Near=90 Far=100" },
        { false, "Hit=90 Near=100 Far=100" },
    };

    [Theory]
    [MemberData(nameof(AreaCases))]
    public void An_area_hit_spreads_only_from_an_immortal_target(bool immortal, string healths)
    {
        using var range = new GunRange(g => { g.m_AreaHit = true; g.m_AreaHitRadius = 5f; });
        var hit = range.Target("Hit", new Vector3(0f, 0f, 10f), immortal: immortal);
        var near = range.Target("Near", new Vector3(3f, 0f, 11f));
        var far = range.Target("Far", new Vector3(9f, 0f, 10f));
        range.Draw();
        range.Click();
        // Makes sure the aimed shot met the middle target, as the expected healths would mean
        // nothing otherwise.
        Assert.Equal("Hit", range.Gun.CurrentHit.Collider?.Name);
        range.Host.StepSeconds(2f);
        Assert.Equal(healths, string.Join(" ", new[] { hit, near, far }.Select(t => t.Name + "=" + t.HealthCurrent)));
    }

    [Fact]
    public void Every_shot_takes_a_bullet_from_the_pool_and_the_flight_gives_it_back()
    {
        using var range = new GunRange(g => g.m_Ammo = 10);
        // The face is 30 units away, about 3 s of flight. The three clicks take 1.2 s in all, so
        // the first bullet is still in the air when the last is fired.
        range.Target("Wall", new Vector3(0f, 0f, 40f), size: 20f);
        range.Draw();
        for (var i = 0; i < 3; i++)
        {
            range.Click();
            range.Host.StepSeconds(0.4f);
        }
        Assert.Equal(3, range.BulletsInFlight().Count);
        range.Host.StepSeconds(4f);
        Assert.Empty(range.BulletsInFlight());
        // Exactly three bullets lie idle with a pool to their name. Asking for a pool leaves out
        // inactive bullets that belong to none.
        Assert.Equal(3, GameObject.FindObjectsOfType<GunBullet>(includeInactive: true).Count(b => !b.GameObject.ActiveInHierarchy && b.GetComponent<PooledObject>()!.Pool != null));
    }

    [Fact]
    public void The_muzzle_flash_plays_on_every_shot_and_a_gun_drawn_again_keeps_its_one_flash()
    {
        using var range = new GunRange();
        var gun = range.Draw();
        var flash = gun.MuzzleFlash!;
        Assert.Same(gun.GunPoint, flash.Transform.Parent);
        range.Click();
        Assert.True(flash.ActiveSelf);
        // Leaves the gun's mode and comes back to it, which is where a second flash could be made.
        range.Player.SetState(Player.PlayerManager.PlayerState.SelfMode);
        range.Host.StepSeconds(3f);
        range.Draw();
        Assert.Same(flash, range.Gun.MuzzleFlash);
        // Inactive objects are searched too, so a spare flash that is merely switched off would be
        // found.
        Assert.Single(GameObject.FindObjectsOfType<VFXPlayer>(includeInactive: true), v => v.Transform.Parent != null && v.Transform.Parent.GetComponentInParent<GunController>() != null);
    }

    /// <summary>
    /// Rows are written as material:label, and "-" means no row is found. The label goes into
    /// m_SFX, which here only tells the rows apart.
    /// </summary>
    public static TheoryData<string, Hittable.MaterialType, string> EffectRows => new()
    {
        { "METAL:a DEFAULT:b", Hittable.MaterialType.WOOD, "b" },
        { "METAL:a DEFAULT:b", Hittable.MaterialType.METAL, "a" },
        { "METAL:a DEFAULT:b METAL:c", Hittable.MaterialType.METAL, "c" },
        { "DEFAULT:a DEFAULT:b", Hittable.MaterialType.FLESH, "b" },
        { "METAL:a", Hittable.MaterialType.WOOD, "-" },
        { "", Hittable.MaterialType.DEFAULT, "-" },
    };

    [Theory]
    [MemberData(nameof(EffectRows))]
    public void The_hit_effect_is_the_last_row_of_the_material_else_the_last_default_row(string rows, Hittable.MaterialType material, string expected)
    {
        using var host = new HeadlessHost();
        var bullet = new GameObject("Bullet").AddComponent<GunBullet>();
        foreach (var row in rows.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = row.Split(':');
            // The material must be spelled as in the enum, or Enum.Parse throws.
            bullet.m_HitFX.Add(new HitFXMaterialPair { m_MaterialType = Enum.Parse<Hittable.MaterialType>(parts[0]), m_SFX = parts[1] });
        }
        Assert.Equal(expected, bullet.GetHitFX(material)?.m_SFX ?? "-");
    }

    [Fact]
    public void A_frame_with_50_bullets_in_flight_and_their_hits_waiting_allocates_nothing()
    {
        using var range = new GunRange();
        var bulletTemplate = range.World.SelfGunTemplate.GetComponent<GunController>()!.m_BulletTemplate!;
        // At 1 unit a second the 90 units take about a minute and a half, so no bullet lands
        // during the measured frames. Set on the template before any gun fires, so that the
        // bullets made from it get this speed.
        bulletTemplate.m_BulletSpeed = 1f;
        var guns = new List<GunController>();
        for (var i = 0; i < 50; i++)
        {
            var gun = new GameObject("EnemyGun" + i).AddComponent<GunController>();
            // Guns stand 3 apart, each facing a target of its own, and 50 up, clear of the rest of
            // the range.
            gun.Transform.Position = new Vector3(i * 3f, 50f, 0f);
            gun.m_BulletTemplate = bulletTemplate;
            gun.m_PlayerGun = false;
            gun.m_Damage = 1f;
            gun.Init(null);
            guns.Add(gun);
            var target = range.Target("Target" + i, Vector3.Zero);
            target.Transform.Position = new Vector3(i * 3f, 50f, 90f);
        }
        range.Host.Step();
        foreach (var gun in guns)
            gun.Shoot(Vector3.UnitZ);
        // Each gun must have found a target, or there would be no hits waiting during the
        // measurement.
        Assert.All(guns, g => Assert.StartsWith("Target", g.CurrentHit.Collider?.Name, StringComparison.Ordinal));
        range.Host.Step(10);
        Assert.Equal(50, range.BulletsInFlight().Count);

        Assert.Equal(0, SteadyAllocations.Least(() => range.Host.Step(100)));
        // Shows that the measured frames really carried the full load to the end.
        Assert.Equal(50, range.BulletsInFlight().Count);
    }

    [Fact]
    public void A_dying_target_blasts_the_mortal_targets_around_it_after_the_delay_but_not_itself_or_the_immortal()
    {
        using var range = new GunRange();
        var own = range.Target("Barrel", new Vector3(0f, 0f, 10f), health: 10f);
        // The barrel is read again at the end, so its death must not destroy it.
        own.m_DestroyOnDie = false;
        var blast = own.GameObject.AddComponent<AreaHit>();
        blast.m_Damage = 30f;
        var mortal = range.Target("Mortal", new Vector3(3f, 0f, 10f));
        var immortal = range.Target("Immortal", new Vector3(-3f, 0f, 10f), immortal: true);
        var far = range.Target("Far", new Vector3(0f, 0f, 20f));
        range.Host.Step();

        // 10 - 20 leaves the barrel at -10.
        own.HitInTime(new Hittable.TimedHit(0f, 20f, false, Vector3.Zero, Vector3.Zero, null));
        range.Host.Step(3); // the death comes at the next check
        Assert.False(own.Alive);
        range.Host.StepSeconds(0.4f);
        // Nothing yet at 0.4 s after the death; by 0.6 s the blast must have landed.
        Assert.Equal(100f, mortal.HealthCurrent);
        range.Host.StepSeconds(0.2f);
        // Mortal loses the blast's 30. Barrel would be at -40 if its own blast reached it, and Far
        // is 10 units away, out of reach.
        Assert.Equal("Barrel=-10 Mortal=70 Immortal=100 Far=100",
            string.Join(" ", new[] { own, mortal, immortal, far }.Select(t => t.Name + "=" + t.HealthCurrent)));
    }
}
