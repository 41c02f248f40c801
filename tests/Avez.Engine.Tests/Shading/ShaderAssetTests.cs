/*
 * Checks how a shader name leads to its vertex file, fragment file and blend mode, and how a
 * material keeps the scale and offset of its textures. The lookup tests call the static
 * ShaderAssets table directly, and one of them compares that table with the shader files on disk.
 * The material test makes a HeadlessHost first and disposes it at the end.
 */
using System.Numerics;
using Avez.Engine.Rendering;

namespace Avez.Engine.Tests.Shading;

public sealed class ShaderAssetTests
{
    [Theory]
    [InlineData("Lit", "standard.vert", "lit.frag", BlendMode.Opaque)]
    [InlineData("custom/unlittransparent", "standard.vert", "unlit.frag", BlendMode.Alpha)]
    [InlineData("Effects/UnlitAdditive", "standard.vert", "unlit.frag", BlendMode.Additive)]
    [InlineData("EnergySphere", "energysphere.vert", "energysphere.frag", BlendMode.Additive)]
    [InlineData("WindDust", "winddust.vert", "unlit.frag", BlendMode.Alpha)]
    public void A_shader_name_finds_its_stages_and_blending_by_its_last_part_in_any_case(string name, string vertex, string fragment, BlendMode blend)
    {
        var asset = ShaderAssets.Find(name);
        Assert.NotNull(asset);
        Assert.Equal((vertex, fragment, blend), (asset.VertexFile, asset.FragmentFile, asset.Blend));
    }

    [Theory]
    [InlineData("Custom/My Shader-2", "myshader2")]
    [InlineData("Sky", "sky")]
    [InlineData("/", "_")]
    public void A_shader_of_the_contents_own_is_looked_for_under_its_name_in_file_form(string name, string stem)
    {
        // Null from Find means the table has no entry, and FileStem then gives the name to look
        // under. "Custom/My Shader-2" keeps its last part, loses the space and the hyphen and
        // becomes "myshader2"; "/" leaves nothing to keep and gives "_".
        Assert.Null(ShaderAssets.Find(name));
        Assert.Equal(stem, ShaderAssets.FileStem(name));
    }

    [Fact]
    public void Every_stage_the_shaders_name_is_in_the_content_folder()
    {
        // Tests run from the build output folder, so the search climbs parent by parent until
        // content/shaders is found. Past the root, dir is null and the assertion below fails.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !Directory.Exists(Path.Combine(dir.FullName, "content", "shaders")))
            dir = dir.Parent;
        Assert.NotNull(dir);
        var shaders = Path.Combine(dir.FullName, "content", "shaders");
        var missing = ShaderAssets.All.SelectMany(a => new[] { a.VertexFile, a.FragmentFile })
            .Distinct().Where(f => !File.Exists(Path.Combine(shaders, f))).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void A_named_textures_scale_and_offset_go_to_its_ST_vector_and_the_main_textures_to_the_main_ones()
    {
        using var host = new HeadlessHost();
        var material = new Material("Fog", "FogLayer") { Blend = BlendMode.Additive };
        material.SetTextureScaleOffset("_FogColor", new Vector2(2f, 3f), new Vector2(0.25f, 0.5f));
        material.SetTextureScaleOffset("_MainTex", new Vector2(4f, 5f), new Vector2(0.1f, 0.2f));

        // The vector packs scale into x and y, and offset into z and w.
        Assert.Equal(new Vector4(2f, 3f, 0.25f, 0.5f), material.GetVector("_FogColor_ST"));
        Assert.Equal((new Vector2(4f, 5f), new Vector2(0.1f, 0.2f)), (material.MainTextureScale, material.MainTextureOffset));
        Assert.False(material.HasProperty("_MainTex_ST"));
        var copy = material.Clone();
        Assert.Equal(BlendMode.Additive, copy.Blend);
        Assert.Equal(new Vector4(2f, 3f, 0.25f, 0.5f), copy.GetVector("_FogColor_ST"));
    }
}
