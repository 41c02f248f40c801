using Avez.Engine.Animation;
using ClipPlayer = Avez.Engine.Animation.Animation;

namespace Avez.Engine.Tests.Animation;

public sealed class SteppedTrackTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.125f);

    public void Dispose() => _host.Dispose();

    // Linear keys on purpose: bool and int fields step from key to key all the same.
    private static AnimationClip Signal()
    {
        var clip = new AnimationClip("Signal", WrapMode.ClampForever, 1f);
        clip.AddTrack("", AnimationProperty.Float, new AnimationCurve(
            new Keyframe(0f, 0f, TangentMode.Linear), new Keyframe(0.5f, 1f, TangentMode.Linear), new Keyframe(0.9f, 0f, TangentMode.Linear)),
            nameof(BlendProbe), nameof(BlendProbe.Lit));
        clip.AddTrack("", AnimationProperty.Float, new AnimationCurve(
            new Keyframe(0f, 0f, TangentMode.Linear), new Keyframe(0.5f, 2.5f, TangentMode.Linear), new Keyframe(1f, 1f, TangentMode.Linear)),
            nameof(BlendProbe), nameof(BlendProbe.Stage));
        return clip;
    }

    [Theory]
    [InlineData(3, false, 0)]   // 0.375 s: interpolated, the bool would be on and the int 2
    [InlineData(4, true, 3)]    // on the key: 2.5 rounds away from zero
    [InlineData(6, true, 3)]    // 0.75 s: held, where interpolation would give false and 2
    [InlineData(8, false, 1)]   // the last keys
    public void Bool_and_int_fields_take_each_key_and_hold_it_until_the_next(int frames, bool lit, int stage)
    {
        var go = new GameObject("Lamp");
        var probe = go.AddComponent<BlendProbe>();
        var c = new AnimatorController("Lamp");
        c.AddState("Signal", Signal());
        go.AddComponent<Animator>().Controller = c;

        _host.Step(frames);

        Assert.Equal(lit, probe.Lit);
        Assert.Equal(stage, probe.Stage);
    }

    [Fact]
    public void The_clip_player_drives_bool_and_int_fields_too()
    {
        var go = new GameObject("Lamp");
        var probe = go.AddComponent<BlendProbe>();
        go.AddComponent<ClipPlayer>().Clip = Signal();

        _host.Step(4);

        Assert.True(probe.Lit);
        Assert.Equal(3, probe.Stage);
    }
}
