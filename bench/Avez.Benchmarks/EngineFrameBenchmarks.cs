/*
 * Measures what the engine loop spends on calling many behaviours that do no work. Setup creates
 * one object per behaviour and runs ten frames, so that start-up work is over before timing
 * begins.
 */
using Avez.Engine;
using BenchmarkDotNet.Attributes;

namespace Avez.Benchmarks;

/// <summary>The per-frame cost of the engine loop with many behaviours whose Update does nothing.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private HeadlessHost _host = null!;

    [Params(10_000)]
    public int Behaviours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (var i = 0; i < Behaviours; i++)
            new GameObject("b" + i).AddComponent<EmptyUpdate>();
        _host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();

    public sealed class EmptyUpdate : Behaviour
    {
        /// <summary>
        /// The override must stay although it is empty: the call to it is what is being measured.
        /// </summary>
        protected override void Update()
        {
        }
    }
}
