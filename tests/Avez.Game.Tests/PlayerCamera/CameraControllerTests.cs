/*
 * Checks the player's camera controller in a loaded scene: its height, the bearing to a target,
 * the two shakes with their flashes, the glitch effect and the clear mode. Each test takes the
 * controller from the world's player, calls it, and steps the host where the effect needs time.
 * The hit shake runs on real time and its flash on game time, so that test slows the game to tell
 * the two clocks apart.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Audio;
using Avez.Engine.Rendering;
using Avez.Game.Tests.SceneFlow;
using Player;
using Player.GameCamera;

namespace Avez.Game.Tests.PlayerCamera;

public sealed class CameraControllerTests : IDisposable
{
    private readonly GameWorld _world = new();

    public CameraControllerTests()
    {
        _world.AddScene("S");
        _world.Load("S");
    }

    public void Dispose() => _world.Dispose();

    private CameraController Camera => _world.Player.Camera!;

    [Fact]
    public void SetHeight_puts_the_rig_at_that_height_straight_above_its_parent()
    {
        // Starts off centre so that the reset of x and z shows as well as the new height.
        Camera.Transform.LocalPosition = new Vector3(3f, 0.2f, -5f);
        Camera.SetHeight(1.7f);
        Assert.Equal(new Vector3(0f, 1.7f, 0f), Camera.Transform.LocalPosition);
    }

    /// <summary>
    /// Offsets are in the head's own frame, with +z ahead and degrees growing to the right. The
    /// last row is atan2(5, 5) = 45, so the height of 3 must not count.
    /// </summary>
    public static TheoryData<string, Vector3, float> Bearings => new()
    {
        { "ahead", new Vector3(0f, 0f, 10f), 0f },
        { "behind", new Vector3(0f, 0f, -10f), 180f },
        { "right", new Vector3(10f, 0f, 0f), 90f },
        { "left", new Vector3(-10f, 0f, 0f), -90f },
        { "ahead right and above", new Vector3(5f, 3f, 5f), 45f },
    };

    [Theory]
    [MemberData(nameof(Bearings))]
    public void AngleFromCameraSigned_is_the_bearing_about_the_rigs_up_axis(string where, Vector3 offset, float expected)
    {
        // With the head turned away from the world axes, a bearing measured against world +z would
        // be 90 degrees off and fail.
        _world.Player.Transform.Rotation = Rotations.Euler(0f, 90f, 0f); // the player faces +x
        var head = Camera.CameraTransform;
        var target = new GameObject("Target " + where).Transform;
        target.Position = head.Position + Vector3.Transform(offset, head.Rotation);

        var angle = Camera.AngleFromCameraSigned(target);

        // Straight behind, 180 and -180 are the same bearing and rounding decides the sign, so
        // only the size is compared.
        if (expected == 180f)
            Assert.Equal(180f, MathF.Abs(angle), 3);
        else
            Assert.Equal(expected, angle, 3);
    }

    [Fact]
    public void HitShake_flashes_red_fading_linearly_to_clear_in_a_second_and_shakes_the_rig_on_unscaled_time()
    {
        var fade = Camera.FadeScreen!;
        var rest = Camera.Transform.LocalPosition;
        Time.TimeScale = 0.1f;

        Camera.HitShake();

        Assert.Equal(new Color(0.7f, 0f, 0f, 0.7f), fade.CurrentColor);
        // Gathered over all the frames, because a shake may pass through the rest position in any
        // single one.
        var moved = false;
        for (var frame = 0; frame < 30; frame++)
        {
            _world.Host.Step();
            var c = fade.CurrentColor;
            Assert.Equal((0.7f, 0f, 0f), (c.R, c.G, c.B));
            moved |= Camera.Transform.LocalPosition != rest;
        }
        Assert.True(moved);
        // Brings the total to 33 frames: 0.55 s of real time, past the 0.5 s shake, but only 0.055
        // s of game time. The flash has then fallen to about 0.7 * (1 - 0.055) = 0.66.
        _world.Host.Step(3);
        Assert.Equal(rest, Camera.Transform.LocalPosition); // over after 0.5 s of real time despite the slow game
        Assert.True(fade.CurrentColor.A > 0.6f); // the flash itself runs on game time
        Time.TimeScale = 1f;
        _world.Host.StepSeconds(1f);
        // The red hue remains when the flash ends; only the alpha reaches zero.
        Assert.Equal(new Color(0.7f, 0f, 0f, 0f), fade.CurrentColor);
        Assert.False(fade.IsFading);
    }

    [Fact]
    public void AttackShake_flashes_cyan_and_punches_the_head_back_to_where_it_was()
    {
        var fade = Camera.FadeScreen!;
        var head = Camera.CameraTransform;
        var rest = head.LocalPosition;

        Camera.AttackShake();

        Assert.Equal(new Color(0.2f, 1f, 1f, 0.15f), fade.CurrentColor);
        // Six frames are 0.1 s, when the punch is still under way. It moves the head inside the
        // rig, unlike the hit shake, which moves the rig.
        _world.Host.Step(6);
        Assert.NotEqual(rest, head.LocalPosition);
        _world.Host.StepSeconds(1.1f);
        Assert.Equal(rest, head.LocalPosition);
        Assert.Equal(new Color(0.2f, 1f, 1f, 0f), fade.CurrentColor);
    }

    [Fact]
    public void A_glitch_shows_its_effect_for_three_seconds_with_the_sound_of_the_mode_it_started_in()
    {
        var mixer = AudioSystem.Current;
        mixer.Backend = new NullAudioBackend();
        foreach (var name in new[] { "RewindSelf", "RewindAuto" })
        {
            // One group per mode, so the group name of the playing voice tells which sound was
            // chosen.
            var group = new SoundGroup { Name = name, Spatial = false };
            group.Variations.Add(new SoundVariation { Clip = AudioClip.Silence(name, 4f, sampleRate: 8000) });
            mixer.AddGroup(group);
        }
        Camera.m_RewindSelfSound = "RewindSelf";
        Camera.m_RewindAutoSound = "RewindAuto";
        var vfx = new GameObject("Glitch");
        vfx.SetActive(false);
        Camera.m_GlitchVFX = vfx.Transform;

        _world.Player.SetState(PlayerManager.PlayerState.SelfMode);
        Camera.ShowGlitch();
        // The mode changes after the glitch has begun; the sound must still be that of the mode at
        // the call, and no second voice may start.
        _world.Player.SetState(PlayerManager.PlayerState.AutoMode);

        Assert.True(vfx.ActiveSelf);
        Assert.Equal(["RewindSelf"], mixer.Voices.Select(v => v.Group?.Name));
        // 2.9 s lies just inside the three seconds, and the further 0.2 s just beyond.
        _world.Host.StepSeconds(2.9f);
        Assert.True(vfx.ActiveSelf);
        _world.Host.StepSeconds(0.2f);
        Assert.False(vfx.ActiveSelf);
    }

    [Fact]
    public void SetSkybox_switches_the_clear_between_sky_and_solid_colour()
    {
        // Off comes first, so that the call after it has to make a real change.
        Camera.SetSkybox(false);
        Assert.Equal(CameraClearFlags.SolidColor, Camera.Camera!.ClearFlags);
        Camera.SetSkybox(true);
        Assert.Equal(CameraClearFlags.Skybox, Camera.Camera!.ClearFlags);
    }
}
