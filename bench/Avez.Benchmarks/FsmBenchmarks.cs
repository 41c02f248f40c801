/*
 * Measures a frame in which 1,000 state machines tick. Each has one state and no transition out of
 * it, so the three actions run frame after frame and the cost stays even.
 */
using Avez.Engine;
using Avez.Engine.Scripting;
using BenchmarkDotNet.Attributes;

namespace Avez.Benchmarks;

/// <summary>One frame of 1,000 mission machines, each in a state with three ticking actions.</summary>
[MemoryDiagnoser]
public class FsmBenchmarks
{
    private HeadlessHost _host = null!;

    [Serializable]
    public sealed class Accumulate : FsmAction
    {
        public FsmFloat Target = new();
        public FsmFloat Step = new();

        /// <summary>
        /// The plain number is converted to an FsmFloat; Setup leaves Step out of its initialiser.
        /// </summary>
        public override void Reset() => Step = 0.5f;

        public override void OnUpdate() => Target.Value += Step.Value;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (var i = 0; i < 1000; i++)
        {
            var fsm = new GameObject($"machine{i}").AddComponent<Fsm>();
            // The three actions name this variable as their target, so they work on one value per
            // machine, not three.
            fsm.Variables.Add(new FsmFloat { Name = "value" });
            var state = fsm.AddState("Run");
            for (var a = 0; a < 3; a++)
                state.With(new Accumulate { Target = new FsmFloat { Name = "value" } });
        }
        _host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame1000Machines() => _host.Step();
}
