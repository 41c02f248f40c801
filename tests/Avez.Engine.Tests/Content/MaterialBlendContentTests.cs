/*
 * Loads a single material in place of the fixture's shared assets and checks its optional "blend"
 * key. A known mode ends up in Blend, a missing key leaves Blend null so that the shader's own
 * blending holds, and an unknown mode is an error at the key.
 */
using Avez.Engine.Content;
using Avez.Engine.Rendering;

namespace Avez.Engine.Tests.Content;

/// <summary>A material in content may ask for its own blending over its shader's.</summary>
public sealed class MaterialBlendContentTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// This replaces the whole asset file, so Hull is gone and the Range scene that uses it reports
    /// errors. The tests therefore look only at errors from assets/common.json.
    /// </summary>
    private static ContentLibrary LibraryWith(string material)
    {
        var files = ContentFixture.Files();
        files["assets/common.json"] = $$"""{ "assets": [ {{material}} ] }""";
        return ContentFixture.Library(files);
    }

    [Theory]
    [InlineData("""{ "$type": "Material", "name": "Glow", "shader": "Unlit", "blend": "Additive" }""", BlendMode.Additive)]
    [InlineData("""{ "$type": "Material", "name": "Glow", "shader": "Unlit", "blend": "Multiply" }""", BlendMode.Multiply)]
    [InlineData("""{ "$type": "Material", "name": "Glow", "shader": "Unlit" }""", null)]
    public void The_blend_key_sets_the_materials_blending_and_leaving_it_out_keeps_the_shaders(string material, BlendMode? expected)
    {
        var library = LibraryWith(material);
        Assert.DoesNotContain(library.LoadAll(), e => e.File == "assets/common.json");
        Assert.Equal(expected, library.GetAsset<Material>("Glow")!.Blend);
    }

    /// <summary>
    /// "Screen" is not among the modes known to the loader, so it must be reported and not quietly
    /// ignored.
    /// </summary>
    [Fact]
    public void An_unknown_blend_mode_is_a_content_error_at_its_path()
    {
        var library = LibraryWith("""{ "$type": "Material", "name": "Glow", "blend": "Screen" }""");
        Assert.Contains(library.LoadAll(), e => e.File == "assets/common.json" && e.JsonPath.EndsWith(".blend", StringComparison.Ordinal));
    }
}
