/*
 * Tests FilterController, which turns player messages into a damage level on the animator and a
 * heartbeat volume, and copies its filter fields to global shader properties. The constructor
 * builds what it works with: the message channel, an animator with the needed parameters, the
 * heartbeat playlist and a target with 100 health. Tests hurt the target, post an event and read
 * the results, stepping frames where the decay or the shader copy needs them. The level is the
 * share of health lost, so 50 of 100 gives 0.5.
 */
using Avez.Engine;
using Avez.Engine.Animation;
using Avez.Engine.Audio;
using Avez.Engine.Rendering;
using Gun;
using Player;
using QuarlFramework.Core.Messaging;

namespace Avez.Game.Tests.PlayerCamera;

public sealed class FilterControllerTests : HeadlessTest
{
    private readonly FilterController _filter;
    private readonly Animator _animator;
    private readonly PlaylistController _heartbeat;
    private readonly Hittable _target;

    public FilterControllerTests()
    {
        // The channel is made before the filter, so that it exists when the filter starts to
        // listen.
        MessagingManager.Instance.CreateChannel(PlayerMessageEvent.PLAYER_MESSAGE_CHANNEL);
        var controller = new AnimatorController("Filter");
        controller.AddParameter("Damage", AnimatorControllerParameterType.Float);
        controller.AddParameter("BerserkON", AnimatorControllerParameterType.Trigger);
        controller.AddParameter("BerserkOFF", AnimatorControllerParameterType.Trigger);
        // One bare state is enough, as the tests look only at the parameters.
        controller.AddState("Look");
        controller.DefaultState = "Look";
        var filterObject = new GameObject("Filter");
        _animator = filterObject.AddComponent<Animator>();
        _animator.Controller = controller;
        _filter = filterObject.AddComponent<FilterController>();
        var heartbeatObject = new GameObject("HeartBeat");
        // The filter is given no reference to this playlist and has to find it itself, so it is
        // made before the first step.
        _heartbeat = heartbeatObject.AddComponent<PlaylistController>();
        _heartbeat.ControllerName = "PlayerHeartBeat";
        _heartbeat.PlayOnStart = false;
        _target = new GameObject("Cockpit").AddComponent<Hittable>();
        _target.m_Immortal = false;
        _target.SetHealth(100f);
        Host.Step();
    }

    /// <summary>
    /// Only damage events pass a target, since the level is worked out from its health; the others
    /// send null.
    /// </summary>
    private static void Post(string evt, Hittable? target = null) =>
        MessagingManager.Instance.DispatchEvent(PlayerMessageEvent.PLAYER_MESSAGE_CHANNEL, evt, new PlayerMessageEvent(target));

    /// <summary>
    /// Reads both outputs together, because damage and restore events must move them in step.
    /// </summary>
    private (float Damage, float Volume) Level() => (_animator.GetFloat("Damage"), _heartbeat.Volume);

    [Fact]
    public void Damage_at_half_health_sets_the_level_and_the_heartbeat_to_one_half()
    {
        _target.SetHitDamage(50f);
        Post(PlayerMessageEvent.EVENT_DAMAGE, _target);

        Assert.Equal((0.5f, 0.5f), Level());
        Host.Step(10);
        Assert.Equal((0.5f, 0.5f), Level()); // a damage level stays until the next event
    }

    [Fact]
    public void After_a_restore_the_level_shows_full_damage_until_the_next_frame_then_decays_to_zero_in_about_470_frames()
    {
        _target.SetHitDamage(50f);
        Post(PlayerMessageEvent.EVENT_DAMAGE, _target);

        Post(PlayerMessageEvent.EVENT_RESTORE_DAMAGE);
        // The full level is only shown, not kept: the decay starts from the 0.5 set before, so the
        // next frame gives 0.5 * (1 - 0.5 / 60), about 0.496.
        Assert.Equal((1f, 1f), Level());
        Assert.True(_filter.RestoringDamage);

        Host.Step();
        var expected = 0.5f * (1f - 0.5f / 60f);
        Assert.Equal(expected, _animator.GetFloat("Damage"), 5);
        Assert.Equal(expected, _heartbeat.Volume, 5);

        // The 1 counts the step already taken above. The decay alone would never reach zero, so
        // the level is cut to 0 once it is down to 0.01, which is 0.02 of the starting 0.5.
        var frames = 1 + Host.StepUntil(() => !_filter.RestoringDamage, 1000, "the damage to fade");
        Assert.InRange(frames, 460, 480); // log(0.02) / log(1 - 0.5 / 60) = 467
        Assert.Equal((0f, 0f), Level());
    }

    [Fact]
    public void A_damage_event_during_the_decay_stops_it_at_the_new_level()
    {
        Post(PlayerMessageEvent.EVENT_RESTORE_DAMAGE);
        Host.Step(30);
        _target.SetHitDamage(25f);
        Post(PlayerMessageEvent.EVENT_DAMAGE, _target);
        // If the decay were still running, these 30 frames would bring 0.25 down to about 0.19.
        Host.Step(30);

        Assert.False(_filter.RestoringDamage);
        Assert.Equal((0.25f, 0.25f), Level());
    }

    [Fact]
    public void The_filter_values_reach_the_global_shader_properties_every_frame()
    {
        _filter._RGBSaturation = 0.3f;
        // Some fields reach the shader under other names: _FilterIntensityValue as
        // _FilterIntensity and _FilterSaturation as _FilterGrayscale. The whole-number resolution
        // arrives as a float.
        _filter._FilterIntensityValue = 0.7f;
        _filter._FilterColor = new Color(1f, 0f, 0f, 1f);
        _filter._FilterSaturation = 0.9f;
        _filter._Filter2Color = new Color(0f, 1f, 0f, 1f);
        _filter._FilterResolution = 4;
        Host.Step();

        Assert.Equal(0.3f, Shader.GetGlobalFloat("_RGBSaturation"));
        Assert.Equal(0.7f, Shader.GetGlobalFloat("_FilterIntensity"));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), Shader.GetGlobalColor("_FilterColor"));
        Assert.Equal(0.9f, Shader.GetGlobalFloat("_FilterGrayscale"));
        Assert.Equal(new Color(0f, 1f, 0f, 1f), Shader.GetGlobalColor("_Filter2Color"));
        Assert.Equal(4f, Shader.GetGlobalFloat("_FilterResolution"));

        _filter._RGBSaturation = 0.6f; // as an animation clip would
        // A second change must arrive too, which a single copy at the start would miss.
        Host.Step();
        Assert.Equal(0.6f, Shader.GetGlobalFloat("_RGBSaturation"));
    }

    [Fact]
    public void Berserk_events_fire_the_triggers_and_a_destroyed_filter_stops_listening()
    {
        Post(PlayerMessageEvent.EVENT_BERSERK_MODE_ON);
        Assert.True(_animator.IsTriggerSet("BerserkON"));
        Post(PlayerMessageEvent.EVENT_BERSERK_MODE_OFF);
        Assert.True(_animator.IsTriggerSet("BerserkOFF"));

        EngineObject.Destroy(_filter.GameObject);
        // Lets the destruction complete before the next event is posted. A filter still listening
        // would set the volume to 0.5.
        Host.Step();
        _target.SetHitDamage(50f);
        Post(PlayerMessageEvent.EVENT_DAMAGE, _target);
        Assert.Equal(1f, _heartbeat.Volume);
    }

    [Fact]
    public void At_quit_the_filter_goes_quietly_when_the_messaging_manager_has_gone_first()
    {
        // Kept across loads after the messaging manager, as the player's camera rig is: at quit the manager's object
        // is torn down first, and after it the singleton gives none.
        EngineObject.DontDestroyOnLoad(_filter.GameObject);
        Host.Loop.Shutdown();
        Assert.Empty(Host.LogSink.Errors);
    }
}
