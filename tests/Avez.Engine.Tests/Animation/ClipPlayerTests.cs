/*
 * Drives the clip player frame by frame on a headless host and checks what it writes: positions,
 * rotations, fields, colours, active flags and event calls. Many tests get their object from Rig,
 * start a clip, step a counted number of frames and compare with values worked out from
 * straight-line curves. Tests that need child objects, a probe for events or another frame length
 * build their own host and objects. Warnings are read from the host's log sink, so a test can also
 * check how often a problem is reported.
 */
using Avez.Engine.Animation;
using ClipPlayer = Avez.Engine.Animation.Animation;

namespace Avez.Engine.Tests.Animation;

public sealed class ClipPlayerTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so counted frames add up to exact times: four make
    /// 0.5 and eight make 1.
    /// </summary>
    private const float Frame = 0.125f;

    /// <summary>
    /// The caller owns the returned host and has to dispose it. Automatic play is off, so nothing
    /// moves until the test calls Play.
    /// </summary>
    private static (HeadlessHost Host, GameObject Go, ClipPlayer Player) Rig(params AnimationClip[] clips)
    {
        var host = new HeadlessHost(Frame);
        var go = new GameObject("Door");
        var player = go.AddComponent<ClipPlayer>();
        player.PlayAutomatically = false;
        foreach (var clip in clips)
            player.AddClip(clip);
        return (host, go, player);
    }

    [Theory]
    [InlineData(WrapMode.Once, 4, 5f, true, 0.5f)]
    [InlineData(WrapMode.Once, 12, 10f, false, 0f)]      // ends on its last frame, stopped and rewound
    [InlineData(WrapMode.Loop, 10, 2.5f, true, 1.25f)]   // wrapped into the second repetition
    [InlineData(WrapMode.ClampForever, 12, 10f, true, 1.5f)]
    [InlineData(WrapMode.PingPong, 10, 7.5f, true, 1.25f)]
    [InlineData(WrapMode.PingPong, 18, 2.5f, true, 2.25f)]
    public void Wrap_modes_decide_what_happens_past_the_end(WrapMode mode, int frames, float x, bool playing, float time)
    {
        var (host, go, player) = Rig(Clips.Slide("Slide", mode));
        using var _ = host;
        Assert.True(player.Play("Slide"));

        // The slide covers ten units in 1 s. Ten frames are 1.25 s: a loop shows 0.25 and x 2.5, a
        // ping-pong is on its way back at 7.5. Eighteen frames are 2.25 s, where the ping-pong
        // runs forward again at 2.5.
        host.Step(frames);

        Assert.Equal(x, go.Transform.LocalPosition.X, 3);
        Assert.Equal(playing, player.IsPlaying("Slide"));
        Assert.Equal(playing, player.IsPlaying());
        // The state's time is not wrapped: it goes on to 1.25 or 2.25 while the pose repeats. Only
        // the finished Once clip reads 0.
        Assert.Equal(time, player["Slide"]!.Time, 4);
    }

    [Fact]
    public void A_negative_speed_plays_from_the_end_back_to_the_start()
    {
        var (host, go, player) = Rig(Clips.Slide("Slide", WrapMode.Once));
        using var _ = host;
        var state = player["Slide"]!;
        // No start time is set by hand: the negative speed alone makes the clip begin at its end,
        // so two frames bring it from 1 down to 0.75.
        state.Speed = -1f;
        player.Play("Slide");

        host.Step(2);
        Assert.Equal(7.5f, go.Transform.LocalPosition.X, 3);
        Assert.Equal(0.75f, state.NormalizedTime, 4);

        // Ten frames in all make 1.25 s, which runs past the start; the clip stops there and
        // leaves x at 0.
        host.Step(8);
        Assert.Equal(0f, go.Transform.LocalPosition.X, 3);
        Assert.False(player.IsPlaying("Slide"));
    }

    [Fact]
    public void A_backwards_loop_wraps_from_the_start_to_the_end()
    {
        var (host, go, player) = Rig(Clips.Slide("Slide", WrapMode.Loop));
        using var _ = host;
        player["Slide"]!.Speed = -2f;
        player.Play("Slide");

        host.Step(6); // 1.5 s backwards from the end: 1 -> -0.5, which shows 0.5
        Assert.Equal(5f, go.Transform.LocalPosition.X, 3);
        Assert.True(player.IsPlaying("Slide"));
    }

    [Fact]
    public void A_cross_fade_blends_linearly_and_stops_the_clip_faded_out()
    {
        var (host, go, player) = Rig(Clips.Hold("Low", 0f), Clips.Hold("High", 10f));
        using var _ = host;
        player.Play("Low");
        host.Step();
        Assert.Equal(0f, go.Transform.LocalPosition.X, 4);

        // Four frames are half of the one second fade, so both weights are 0.5 and x is 0.5 * 0 +
        // 0.5 * 10 = 5.
        player.CrossFade("High", 1f);
        host.Step(4);
        Assert.Equal(5f, go.Transform.LocalPosition.X, 3);
        Assert.Equal(0.5f, player["Low"]!.Weight, 4);
        Assert.Equal(0.5f, player["High"]!.Weight, 4);

        // The fade is now complete, and the clip that reached zero weight is stopped, not left
        // running unseen.
        host.Step(4);
        Assert.Equal(10f, go.Transform.LocalPosition.X, 3);
        Assert.False(player.IsPlaying("Low"));
        Assert.True(player.IsPlaying("High"));
    }

    [Fact]
    public void Play_stops_clips_on_its_layer_only_unless_told_to_stop_all()
    {
        var slide = Clips.Slide("Slide", WrapMode.Loop);
        var spin = new AnimationClip("Spin", WrapMode.Loop);
        // An empty path aims the track at the player's own object. Spin turns Y while Slide moves
        // X, so each can be checked without the other mixing in.
        spin.AddTrack("", AnimationProperty.RotationY, AnimationCurve.Linear(0f, 0f, 1f, 90f));
        var (host, go, player) = Rig(slide, spin, Clips.Hold("Rest", 3f));
        using var _ = host;
        // The layer has to be set before Play is called, since that call stops the clips on the
        // layer it finds.
        player["Spin"]!.Layer = 1;

        player.Play("Slide");
        player.Play("Spin");
        Assert.True(player.IsPlaying("Slide"));
        host.Step(4);
        Assert.Equal(5f, go.Transform.LocalPosition.X, 3);
        Assert.Equal(45f, go.Transform.LocalEulerAngles.Y, 2);

        player.Play("Rest", PlayMode.StopAll);
        // Checked before any further step: StopAll takes effect within the call, reaches layer 1
        // as well and rewinds what it stops.
        Assert.False(player.IsPlaying("Slide"));
        Assert.False(player.IsPlaying("Spin"));
        Assert.Equal(0f, player["Slide"]!.Time);
        host.Step();
        Assert.Equal(3f, go.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_higher_layer_takes_its_weight_first_and_the_lower_gets_the_rest()
    {
        var (host, go, player) = Rig(Clips.Hold("Base", 0f), Clips.Hold("Over", 10f));
        using var _ = host;
        player["Over"]!.Layer = 1;
        player.Play("Base");
        player.Play("Over");
        // Over takes 0.25 and leaves 0.75 to Base, whose own weight is never lowered here: 0.75 *
        // 0 + 0.25 * 10 = 2.5.
        player["Over"]!.Weight = 0.25f;

        host.Step();

        Assert.Equal(2.5f, go.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Tracks_reach_a_grandchild_and_a_private_serialised_float_and_a_colour_channel()
    {
        using var host = new HeadlessHost(Frame);
        var root = new GameObject("Drone");
        var arm = new GameObject("Arm");
        arm.Transform.SetParent(root.Transform, false);
        var hand = new GameObject("Hand");
        hand.Transform.SetParent(arm.Transform, false);
        var probe = hand.AddComponent<EventProbe>();
        var clip = new AnimationClip("Wave", WrapMode.ClampForever);
        clip.AddTrack("Arm/Hand", AnimationProperty.RotationZ, AnimationCurve.Linear(0f, 0f, 1f, 40f));
        // The last two arguments name the component and its field; the value is read back through
        // Glow.
        clip.AddTrack("Arm/Hand", AnimationProperty.Float, AnimationCurve.Linear(0f, 0f, 1f, 2f), "EventProbe", "_glow");
        clip.AddTrack("Arm/Hand", AnimationProperty.ColorA, AnimationCurve.Linear(0f, 1f, 1f, 0f), "EventProbe", "Tint");
        // No child has this path. The track must be reported without keeping the other three from
        // playing.
        clip.AddTrack("Arm/Missing", AnimationProperty.ScaleX, AnimationCurve.Linear(0f, 1f, 1f, 3f));
        var player = root.AddComponent<ClipPlayer>();
        // A clip assigned here needs no AddClip, and Play without a name starts it.
        player.Clip = clip;
        player.PlayAutomatically = false;
        player.Play();

        host.Step(4);

        // Half a second is half of each curve: 20 degrees, a glow of 1 and an alpha of 0.5. The
        // root's angle and the red channel have no track and must keep their values.
        Assert.Equal(20f, hand.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(0f, root.Transform.LocalEulerAngles.Z, 4);
        Assert.Equal(1f, probe.Glow, 4);
        Assert.Equal(0.5f, probe.Tint.A, 4);
        Assert.Equal(1f, probe.Tint.R);
        // Four frames have played, yet there is a single warning: a missing path is not reported
        // again each frame.
        var warning = Assert.Single(host.LogSink.Problems);
        Assert.Contains("Arm/Missing", warning.Message);
    }

    [Fact]
    public void A_rotation_past_ninety_degrees_on_one_axis_keeps_the_other_axes_still()
    {
        var flip = new AnimationClip("Flip", WrapMode.ClampForever);
        flip.AddTrack("", AnimationProperty.RotationX, AnimationCurve.Linear(0f, 0f, 1f, 180f));
        var (host, go, player) = Rig(flip);
        using var _ = host;
        player.Play("Flip");

        for (var frame = 1; frame <= 8; frame++)
        {
            host.Step();
            // Compared as quaternions because past 90 degrees about X the same rotation can be
            // read back as different Euler angles. The absolute value is needed since a quaternion
            // and its negative are the same rotation.
            var expected = Rotations.Euler(180f * frame / 8f, 0f, 0f);
            Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(expected, go.Transform.LocalRotation)) > 0.9999f, $"frame {frame}");
        }
    }

    [Fact]
    public void A_colour_track_without_a_field_drives_a_renderers_own_material_colour()
    {
        var fade = new AnimationClip("Fade", WrapMode.ClampForever);
        // The track names Renderer although the object carries a MeshRenderer, and gives no field
        // name.
        fade.AddTrack("", AnimationProperty.ColorR, AnimationCurve.Linear(0f, 1f, 1f, 0f), "Renderer");
        var (host, go, player) = Rig(fade);
        using var _ = host;
        var shared = new Avez.Engine.Rendering.Material("Shared");
        var renderer = go.AddComponent<Avez.Engine.Rendering.MeshRenderer>();
        renderer.Material = shared;
        player.Play("Fade");

        host.Step(4);

        // The renderer's material shows the faded red while the shared one stays at 1, so the
        // animation does not leak into other users of that material.
        Assert.Equal(0.5f, renderer.Material!.Color.R, 4);
        Assert.Equal(1f, shared.Color.R);
    }

    [Fact]
    public void An_active_track_switches_a_child_off_and_on()
    {
        using var host = new HeadlessHost(Frame);
        var root = new GameObject("Lamp");
        var bulb = new GameObject("Bulb");
        bulb.Transform.SetParent(root.Transform, false);
        var clip = new AnimationClip("Blink", WrapMode.Loop, 1f);
        // Constant keys hold their value until the next one: on from 0 to 0.5 s, off from there to
        // the end of the loop.
        clip.AddTrack("Bulb", AnimationProperty.Active, new AnimationCurve(
            new Keyframe(0f, 1f, TangentMode.Constant), new Keyframe(0.5f, 0f, TangentMode.Constant), new Keyframe(1f, 1f, TangentMode.Constant)));
        // Automatic play is left alone here, and the clip starts without a call to Play.
        var player = root.AddComponent<ClipPlayer>();
        player.Clip = clip;

        // The three checks fall at 0.25 s (on), 0.625 s (off) and 1.125 s, which wraps to 0.125 s
        // and is on again.
        host.Step(2);
        Assert.True(bulb.ActiveSelf);
        host.Step(3);
        Assert.False(bulb.ActiveSelf);
        host.Step(4);
        Assert.True(bulb.ActiveSelf);
    }

    [Theory]
    [InlineData(0.125f, 4)] // lands on the event's time exactly
    [InlineData(0.3f, 2)]   // steps over it
    public void A_clip_event_fires_once_at_its_time_with_its_argument(float frame, int expectedFrame)
    {
        using var host = new HeadlessHost(frame);
        var go = new GameObject("Walker");
        var probe = go.AddComponent<EventProbe>();
        var clip = Clips.Slide("Walk", WrapMode.ClampForever);
        // The later event is added first; the probe still has to hear them in order of time.
        clip.AddEvent(new AnimationEvent(0.5f, "Say") { StringArgument = "left" });
        clip.AddEvent(new AnimationEvent(0f, "Count") { IntArgument = 7 });
        var player = go.AddComponent<ClipPlayer>();
        player.Clip = clip;

        host.Step();
        // An event at time zero fires in the first frame and is not skipped as already passed.
        Assert.Equal(["Count:7"], probe.Heard);
        var heardOn = -1;
        // Counting starts at 2 because one frame has been stepped. The loop runs well past the end
        // of the clip, so a second firing while it is clamped would show up in the final list.
        for (var i = 2; i <= 20; i++)
        {
            host.Step();
            if (heardOn < 0 && probe.Heard.Count > 1)
                heardOn = i;
        }
        Assert.Equal(expectedFrame, heardOn);
        Assert.Equal(["Count:7", "Say:left"], probe.Heard);
    }

    [Fact]
    public void A_looping_clip_fires_its_event_each_repetition_even_when_one_frame_spans_several()
    {
        using var host = new HeadlessHost(0.25f);
        var go = new GameObject("Walker");
        var probe = go.AddComponent<EventProbe>();
        var clip = Clips.Slide("Walk", WrapMode.Loop, length: 0.1f);
        clip.AddEvent(new AnimationEvent(0.04f, "Weigh") { FloatArgument = 2.5f });
        var player = go.AddComponent<ClipPlayer>();
        player.Clip = clip;

        host.Step(); // 0 to 0.25 passes 0.04, 0.14 and 0.24
        Assert.Equal(["Weigh:2.5", "Weigh:2.5", "Weigh:2.5"], probe.Heard);
        host.Step(); // then 0.34 and 0.44
        Assert.Equal(5, probe.Heard.Count);
    }

    [Fact]
    public void An_event_without_a_receiver_warns_once()
    {
        using var host = new HeadlessHost(Frame);
        var go = new GameObject("Walker");
        // A probe is present, so what fails is finding a method called Nobody and matching Step to
        // an int argument.
        go.AddComponent<EventProbe>();
        var clip = Clips.Slide("Walk", WrapMode.Loop, length: 0.25f);
        clip.AddEvent(0.1f, "Nobody");
        clip.AddEvent(new AnimationEvent(0.2f, "Step") { IntArgument = 1 }); // Step takes no argument
        var player = go.AddComponent<ClipPlayer>();
        player.Clip = clip;

        host.Step(8);

        // Eight frames are four repetitions of the 0.25 s clip, so both events come due several
        // times, but each is reported once.
        Assert.Equal(2, host.LogSink.Problems.Count());
        Assert.Empty(go.GetComponent<EventProbe>()!.Heard);
    }

    [Fact]
    public void Play_of_an_unknown_clip_warns_and_changes_nothing()
    {
        var (host, _, player) = Rig(Clips.Slide("Slide", WrapMode.Loop));
        using var __ = host;
        // Something has to be playing first, to show that the failed call does not stop it.
        player.Play("Slide");
        Assert.False(player.Play("Nope"));
        Assert.True(player.IsPlaying("Slide"));
        Assert.Null(player["Nope"]);
        // Only Play reports the unknown name; looking it up by index gives null and adds no second
        // warning.
        Assert.Single(host.LogSink.Problems);
    }
}
