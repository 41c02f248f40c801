/*
 * Drives Hittable targets through a HitRig on the headless engine loop and checks how timed hits
 * become damage, events, effects and death. A test takes a target from the rig's pool, queues hits
 * with HitInTime, steps Host, then reads health, event counts and what is active in the pools. A
 * hit with a delay needs the loop to run before it lands, and a death needs a further check after
 * the fatal hit, so the number of frames stepped is part of what is tested. Pooled targets start
 * at 10 health, the figure behind most sums here.
 */
using System.Numerics;
using Avez.Engine;
using Gun;

namespace Avez.Game.Tests.Guns;

public sealed class HittableTests : HeadlessTest
{
    private HitRig? _rigMade;

    // Made on first use, so a test can ask for a rig of its own first (one scene manager a test).
    private HitRig _rig => _rigMade ??= new HitRig();

    /// <summary>
    /// An exact match beats a default wherever it stands, and among equals the last one wins.
    /// METAL, DEFAULT, METAL asked for METAL gives 2, not 0; DEFAULT, METAL, DEFAULT asked for
    /// FLESH has no match and falls back to the last default, 2.
    /// </summary>
    public static TheoryData<Hittable.MaterialType[], Hittable.MaterialType, int> Tables => new()
    {
        // Rows are numbered by their place in the table; -1 is no row.
        { [Hittable.MaterialType.METAL, Hittable.MaterialType.DEFAULT], Hittable.MaterialType.METAL, 0 },
        { [Hittable.MaterialType.METAL, Hittable.MaterialType.DEFAULT], Hittable.MaterialType.WOOD, 1 },
        { [Hittable.MaterialType.METAL, Hittable.MaterialType.DEFAULT, Hittable.MaterialType.METAL], Hittable.MaterialType.METAL, 2 },
        { [Hittable.MaterialType.DEFAULT, Hittable.MaterialType.METAL, Hittable.MaterialType.DEFAULT], Hittable.MaterialType.FLESH, 2 },
        { [Hittable.MaterialType.DEFAULT, Hittable.MaterialType.METAL], Hittable.MaterialType.DEFAULT, 0 },
        { [Hittable.MaterialType.METAL], Hittable.MaterialType.WOOD, -1 },
        { [], Hittable.MaterialType.METAL, -1 },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void The_effect_row_is_the_last_for_the_material_else_the_last_default(Hittable.MaterialType[] materials, Hittable.MaterialType surface, int expected)
    {
        var rows = materials.Select(m => new HitFXMaterialPair { m_MaterialType = m }).ToList();
        var row = HitFXTable.Find(rows, surface);
        // Two METAL rows hold the same values, so IndexOf can answer 2 instead of 0 only because
        // rows are compared by identity.
        Assert.Equal(expected, row is null ? -1 : rows.IndexOf(row));
    }

    [Fact]
    public void Hits_queued_apart_are_each_aged_from_their_own_shot()
    {
        var target = _rig.TakeTarget();
        target.m_Health = 100f;
        target.SetHealth(100f);
        var landed = new List<float>();
        target.OnHit += () => landed.Add(Time.CurrentTime);
        var start = Time.CurrentTime;

        // Due at 1.0 s. The second shot leaves 0.1 s later with the same delay and is due at 1.1
        // s; the 1.2 s stepped after it take the clock to 1.3 s, past both.
        target.HitInTime(_rig.Shot(1f, 1f));
        Host.StepSeconds(0.1f);
        target.HitInTime(_rig.Shot(1f, 1f));
        Host.StepSeconds(1.2f);

        Assert.Equal(2, landed.Count);
        // At the first check at or after the delay: never early, at most two frames late.
        var late = 2 * Host.FrameDelta + 1e-4f;
        // At 60 frames a second the windows are about 1.0 to 1.033 and 1.1 to 1.133. They don't
        // overlap, so a second hit aged from the first one's shot would fall outside its own.
        Assert.InRange(landed[0] - start, 1.0f - 1e-4f, 1.0f + late);
        Assert.InRange(landed[1] - start, 1.1f - 1e-4f, 1.1f + late);
        Assert.Equal(98f, target.HealthCurrent);
    }

    [Fact]
    public void Once_its_check_routine_runs_a_target_ages_and_applies_further_hits_without_allocating()
    {
        var target = _rig.TakeTarget();
        target.m_Immortal = true;
        // The records are made once and reused, since making them inside the measured volley would
        // count as allocation.
        var hits = Enumerable.Range(0, 5).Select(i => HitRig.Blast(0f, 1f)).ToArray();
        var landed = 0;
        target.OnHit += () => landed++;
        void Volley()
        {
            for (var i = 0; i < hits.Length; i++)
            {
                // The delays are written again for each volley, 0.1 to 0.5 s, so the five land
                // well inside the second stepped after it.
                hits[i].m_Time = 0.1f * (i + 1);
                target.HitInTime(hits[i]);
            }
        }
        // A first volley warms up the queue and the routine.
        Volley();
        Host.StepSeconds(1f);

        // Hits already waiting keep the routine running through each measured second; one lands in each of them.
        foreach (var time in new[] { 0.7f, 1.7f, 2.7f })
            target.HitInTime(HitRig.Blast(time, 1f));
        var windows = 0;
        var allocated = SteadyAllocations.Least(() =>
        {
            windows++;
            Volley();
            Host.StepSeconds(1f);
        });

        Assert.Equal(0, allocated);
        // Five from the warm-up, then five of the volley and one waiting hit for each window:
        // three windows give 23. Only three waiting hits are queued, so the sum holds for up to
        // three windows.
        Assert.Equal(5 + 6 * windows, landed);
    }

    [Fact]
    public void An_immortal_target_keeps_its_health_but_reacts_to_every_hit()
    {
        var target = _rig.TakeTarget();
        target.m_Immortal = true;
        target.m_HitFX = true;
        var hits = 0;
        target.OnHit += () => hits++;

        for (var i = 0; i < 3; i++)
            target.HitInTime(_rig.Shot(0f, 50f));
        Host.Step(4);

        Assert.Equal(3, hits);
        // Three hits of 50 would leave a mortal target at -140.
        Assert.Equal(10f, target.HealthCurrent);
        Assert.True(target.Alive);
        Assert.Equal(3, _rig.LiveHitFX);
        Assert.True(target.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(0.6f)]
    public void With_the_cap_a_third_hit_shows_no_effect_but_still_counts_and_the_count_falls_as_effects_expire(float? effectTimeout)
    {
        // Must be stored before anything reads _rig, or the property would make a second rig with
        // the default timeout.
        var rig = _rigMade = new HitRig(effectTimeout);
        var target = rig.TakeTarget();
        target.m_HitFX = true;
        target.m_LimitInstances = true;
        target.m_MaxInstancesFX = 2;
        target.m_Health = 100f;
        target.SetHealth(100f);
        var hits = 0;
        target.OnHit += () => hits++;

        for (var i = 0; i < 3; i++)
            target.HitInTime(rig.Shot(0f, 5f));
        Host.Step(2);

        Assert.Equal(3, hits);
        // All three hits count for damage, 100 - 3 * 5, though only two were allowed an effect.
        Assert.Equal(85f, target.HealthCurrent);
        Assert.Equal(2, target.m_InstancesFX);
        Assert.Equal(2, rig.LiveHitFX);

        // Long enough for both timeouts under test. The count has to fall with the effects, or the
        // cap would stay reached and the next hit would show nothing.
        Host.StepSeconds(1.1f);
        Assert.Equal(0, target.m_InstancesFX);
        Assert.Equal(0, rig.LiveHitFX);
        target.HitInTime(rig.Shot(0f, 5f));
        // No frame is stepped before this check: a hit with no delay is applied inside HitInTime.
        Assert.Equal(1, rig.LiveHitFX);
    }

    [Fact]
    public void A_hit_effect_sits_off_the_surface_and_faces_along_its_normal_and_a_blast_shows_none()
    {
        var target = _rig.TakeTarget();
        target.m_HitFX = true;
        target.m_Immortal = true;
        var hit = new Hittable.TimedHit(0f, 1f, true, new Vector3(2, 1, 0), Vector3.UnitX, _rig.Bullet);

        target.HitInTime(hit);
        target.HitInTime(HitRig.Blast(0f, 1f));

        var fx = Assert.Single(_rig.HitFXPool.Transform.Children, c => c.GameObject.ActiveSelf);
        // The effect stands 0.5 out along the normal: x is 2 + 0.5.
        Assert.Equal(new Vector3(2.5f, 1, 0), fx.Position);
        Assert.True(Vector3.Dot(fx.Forward, Vector3.UnitX) > 0.999f);
        Assert.Equal(1, target.m_InstancesFX);
    }

    [Fact]
    public void A_target_hit_for_six_and_six_is_marked_dead_by_the_second_and_dies_at_the_next_check()
    {
        var target = _rig.TakeTarget(new Vector3(0, 0, 5));
        target.m_DeathFX = true;
        target.m_DeathFXNormal = true;
        // The effect is looked for below among this pool's children, so the target must use the
        // template that pool serves.
        target.m_DeathFXTemplate = _rig.DeathFXPool.m_Template!.GameObject;
        var hits = 0;
        var deaths = 0;
        target.OnHit += () => hits++;
        target.OnDeath += () => deaths++;

        target.HitInTime(HitRig.Blast(0.05f, 6f));
        target.HitInTime(HitRig.Blast(0.05f, 6f));
        // Stops at the first frame that lands a hit. Both were queued with the same delay, so one
        // pass applies them both: 10 - 6 - 6 = -2.
        Host.StepUntil(() => hits > 0, 20, "the two hits");

        Assert.Equal(2, hits);
        Assert.Equal(-2f, target.HealthCurrent);
        Assert.False(target.Alive);
        // The fatal pass only marks the target. OnDeath and the switching off wait for the next
        // check, which leaves a gap in which more hits can arrive.
        Assert.Equal(0, deaths);
        Assert.True(target.GameObject.ActiveSelf);

        // Queued between the fatal pass and the death: ignored.
        target.HitInTime(HitRig.Blast(0f, 6f));
        Host.Step(2);

        Assert.Equal((2, 1), (hits, deaths));
        // Still -2 and not -8, so the late hit took no health either.
        Assert.Equal(-2f, target.HealthCurrent);
        Assert.False(target.GameObject.ActiveSelf);
        Assert.Equal(1, _rig.TargetPool.Count);
        // Blast hits have no surface point, so the death effect sits just before the body's centre.
        var blast = _rig.DeathFXPool.Transform.Children.Single(c => c.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(0, 0, 5.7f), blast.Position);
        Assert.True(Vector3.Dot(blast.Forward, Vector3.UnitY) > 0.999f);
    }

    [Fact]
    public void Damage_set_below_zero_leaves_the_target_alive_until_its_next_hit()
    {
        var target = _rig.TakeTarget();
        var heard = 0;
        target.OnHit += () => heard++;
        target.OnDeath += () => heard++;

        // 10 - 15 puts health at -5, but this route raises no event and starts no death.
        target.SetHitDamage(15f);
        Host.Step(3);
        Assert.True(target.Alive);
        Assert.Equal(0, heard);

        // A hit of no damage is enough, because landing is what makes the target look at its
        // health.
        target.HitInTime(HitRig.Blast(0f, 0f));
        Host.Step(3);
        Assert.False(target.GameObject.ActiveSelf);
        // One counter serves both events: one hit and one death.
        Assert.Equal(2, heard);
    }

    [Fact]
    public void A_target_taken_from_its_pool_again_after_its_death_takes_hits_and_dies_again()
    {
        var target = _rig.TakeTarget();
        var deaths = 0;
        target.OnDeath += () => deaths++;
        target.HitInTime(HitRig.Blast(0f, 20f));
        Host.Step(3);
        Assert.Equal(1, deaths);

        var again = _rig.TakeTarget();
        // The same object comes back, so the OnDeath handler added above is still attached and
        // counts the second death too.
        Assert.Same(target, again);
        Assert.True(again.Alive);
        Assert.Equal(10f, again.HealthCurrent);

        again.HitInTime(HitRig.Blast(0f, 4f));
        // Read without a step, as the undelayed hit has already landed: 10 - 4. The next one, of
        // 20, is fatal.
        Assert.Equal(6f, again.HealthCurrent);
        again.HitInTime(HitRig.Blast(0.05f, 20f));
        Host.StepSeconds(0.2f);
        Assert.Equal(2, deaths);
        Assert.False(again.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_target_switched_off_with_hits_pending_drops_them_and_takes_hits_again_once_back()
    {
        var target = _rig.TakeTarget();
        var hits = 0;
        target.OnHit += () => hits++;
        // Due after 0.5 s, but the target goes back to its pool two frames from now.
        target.HitInTime(HitRig.Blast(0.5f, 4f));
        Host.Step(2);
        // Given back without a death, as the enemy-array action does.
        _rig.Pools.DestroyPooledObject(target.GetComponent<QuarlFramework.Core.ObjectPooling.PooledObject>()!);
        Host.StepSeconds(1f);

        var again = _rig.TakeTarget();
        // A second has passed while it was off and another passes now it is back; a hit that was
        // merely paused would land here.
        Host.StepSeconds(1f);
        Assert.Equal(0, hits);
        Assert.Equal(0, again.PendingHits);

        again.HitInTime(HitRig.Blast(0.1f, 4f));
        Host.StepSeconds(0.3f);
        Assert.Equal(1, hits);
        // Only the new hit counts: 10 - 4. Had the dropped one landed as well, health would be 2.
        Assert.Equal(6f, again.HealthCurrent);
    }

    [Fact]
    public void A_revivable_target_comes_back_at_full_health_after_its_time_and_can_die_again()
    {
        // A bystander that is never hit; the last line checks that the prop's deaths left it
        // alone.
        var target = _rig.TakeTarget();
        target.m_DestroyOnDie = true;
        // Not pooled here: death switches it off, the revive switches it on.
        var loose = new GameObject("Prop");
        loose.AddComponent<Avez.Engine.Physics.SphereCollider>();
        var prop = loose.AddComponent<Hittable>();
        prop.m_Immortal = false;
        prop.m_Health = 10f;
        prop.SetHealth(10f);
        loose.AddComponent<ReviveHittable>().m_TimeToRevive = 2f;
        var deaths = 0;
        prop.OnDeath += () => deaths++;

        // Takes health to exactly 0, which already counts as dead.
        prop.HitInTime(HitRig.Blast(0f, 10f));
        Host.Step(3);
        Assert.False(loose.ActiveSelf);
        // About 1.55 s after the hit, short of the 2 s revive time. The next second takes it to
        // about 2.55 s, and the prop must be back.
        Host.StepSeconds(1.5f);
        Assert.False(loose.ActiveSelf);
        Host.StepSeconds(1f);
        Assert.True(loose.ActiveSelf);
        Assert.True(prop.Alive);
        Assert.Equal(10f, prop.HealthCurrent);

        prop.HitInTime(HitRig.Blast(0f, 10f));
        Host.Step(3);
        Assert.Equal(2, deaths);
        Assert.False(loose.ActiveSelf);
        Assert.True(target.Alive);
    }
}
