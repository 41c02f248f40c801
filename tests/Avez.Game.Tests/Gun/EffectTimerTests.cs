/*
 * Steps a simulated world past the deadlines of two timer components and checks when their objects
 * go inactive. The constructor builds an effect template with a 1.5 s timer and loads a scene
 * holding a pool for it. Two tests take the effect from that pool and count callbacks, while the
 * third makes its own object and needs no pool. Each checks the state on both sides of a deadline.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Game.Tests.SceneFlow;
using QuarlFramework.Core.ObjectPooling;
using SceneFlow;

namespace Avez.Game.Tests.Guns;

/// <summary>The timers that put effects away: back to the pool, or switched off.</summary>
public sealed class EffectTimerTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly GameObject _effect;

    public EffectTimerTests()
    {
        _effect = GameObject.CreateTemplate("Sparks");
        _effect.AddComponent<PooledObject>();
        _effect.AddComponent<DestroyAfterTime>().m_Time = 1.5f;
        _world.AddScene("S", manager =>
        {
            var holder = new GameObject("SparksPool");
            holder.Transform.SetParent(manager.Transform, false);
            var pool = holder.AddComponent<ObjectPool>();
            pool.m_Template = _effect.GetComponent<PooledObject>();
            // One copy only, so a second take can return the same object only after the first has
            // gone back.
            pool.m_Size = 1;
        });
        _world.Load("S");
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_pooled_effect_is_back_in_its_pool_after_1_5_s_and_calls_its_spawner_back_once()
    {
        var pools = SceneManager.Instance!.Pool!;
        var calls = 0;
        var copy = pools.InstantiatePooledObject(_effect, Vector3.Zero, Quaternion.Identity, null)!;
        copy.GetComponent<DestroyAfterTime>()!.m_Action = () => calls++;
        _world.Host.StepSeconds(1.4f);
        Assert.True(copy.ActiveSelf);
        Assert.Equal(0, calls);
        // 1.4 s + 0.15 s = 1.55 s, just past the 1.5 s limit.
        _world.Host.StepSeconds(0.15f);
        Assert.False(copy.ActiveSelf);
        Assert.Equal(1, calls);

        // Taken again without a new callback: it goes back again and tells nobody.
        var again = pools.InstantiatePooledObject(_effect, Vector3.Zero, Quaternion.Identity, null)!;
        Assert.Same(copy, again);
        _world.Host.StepSeconds(1.6f);
        Assert.False(again.ActiveSelf);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void An_effect_switched_off_early_stops_its_timer()
    {
        var pools = SceneManager.Instance!.Pool!;
        var calls = 0;
        var copy = pools.InstantiatePooledObject(_effect, Vector3.Zero, Quaternion.Identity, null)!;
        copy.GetComponent<DestroyAfterTime>()!.m_Action = () => calls++;
        _world.Host.StepSeconds(1f);
        // Off and on with no frame between. Had the first second still counted, the next step
        // would reach 2 s and put the effect away; instead it goes at 1 s + 0.6 s = 1.6 s after
        // the restart.
        copy.SetActive(false);
        copy.SetActive(true);
        _world.Host.StepSeconds(1f);
        Assert.True(copy.ActiveSelf); // the timer started over when it came back on
        _world.Host.StepSeconds(0.6f);
        Assert.False(copy.ActiveSelf);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Disable_after_time_switches_its_object_off_each_time_it_is_switched_on()
    {
        var thing = new GameObject("Flash");
        // Switched off before the component is added, so m_Time is set by the time the object is
        // first switched on.
        thing.SetActive(false);
        thing.AddComponent<DisableAfterTime>().m_Time = 0.5f;
        thing.SetActive(true);
        _world.Host.StepSeconds(0.4f);
        Assert.True(thing.ActiveSelf);
        _world.Host.StepSeconds(0.15f);
        Assert.False(thing.ActiveSelf);
        thing.SetActive(true);
        _world.Host.StepSeconds(0.4f);
        Assert.True(thing.ActiveSelf);
        _world.Host.StepSeconds(0.15f);
        Assert.False(thing.ActiveSelf);
    }
}
