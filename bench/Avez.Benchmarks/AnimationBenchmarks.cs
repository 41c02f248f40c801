/*
 * Measures one engine frame over 1,000 objects that all play the same looping clip. Setup builds
 * the clip, a two-state controller and the objects once, then runs ten frames ahead of the timing.
 * Each benchmark call steps that same host once, so animation time carries on from call to call
 * until Cleanup disposes it.
 */
using Avez.Engine;
using Avez.Engine.Animation;
using BenchmarkDotNet.Attributes;

namespace Avez.Benchmarks;

/// <summary>One frame of 1,000 animated drones: half on an animator, half on the clip player, each with a child.</summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var hover = new AnimationClip("Hover", WrapMode.Loop);
        hover.AddTrack("", AnimationProperty.PositionY, AnimationCurve.EaseInOut(0f, 0f, 1f, 0.5f));
        hover.AddTrack("Rotor", AnimationProperty.RotationY, AnimationCurve.Linear(0f, 0f, 1f, 360f));
        hover.AddTrack("Rotor", AnimationProperty.ScaleX, AnimationCurve.Linear(0f, 1f, 1f, 1.2f));
        var controller = new AnimatorController("Drone");
        controller.AddParameter("Alert", AnimatorControllerParameterType.Bool);
        controller.AddState("Hover", hover).AddTransition("Dive").When("Alert", AnimatorConditionMode.If);
        controller.AddState("Dive", hover);
        for (var i = 0; i < 1000; i++)
        {
            var go = new GameObject($"drone{i}");
            // The child's name has to match the "Rotor" path of the clip's tracks; the empty path
            // addresses the animated object itself.
            new GameObject("Rotor").Transform.SetParent(go.Transform, false);
            if (i % 2 == 0)
                go.AddComponent<Animator>().Controller = controller;
            else
                go.AddComponent<Avez.Engine.Animation.Animation>().Clip = hover;
        }
        _host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame1000AnimatedObjects() => _host.Step();
}
