/*
 * Checks that effect components can be filled from scene JSON. Build wraps a scene text in an
 * in-memory content library, builds it and returns the content errors; the tests then look at
 * those errors or find the built components and read their fields. Both use the same Scene text,
 * the second with one list shortened.
 */
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Rendering;
using QuarlFramework.Graphics;

namespace Avez.Game.Tests.Effects;

/// <summary>The effect components as scenes describe them: lists of references, of names and of nested records.</summary>
public sealed class EffectsContentTests : HeadlessTest
{
    /// <summary>
    /// The null in Emitter must survive as an empty entry, so that later indices keep their place.
    /// Crate is inactive, which keeps its explosion from waking.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "name": "FX", "components": [
              { "$type": "FXControl", "Emitter": [ { "$ref": "FX/Smoke" }, null, { "$ref": "FX/Sparks" } ] },
              { "$type": "PlayRandomAmbientSound", "m_AmbientSounds": ["Crow", "Bell"], "m_PlayTimer": 12 } ],
            "children": [
              { "name": "Smoke", "components": [ { "$type": "ParticleSystem", "PlayOnAwake": false } ] },
              { "name": "Sparks", "components": [ { "$type": "ParticleSystem", "PlayOnAwake": false } ] } ] },
          { "name": "Crate", "active": false, "components": [
              { "$type": "ExplosionController", "m_ShaderProperties": ["_Erosion", "_Burn"], "m_PropsElapseSpeed": [1, 2],
                "m_ElapsePropertiesInOrder": false, "m_ParentToDestroy": { "$ref": "Crate" } } ] },
          { "name": "River", "components": [
              { "$type": "TextureScrollUV", "m_MaterialOffsets": [
                  { "m_PropertyName": "_MainTex", "m_ScrollSpeed": [0.5, 0], "m_ApplyOffsetOnTexture": true, "m_TimeOption": "R" } ] } ] }
        ] }
        """;

    /// <summary>
    /// The name in the scene list, the file path and the BuildScene argument must agree.
    /// </summary>
    private static IReadOnlyList<ContentError> Build(string scene) =>
        ContentLibrary.FromFiles(new Dictionary<string, string>
        {
            ["scenes.json"] = """{ "scenes": ["Storm"] }""",
            ["scenes/Storm.json"] = scene,
        }, GameContent.CreateRegistry()).BuildScene("Storm");

    [Fact]
    public void Effect_components_read_their_lists_from_a_scene()
    {
        Assert.Empty(Build(Scene));
        var fx = EngineObject.FindObjectOfType<FXControl>()!;
        Assert.Equal(["Smoke", null, "Sparks"], fx.Emitter.Select(e => e?.GameObject.Name));
        Assert.Equal(["Crow", "Bell"], EngineObject.FindObjectOfType<PlayRandomAmbientSound>()!.m_AmbientSounds);
        // Crate is inactive, so a plain search would not find its controller.
        var explosion = EngineObject.FindObjectOfType<ExplosionController>(includeInactive: true)!;
        Assert.Equal([1f, 2f], explosion.m_PropsElapseSpeed);
        Assert.False(explosion.m_ElapsePropertiesInOrder);
        var entry = Assert.Single(EngineObject.FindObjectOfType<TextureScrollUV>()!.m_MaterialOffsets);
        Assert.Equal(TextureScrollUV.TimeOptions.R, entry.m_TimeOption);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0f), entry.m_ScrollSpeed);
    }

    [Fact]
    public void An_explosion_with_fewer_speeds_than_properties_is_a_content_error()
    {
        // The text replaced must match Scene character for character. If its spacing changes
        // there, nothing is replaced, the scene builds without errors and Assert.Single fails.
        var errors = Build(Scene.Replace("\"m_PropsElapseSpeed\": [1, 2]", "\"m_PropsElapseSpeed\": [1]", StringComparison.Ordinal));
        var error = Assert.Single(errors);
        Assert.Contains("m_PropsElapseSpeed", error.ToString(), StringComparison.Ordinal);
    }
}
