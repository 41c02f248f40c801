/*
 * Steps a headless engine through whole frames and compares materials, rotations and text with
 * values worked out by hand from speed, frame length and frame count. Most tests build an object,
 * set its component's public fields, then advance Host and read the result. Components that read
 * their fields on waking are prepared on an inactive object or switched off and on again.
 * Host.FrameDelta sets the real length of a frame and Time.TimeScale slows game time only, which
 * the frame-rate tests rely on to tell the two clocks apart.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Animation;
using Avez.Engine.Rendering;
using Avez.Engine.UI;
using QuarlFramework.Graphics;

namespace Avez.Game.Tests.Effects;

/// <summary>Scrolling textures, curves on renderers, the rotator and the frame-rate displays, stepped on the engine's clock.</summary>
public sealed class MaterialAnimatorTests : HeadlessTest
{
    // A quarter second is exact in binary, so forty seconds of frames add up to exactly forty.
    public MaterialAnimatorTests() : base(0.25f) { }

    /// <summary>
    /// The material declares _Flow itself, so an entry naming it is valid while one naming an
    /// undeclared property is not. It starts at zero, which makes a written offset visible.
    /// </summary>
    private static Material Striped()
    {
        var material = new Material("River", "Unlit");
        material.SetVector("_Flow", Vector4.Zero);
        return material;
    }

    [Fact]
    public void Option_R_scrolls_a_twentieth_as_fast_and_wraps_at_forty_seconds()
    {
        var material = Striped();
        var scroll = new GameObject("River").AddComponent<TextureScrollUV>();
        var entry = new TextureScrollUV.MaterialOffset
        {
            m_PropertyName = "_MainTex",
            m_ApplyOffsetOnTexture = true,
            m_ScrollSpeed = new Vector2(0.5f, 0f),
            m_TimeOption = TextureScrollUV.TimeOptions.R,
        };
        scroll.m_MaterialOffsets.Add(entry);
        scroll.m_Material = material;
        // The object is active, so the component was enabled as it was added, before it had a
        // material or an entry. Switching it off and on enables it again with both in place.
        scroll.Enabled = false;
        scroll.Enabled = true;

        // Each leg is 80 frames of 0.25 s, well under the limit of 200. At 20 s the offset is 0.5
        // x 20 / 20 = 0.5; at 40 s it reaches 1, which wraps to 0.
        Host.StepUntil(() => Time.CurrentTime >= 20f, 200, "20 s of game time");
        Assert.Equal(20f, Time.CurrentTime);
        Assert.Equal(0.5f, material.MainTextureOffset.X, 4);
        Host.StepUntil(() => Time.CurrentTime >= 40f, 200, "40 s of game time");
        Assert.Equal(40f, Time.CurrentTime);
        Assert.Equal(0f, material.MainTextureOffset.X, 4);

        // Disabling must put the offset back to exactly zero, so this comparison has no tolerance.
        scroll.Enabled = false;
        Assert.Equal(Vector2.Zero, material.MainTextureOffset);
    }

    [Fact]
    public void Entries_that_name_no_property_are_switched_off_and_never_written()
    {
        var material = Striped();
        var host = new GameObject("Sign");
        // Kept inactive until the material and the entries are set, because entries are checked
        // against the material when the component wakes.
        host.SetActive(false);
        var scroll = host.AddComponent<TextureScrollUV>();
        scroll.m_Material = material;
        var missing = new TextureScrollUV.MaterialOffset { m_PropertyName = "_NoSuchThing", m_ScrollSpeed = Vector2.One };
        var empty = new TextureScrollUV.MaterialOffset { m_PropertyName = "", m_ScrollSpeed = Vector2.One };
        var flow = new TextureScrollUV.MaterialOffset { m_PropertyName = "_Flow", m_ScrollSpeed = new Vector2(0.1f, 0.2f) };
        var endless = new TextureScrollUV.MaterialOffset { m_PropertyName = "_Flow", m_ScrollSpeed = new Vector2(float.PositiveInfinity, 0f) };
        scroll.m_MaterialOffsets.AddRange([missing, empty, flow]);
        host.SetActive(true);
        // Four frames of 0.25 s make one second, so the valid entry has moved _Flow by 0.1 x 1 on
        // X.
        Host.Step(4);
        Assert.Equal((false, false, true), (missing.m_Enabled, empty.m_Enabled, flow.m_Enabled));
        Assert.False(material.HasProperty("_NoSuchThing"));
        Assert.Equal(0.1f, material.GetVector("_Flow").X, 4);

        // The infinite entry joins after waking, and the valid one leaves so that only the
        // infinite one can write _Flow. The value must stay finite even then.
        scroll.m_MaterialOffsets.Add(endless);
        scroll.m_MaterialOffsets.Remove(flow);
        Host.Step();
        Assert.True(float.IsFinite(material.GetVector("_Flow").X));
    }

    [Fact]
    public void Without_a_material_or_renderer_it_logs_and_switches_every_entry_off()
    {
        // The object has neither an assigned material nor a renderer to take one from, so even an
        // entry with a usual property name has nothing to act on.
        var go = new GameObject("Bare");
        go.SetActive(false);
        var scroll = go.AddComponent<TextureScrollUV>();
        var entry = new TextureScrollUV.MaterialOffset { m_PropertyName = "_MainTex" };
        scroll.m_MaterialOffsets.Add(entry);
        go.SetActive(true);
        Host.Step();
        Assert.False(entry.m_Enabled);
        Assert.Contains(Host.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Texture scroll: No material was provided"));
    }

    /// <summary>
    /// The raw value is speed times seconds, reached in one frame. Values beyond the range wrap
    /// instead of stopping at the edge: 2.5 becomes 0.5 and -3 becomes -1, while 0.25 x 4 = 1 is on
    /// the edge and stays. Infinite or enormous speeds give 0.
    /// </summary>
    [Theory]
    [InlineData(-3f, 1f, -1f)]
    [InlineData(2.5f, 1f, 0.5f)]
    [InlineData(0.25f, 4f, 1f)]
    [InlineData(float.PositiveInfinity, 1f, 0f)]
    [InlineData(float.NegativeInfinity, 1f, 0f)]
    [InlineData(1e30f, 1f, 0f)]
    public void The_scroller_keeps_each_value_within_minus_one_to_one(float speed, float seconds, float expected)
    {
        var material = new Material("Belt", "Unlit");
        var go = new GameObject("Belt");
        go.SetActive(false);
        var scroller = go.AddComponent<TextureScroller>();
        scroller.m_OffsetPropertyR = "_OffsetR";
        scroller.m_OffsetPropertyG = "_OffsetG";
        scroller.m_ScrollSpeed = new Vector2(speed, 0f);
        scroller.m_Material = material;
        go.SetActive(true);
        Time.MaximumDeltaTime = 10f; // one long frame, as the speed is per second
        Host.FrameDelta = seconds;
        Host.Step();
        Assert.InRange(material.GetFloat("_OffsetR"), -1f, 1f);
        Assert.Equal(expected, material.GetFloat("_OffsetR"), 4);
    }

    [Fact]
    public void The_rotator_turns_its_speed_in_degrees_every_frame()
    {
        Host.FrameDelta = 1f / 60f;
        var spinner = new GameObject("Fan").AddComponent<ObjectRotator>();
        spinner.m_RotationAxis = new Vector3(0f, 2f, 0f);
        spinner.m_RotationSpeed = 2f;
        // The speed counts per frame and not per second: 60 frames of 2 degrees make 120.
        Host.StepSeconds(1f);
        var q = spinner.Transform.LocalRotation;
        // The angle is twice the arc cosine of W. Abs is there because a quaternion and its
        // negative are the same rotation, and Clamp keeps rounding from pushing Acos out of its
        // domain into NaN. At 120 degrees W is 0.5 and Y about 0.866, hence the 0.8 below.
        Assert.Equal(120f, 2f * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0f, 1f)) * 180f / MathF.PI, 2);
        Assert.True(MathF.Abs(q.Y) > 0.8f, "about the up axis");
    }

    /// <summary>
    /// The Text goes on first, so it is already there when the display wakes on the active object.
    /// </summary>
    private Text FrameRateText(out FramesPerSecond fps)
    {
        var go = new GameObject("Fps");
        var text = go.AddComponent<Text>();
        fps = go.AddComponent<FramesPerSecond>();
        return text;
    }

    [Fact]
    public void The_frame_rate_shows_the_real_rate_in_slow_motion_but_less_often()
    {
        // Steps and time scale exact in binary, so the half-second interval ends on a known frame.
        Host.FrameDelta = 1f / 64f;
        var text = FrameRateText(out _);
        Host.Step(32);
        Assert.Equal("64", text.Value);

        // At an eighth of the speed the half second of game time takes four real seconds.
        Time.TimeScale = 0.125f;
        // Emptied so that the next refresh shows, as the figure itself is again 64. Four real
        // seconds are 256 frames: after 255 nothing may have been written, and the last one brings
        // it.
        text.Value = "";
        Host.Step(255);
        Assert.Equal("", text.Value);
        Host.Step();
        Assert.Equal("64", text.Value);
    }

    [Fact]
    public void With_the_world_stopped_the_frame_rate_still_shows_a_real_figure()
    {
        Host.FrameDelta = 1f / 32f;
        var text = FrameRateText(out var fps);
        // With a scale of zero game time stands still, so neither the interval nor the rate can
        // come from it. Forty frames of 1/32 s are 1.25 real seconds, enough for a refresh, and
        // the accumulator must not have been spoilt by a division by zero.
        Time.TimeScale = 0f;
        Host.Step(40);
        Assert.Equal("32", text.Value);
        Assert.True(float.IsFinite(fps.m_Accum));
    }

    /// <summary>
    /// Both limits belong to the lower grade: exactly 55 is still yellow and exactly 30 is still
    /// red.
    /// </summary>
    [Theory]
    [InlineData(55f, "yellow")]
    [InlineData(55.5f, "green")]
    [InlineData(30f, "red")]
    [InlineData(30.5f, "yellow")]
    [InlineData(0f, "red")]
    public void The_counter_grades_the_frame_rate(float fps, string colour)
    {
        var expected = colour switch { "green" => Color.Green, "yellow" => Color.Yellow, _ => Color.Red };
        Assert.Equal(expected, FPSCounter.Grade(fps));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_counters_key_shows_it_only_in_development(bool development)
    {
        Debug.DevelopmentMessages = development;
        Host.FrameDelta = 1f / 50f;
        var go = new GameObject("Counter");
        var text = go.AddComponent<Text>();
        var counter = go.AddComponent<FPSCounter>();
        Host.Step();
        Host.Input.Tap(Avez.Engine.Key.F);
        // Outside development the key does nothing, so the text stays empty and white. In
        // development 50 frames a second lies between 30 and 55 and is graded yellow.
        Host.StepSeconds(0.6f);
        Assert.Equal(development, counter.show);
        Assert.Equal(development ? "50.00 FPS" : "", text.Value);
        Assert.Equal(development ? Color.Yellow : Color.White, text.Color);
    }

    [Fact]
    public void The_charging_glow_plays_its_curve_on_its_renderer_only_until_its_duration()
    {
        var go = new GameObject("Charge");
        go.SetActive(false);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Material = new Material("Glow", "Charging");
        var charge = go.AddComponent<ChargingControl>();
        charge.m_Renderer = renderer;
        charge.m_TimeDuration = 1f;
        // The curve rises over two seconds but the duration is one, so it is cut off halfway. The
        // last frame inside the duration is at 0.75 s, where the curve gives 0.75 / 2 = 0.375.
        charge.m_ChargingVisibility = AnimationCurve.Linear(0f, 0f, 2f, 1f);
        go.SetActive(true);
        Host.StepSeconds(2f);
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        // The last value applied is the one of the last frame before the second ran out.
        Assert.Equal(0.375f, block.GetFloat("_Visibility"), 4);
        // The value lives in the renderer's property block; writing it to the material would
        // change everything else that shares it.
        Assert.False(renderer.Material!.HasProperty("_Visibility"));
    }
}
