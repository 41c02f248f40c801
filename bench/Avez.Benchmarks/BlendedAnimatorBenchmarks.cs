using Avez.Engine;
using Avez.Engine.Animation;
using BenchmarkDotNet.Attributes;

namespace Avez.Benchmarks;

/// <summary>
/// One frame of 200 walking robots: each animator blends five locomotion clips on a 2D tree (velx, vely) over the
/// body and both legs, with an aiming layer at half weight over the torso and arm. The parameters change every frame.
/// </summary>
[MemoryDiagnoser]
public class BlendedAnimatorBenchmarks
{
    private static readonly string[] s_parts = ["", "LegL", "LegR", "Torso", "Torso/Arm"];
    private HeadlessHost _host = null!;
    private readonly List<Animator> _animators = new();
    private readonly int _velx = Animator.StringToHash("velx");
    private readonly int _vely = Animator.StringToHash("vely");
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var controller = new AnimatorController("Robot");
        controller.AddParameter("velx", AnimatorControllerParameterType.Float);
        controller.AddParameter("vely", AnimatorControllerParameterType.Float);
        var tree = BlendTree.FreeformDirectional2D("velx", "vely")
            .Add(Gait("Idle", 0f), 0f, 0f).Add(Gait("Forward", 30f), 0f, 1f).Add(Gait("Back", -30f), 0f, -1f)
            .Add(Gait("Left", 20f), -1f, 0f).Add(Gait("Right", -20f), 1f, 0f);
        controller.AddState("Locomotion", tree);
        controller.AddLayer("Aim", 0.5f).Masked("Torso").AddState("Aim", Gait("AimPose", 45f));
        for (var i = 0; i < 200; i++)
        {
            var go = new GameObject($"robot{i}");
            new GameObject("LegL").Transform.SetParent(go.Transform, false);
            new GameObject("LegR").Transform.SetParent(go.Transform, false);
            var torso = new GameObject("Torso");
            torso.Transform.SetParent(go.Transform, false);
            new GameObject("Arm").Transform.SetParent(torso.Transform, false);
            var animator = go.AddComponent<Animator>();
            animator.Controller = controller;
            _animators.Add(animator);
        }
        _host.Step(10);
    }

    // A looping clip swinging every part about x by up to `swing` degrees, and bobbing the body.
    private static AnimationClip Gait(string name, float swing)
    {
        var clip = new AnimationClip(name, WrapMode.Loop, 1f);
        foreach (var part in s_parts)
            clip.AddTrack(part, AnimationProperty.RotationX, AnimationCurve.EaseInOut(0f, -swing, 1f, swing));
        clip.AddTrack("", AnimationProperty.PositionY, AnimationCurve.EaseInOut(0f, 0f, 1f, 0.1f));
        return clip;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame200BlendedLayeredAnimators()
    {
        var phase = (_frame++ % 120) / 120f * MathF.Tau;
        for (var i = 0; i < _animators.Count; i++)
        {
            _animators[i].SetFloat(_velx, MathF.Cos(phase + i));
            _animators[i].SetFloat(_vely, MathF.Sin(phase + i));
        }
        _host.Step();
    }
}
