/*
 * Times two framework operations that are independent of each other: dispatching an event by
 * channel and name, and taking an object from a pool and returning it. Setup prepares both on one
 * host, and neither benchmark steps a frame.
 */
using System.Numerics;
using Avez.Engine;
using BenchmarkDotNet.Attributes;
using QuarlFramework.Core.Messaging;
using QuarlFramework.Core.Messaging.EventSystem;
using QuarlFramework.Core.ObjectPooling;

namespace Avez.Benchmarks;

/// <summary>One event dispatched to ten listeners, and a pooled object taken and given back.</summary>
[MemoryDiagnoser]
public class FrameworkBenchmarks
{
    private HeadlessHost _host = null!;
    private MessagingManager _messaging = null!;
    private ObjectPool _pool = null!;
    private readonly SimpleEvent _event = new();
    private int _received;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _messaging = MessagingManager.Instance;
        _messaging.CreateChannel("Bench");
        for (var i = 0; i < 10; i++)
        {
            var listener = new Listener(this);
            _messaging.RegisterEvent("Bench", "Hit", listener.OnEvent);
        }

        var template = GameObject.CreateTemplate("bullet").AddComponent<PooledObject>();
        var holder = new GameObject("pool");
        // The holder is inactive while the pool gets its template and size, so the pool does not
        // come alive with those fields unset.
        holder.SetActive(false);
        _pool = holder.AddComponent<ObjectPool>();
        _pool.m_Template = template;
        _pool.m_Size = 8;
        holder.SetActive(true);
        _host.Step();
        // Fill the pool past what one take needs.
        var warm = _pool.GetObject(Vector3.Zero, Quaternion.Identity, null)!;
        _pool.Destroy(warm);
    }

    private sealed class Listener(FrameworkBenchmarks owner)
    {
        /// <summary>
        /// Counting into the owner gives each call a visible effect, at very little cost.
        /// </summary>
        public void OnEvent(SimpleEvent? evt) => owner._received++;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void DispatchToTenListeners() => _messaging.DispatchEvent("Bench", "Hit", _event);

    [Benchmark]
    public void TakeAndReturnPooledObject()
    {
        // Each call returns what it took, so the pool is as full for the next call as for this
        // one.
        var copy = _pool.GetObject(Vector3.One, Quaternion.Identity, null)!;
        _pool.Destroy(copy);
    }
}
