/*
 * Checks the environment controllers by reading back the global shader values they write. A test
 * builds a controller, often through Sky, changes its fields directly, through a mission machine's
 * action or by writing the global itself, then steps the host so the controller can publish. The
 * sky controller is also checked the other way round: a fog colour written to the global by
 * someone else must end up in its own field.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Rendering;
using Avez.Engine.Scripting;

namespace Avez.Game.Tests.Effects;

/// <summary>The environment controllers and the actions that change them, read back from the global shader values.</summary>
public sealed class EnvironmentShadingTests : HeadlessTest
{
    private static readonly Color s_sceneFog = new(0.6f, 0.65f, 0.7f);
    private static readonly Color s_red = new(1f, 0f, 0f);

    /// <summary>
    /// The thunder anchor is created only when a position is given; otherwise m_ThunderPosition is
    /// left alone.
    /// </summary>
    private GlobalDayCicleControl Sky(Vector3? thunder = null)
    {
        var sky = new GameObject("Sky").AddComponent<GlobalDayCicleControl>();
        sky.m_FogColor = s_sceneFog;
        if (thunder is { } p)
        {
            var light = new GameObject("Thunder");
            light.Transform.Position = p;
            sky.m_ThunderPosition = light.Transform;
        }
        return sky;
    }

    /// <summary>
    /// The rows show x and z divided by 300 and held to ±3, and y divided by 10 and held to ±1. So
    /// 1200 gives 4, cut to 3; 50 gives 5, cut to 1; -30 gives -0.1; the third row stays inside the
    /// limits.
    /// </summary>
    [Theory]
    [InlineData(1200f, 50f, -30f, 3f, 1f, -0.1f)]
    [InlineData(-1200f, -20f, 1200f, -3f, -1f, 3f)]
    [InlineData(150f, 5f, 0f, 0.5f, 0.5f, 0f)]
    public void The_thunder_lights_direction_is_its_position_scaled_and_clamped(float x, float y, float z, float dx, float dy, float dz)
    {
        Sky(new Vector3(x, y, z));
        Host.Step();
        Assert.Equal(dx, Shader.GetGlobalFloat("_LightDirectionX"), 4);
        Assert.Equal(dy, Shader.GetGlobalFloat("_LightDirectionY"), 4);
        Assert.Equal(dz, Shader.GetGlobalFloat("_LightDirectionZ"), 4);
        // The shadow slope comes from the unclamped position, -1200 / 50 = -24 in the first row. A
        // row with y = 0 would divide by zero.
        Assert.Equal(-x / y, Shader.GetGlobalFloat("_ShadowsX"), 4);
        Assert.Equal(x, Shader.GetGlobalFloat("_ThunderPositionX"));
    }

    /// <summary>Writes the global fog colour from its own update, ordered before or after the sky controller.</summary>
    private abstract class FogWriter : Behaviour
    {
        public Color Colour;
        /// <summary>
        /// Works once per arming: Update clears it before writing, so the colour is set in a single
        /// frame and anything that keeps it afterwards is the controller's doing.
        /// </summary>
        public bool Armed;

        protected override void Update()
        {
            if (!Armed)
                return;
            Armed = false;
            Shader.SetGlobalColor("_FogColor", Colour);
        }
    }

    /// <summary>
    /// Lower orders update earlier, so this writer runs ahead of the controller and the one at 500
    /// runs after it.
    /// </summary>
    [ExecutionOrder(-2000)]
    private sealed class EarlyFogWriter : FogWriter;

    [ExecutionOrder(500)]
    private sealed class LateFogWriter : FogWriter;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fog_colour_set_in_a_frame_before_or_after_the_controller_is_kept_for_good(bool before)
    {
        var sky = Sky();
        FogWriter writer = before ? new GameObject("W").AddComponent<EarlyFogWriter>() : new GameObject("W").AddComponent<LateFogWriter>();
        // The scene's own colour must be published first, so that red is clearly a change from
        // outside.
        Host.Step(2);
        Assert.Equal(s_sceneFog, Shader.GetGlobalColor("_FogColor"));

        writer.Colour = s_red;
        writer.Armed = true;
        Host.Step();
        // The controller has to take the outside colour into its field; if it did not, its next
        // write would bring the old colour back. The three further frames check that this does not
        // happen.
        Assert.Equal(s_red, sky.m_FogColor);
        Host.Step(3);
        Assert.Equal(s_red, Shader.GetGlobalColor("_FogColor"));
        Assert.Equal(s_red, sky.m_FogColor);
    }

    [Fact]
    public void A_fog_colour_action_entering_with_its_machine_is_kept_by_the_controller()
    {
        var sky = Sky();
        Host.Step();
        var fsm = new GameObject("Mission").AddComponent<Fsm>();
        fsm.AddState("Dusk").With(new SetGlobalShaderColor { m_ShaderPropertyID = "_FogColor", m_Value = s_red });
        Host.Step(3);
        Assert.Equal(s_red, Shader.GetGlobalColor("_FogColor"));
        Assert.Equal(s_red, sky.m_FogColor);
    }

    /// <summary>
    /// m_FogDistance exists but is not a colour, and m_NoSuchField does not exist; both must leave
    /// the controller as it was.
    /// </summary>
    [Theory]
    [InlineData("m_FogColor", true)]
    [InlineData("m_SpotlightColorA", true)]
    [InlineData("m_FogDistance", false)]
    [InlineData("m_NoSuchField", false)]
    public void A_colour_aimed_at_the_controller_sets_its_public_colour_field_of_that_name(string field, bool changes)
    {
        var sky = Sky();
        // Tuples compare by value, so any of the three fields changing makes before and after
        // differ.
        var before = (sky.m_FogColor, sky.m_SpotlightColorA, sky.m_FogDistance);
        var fsm = new GameObject("Mission").AddComponent<Fsm>();
        fsm.AddState("Set").With(new SetGlobalShaderColor { m_ShaderPropertyID = field, m_Value = s_red, m_ChangeOnEnvironmentController = true });
        Host.Step(2);
        var after = (sky.m_FogColor, sky.m_SpotlightColorA, sky.m_FogDistance);
        Assert.Equal(changes, before != after);
        if (field == "m_SpotlightColorA")
            Assert.Equal(s_red, Shader.GetGlobalColor("_SpotlightColorA"));
        // Not a global of that name: the controller's field was the target.
        Assert.False(Shader.Globals.TryGetColor(field, out _));
    }

    [Fact]
    public void Vanishing_the_spotlights_twice_still_shows_their_colours_again()
    {
        var sky = Sky();
        var a = new Color(1f, 0.5f, 0f);
        var b = new Color(0f, 0.5f, 1f);
        sky.m_SpotlightColorA = a;
        sky.m_SpotlightColorB = b;
        // The second call finds the spotlights already black. It must not store that black as the
        // colours to restore, or ShowSpotlights would bring back black.
        sky.VanishSpotlights();
        sky.VanishSpotlights();
        Host.Step();
        Assert.Equal(Color.Black, Shader.GetGlobalColor("_SpotlightColorA"));
        sky.ShowSpotlights();
        Host.Step();
        Assert.Equal(a, Shader.GetGlobalColor("_SpotlightColorA"));
        Assert.Equal(b, Shader.GetGlobalColor("_SpotlightColorB"));
    }

    [Fact]
    public void Float_and_texture_actions_set_once_and_finish_or_keep_setting_every_frame()
    {
        var texture = new Texture2D("Stripes", 2, 2);
        var fsm = new GameObject("Mission").AddComponent<Fsm>();
        // Kept in a variable because the test later asks this action whether it has finished; one
        // that sets its value every frame must not.
        var every = new SetGlobalShaderFloat { m_ShaderPropertyID = "_CloudsOpacity", m_Value = 0.25f, m_EveryFrame = true };
        fsm.AddState("Storm").With(every).With(new SetGlobalShaderMaterial { m_ShaderPropertyID = "_FogColor", m_Value = texture });
        var single = new GameObject("Once").AddComponent<Fsm>();
        // Without m_EveryFrame the action finishes after setting its value, and the FINISHED event
        // moves the machine to "Done".
        single.AddState("Set").With(new SetGlobalShaderFloat { m_ShaderPropertyID = "_FogIntensity", m_Value = 0.75f }).On("FINISHED", "Done");
        single.AddState("Done");
        Host.Step(2);
        Assert.Equal(0.75f, Shader.GetGlobalFloat("_FogIntensity"));
        Assert.Equal("Done", single.ActiveStateName);
        Assert.Same(texture, Shader.GetGlobalTexture("_FogColor"));

        // Overwritten from outside, so that finding 0.25 after one more step proves the action set
        // it again.
        Shader.SetGlobalFloat("_CloudsOpacity", 0f);
        Host.Step();
        Assert.Equal(0.25f, Shader.GetGlobalFloat("_CloudsOpacity"));
        Assert.False(every.IsFinished);
    }

    [Fact]
    public void Set_fog_location_moves_the_mist_to_the_given_object()
    {
        var sky = Sky();
        var spot = new GameObject("Pond");
        spot.Transform.Position = new Vector3(4f, 1f, -9f);
        var fsm = new GameObject("Mission").AddComponent<Fsm>();
        fsm.AddState("Mist").With(new SetFogLocation { m_FogPosition = spot });
        Host.Step(2);
        // The controller holds the object's transform itself, not a copy of its position.
        Assert.Same(spot.Transform, sky.m_WorldPositionMist);
        Assert.Equal((4f, 1f, -9f), (Shader.GetGlobalFloat("_MistPositionX"), Shader.GetGlobalFloat("_MistPositionY"), Shader.GetGlobalFloat("_MistPositionZ")));
    }

    [Fact]
    public void Fog_layers_light_and_caustics_write_their_globals()
    {
        var texture = new Texture2D("FogBands", 2, 2);
        var fog = new GameObject("Fog").AddComponent<GlobalFogControl>();
        fog.m_FogSize = 7f;
        fog.m_FogTileU = 3f;
        fog.m_FogOffsetV = 0.5f;
        // This controller's m_FogColor is a texture, so "_FogColor" is read back as a texture here
        // and not as a colour.
        fog.m_FogColor = texture;
        var strike = new GameObject("Strike");
        strike.Transform.Position = new Vector3(10f, 40f, 5f);
        var light = new GameObject("Light").AddComponent<GlobalLight>();
        light.m_LightningPosition = strike.Transform;
        light.m_lightStrength = 2f;
        light.m_GlobalTint = s_red;
        var caustics = new GameObject("Poison").AddComponent<GlobalPoisonCausticsControl>();
        caustics.m_CausticsIntensity = 0.8f;
        Host.Step();
        Assert.Equal((7f, 3f, 0.5f), (Shader.GetGlobalFloat("_FogSize"), Shader.GetGlobalFloat("_UTile"), Shader.GetGlobalFloat("_VOffset")));
        Assert.Same(texture, Shader.GetGlobalTexture("_FogColor"));
        Assert.Equal((10f, 40f, 5f), (Shader.GetGlobalFloat("_WorldPositionX"), Shader.GetGlobalFloat("_WorldPositionY"), Shader.GetGlobalFloat("_WorldPositionZ")));
        Assert.Equal(2f, Shader.GetGlobalFloat("_LightStrength"));
        Assert.Equal(s_red, Shader.GetGlobalColor("_GlobalTint"));
        Assert.Equal(0.8f, Shader.GetGlobalFloat("_CausticsIntensity"));

        // The caustics are set once: a later change of the field is not written.
        caustics.m_CausticsIntensity = 0.1f;
        Host.Step();
        Assert.Equal(0.8f, Shader.GetGlobalFloat("_CausticsIntensity"));
    }

    [Fact]
    public void The_environment_written_every_frame_allocates_nothing()
    {
        // The thunder, mist and spotlight references are all filled in, so that the code depending
        // on them runs during the measurement.
        var sky = Sky(new Vector3(100f, 50f, 200f));
        var mist = new GameObject("Mist");
        sky.m_WorldPositionMist = mist.Transform;
        sky.m_SpotlightA = new GameObject("SpotA").Transform;
        sky.m_SpotlightB = new GameObject("SpotB").Transform;
        new GameObject("Fog").AddComponent<GlobalFogControl>();
        var light = new GameObject("Light").AddComponent<GlobalLight>();
        light.m_LightningPosition = mist.Transform;
        // Ten frames run first, so that one-time allocations at start-up are not counted.
        Host.Step(10);
        Assert.Equal(0, SteadyAllocations.Least(() => Host.Step(100)));
    }
}
