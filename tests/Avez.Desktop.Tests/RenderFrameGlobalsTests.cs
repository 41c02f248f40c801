/*
 * Puts named values into a ShaderProperties, passes it to RenderFrameGlobals and compares the
 * ShaderFeatures flags and the fog switch that come out; nothing is drawn. Frame-wide values go
 * through BeginFrame, after which Features and FogActive are read. A material's own values go to
 * the static UsesEffects, which needs no frame.
 */
using Avez.Engine;
using Avez.Engine.Rendering;

namespace Avez.Desktop.Tests;

/// <summary>
/// Which parts of the mesh programs a frame's global values and a material's values call for: a part that adds
/// nothing to the picture (a black spotlight, fog at zero) must stay out, as it is paid for at every pixel.
/// </summary>
public sealed class RenderFrameGlobalsTests
{
    /// <summary>
    /// An empty property name sets nothing. Zero does not mean the same everywhere: a spotlight or
    /// fog at zero is left out, but _LightStrength calls for ThunderLight once it is set, even at
    /// 0, as between strikes.
    /// </summary>
    public static TheoryData<string, string, float, string, bool> Globals => new()
    {
        // case, property, value (a float, or the red and alpha of a colour), the parts it calls for, fog
        { "nothing set (no fog by default)", "", 0f, "None", false },
        { "black spotlight A (the game's off)", "_SpotlightColorA", 0f, "None", false },
        { "red spotlight A", "_SpotlightColorA", 1f, "Spotlights", false },
        { "red spotlight B", "_SpotlightColorB", 1f, "Spotlights", false },
        { "thunder light", "_LightStrength", 2f, "ThunderLight", false },
        { "thunder light between strikes", "_LightStrength", 0f, "ThunderLight", false },
        { "caustics", "_CausticsIntensity", 0.5f, "Caustics", false },
        { "washed-out colour", "_ColorIntensity", 0.5f, "Effects", false },
        { "hardened sun", "_HardnessLightmap", 0.5f, "Effects", false },
        { "mist without fog", "_MistPositionX", 3f, "None", false },
        { "fog at zero", "_FogIntensity", 0f, "None", false },
        { "fog on", "_FogIntensity", 0.7f, "None", true },
    };

    [Theory]
    [MemberData(nameof(Globals))]
    public void A_global_calls_for_its_own_rarely_used_part_and_the_fog_only_when_it_shows(string what, string property, float value, string parts, bool fog)
    {
        var values = new ShaderProperties();
        // Spotlights are colours and the rest floats. The value goes into red while alpha stays 1,
        // so a black spotlight counts as off despite its full alpha.
        if (property.StartsWith("_Spotlight", StringComparison.Ordinal))
            values.SetColor(property, new Color(value, 0f, 0f, 1f));
        else if (property.Length > 0)
            values.SetFloat(property, value);
        var globals = new RenderFrameGlobals();
        globals.BeginFrame(values, 0f);
        var expected = Enum.Parse<ShaderFeatures>(parts);
        Assert.True(expected == globals.Features, $"{what}: parts {globals.Features}, expected {expected}");
        Assert.True(fog == globals.FogActive, $"{what}: fog {globals.FogActive}, expected {fog}");
    }

    /// <summary>
    /// One RenderFrameGlobals runs two frames, so flags left over from the first would show in the
    /// second. Mist counts in the first because fog is at 0.7; in the second its position is still
    /// 3, but with fog at 0 it drops out along with the caustics.
    /// </summary>
    [Fact]
    public void The_parts_add_up_and_go_with_their_values_but_the_mist_needs_fog_to_thicken()
    {
        var values = new ShaderProperties();
        values.SetFloat("_MistPositionX", 3f);
        values.SetFloat("_FogIntensity", 0.7f);
        values.SetFloat("_CausticsIntensity", 0.5f);
        values.SetFloat("_LightStrength", 2f);
        var globals = new RenderFrameGlobals();
        globals.BeginFrame(values, 0f);
        Assert.Equal(ShaderFeatures.Mist | ShaderFeatures.Caustics | ShaderFeatures.ThunderLight, globals.Features);
        values.SetFloat("_FogIntensity", 0f);
        values.SetFloat("_CausticsIntensity", 0f);
        globals.BeginFrame(values, 0.1f);
        Assert.Equal(ShaderFeatures.ThunderLight, globals.Features);
    }

    /// <summary>
    /// Both conditions matter: _Emission belongs to the effects but not at 0, and _Glossiness at
    /// 0.5 is not zero but is not one of them.
    /// </summary>
    [Theory]
    [InlineData("_Emission", 1f, true)]
    [InlineData("_Emission", 0f, false)]
    [InlineData("_Blood", 0.5f, true)]
    [InlineData("_Glossiness", 0.5f, false)]
    public void A_materials_own_float_calls_for_the_rarely_used_parts_when_it_is_one_of_theirs_and_not_zero(string property, float value, bool effects)
    {
        var values = new ShaderProperties();
        values.SetFloat(property, value);
        Assert.Equal(effects, RenderFrameGlobals.UsesEffects(values));
    }
}
