/*
 * Runs the scripting actions that change targets, each as the only action of a one-state Fsm, and
 * checks the effect on targets from a HitRig. Run only sets the machine up; the action does its
 * work when the host steps, so a Step has to come between Run and the assertions.
 */
using Avez.Engine;
using Avez.Engine.Scripting;
using Gun;

namespace Avez.Game.Tests.Guns;

public sealed class TargetActionTests : HeadlessTest
{
    private readonly HitRig _rig;

    /// <summary>
    /// Made here and not in a field initialiser, because those run before the base constructor has
    /// created Host.
    /// </summary>
    public TargetActionTests() => _rig = new HitRig();

    private static Fsm Run(FsmAction action)
    {
        var fsm = new GameObject(action.GetType().Name).AddComponent<Fsm>();
        fsm.AddState("Run").With(action);
        return fsm;
    }

    [Fact]
    public void SetHittableImmortal_switches_a_targets_immortality_both_ways()
    {
        var target = _rig.TakeTarget();
        Run(new SetHittableImmortal { m_HittableObject = new FsmGameObject { Value = target.GameObject }, m_Immortal = true });
        Host.Step();
        Assert.True(target.m_Immortal);
        // 50 damage against 10 health would kill a mortal target.
        target.HitInTime(HitRig.Blast(0f, 50f));
        Assert.True(target.Alive);

        Run(new SetHittableImmortal { m_HittableObject = new FsmGameObject { Value = target.GameObject }, m_Immortal = false });
        Host.Step();
        Assert.False(target.m_Immortal);
    }

    [Fact]
    public void DestroyEnemyArray_gives_the_enemies_back_without_a_death_and_skips_empty_slots()
    {
        var first = _rig.TakeTarget();
        var second = _rig.TakeTarget();
        var deaths = 0;
        first.OnDeath += () => deaths++;
        second.OnDeath += () => deaths++;
        var enemies = new FsmArray { ElementKind = FsmVariableKind.GameObject };
        enemies.Add(first.GameObject);
        // The empty slot sits between the two enemies, so stopping at it would leave the second
        // one active.
        enemies.Add<GameObject?>(null);
        enemies.Add(second.GameObject);

        Run(new DestroyEnemyArray { m_ArrayOfEnemies = enemies });
        Host.Step();

        Assert.False(first.GameObject.ActiveSelf);
        Assert.False(second.GameObject.ActiveSelf);
        Assert.Equal(2, _rig.TargetPool.Count);
        Assert.Equal(0, deaths);
        Assert.Empty(Host.LogSink.Errors);
    }
}
