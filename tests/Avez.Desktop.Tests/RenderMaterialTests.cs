using System.Numerics;
using Avez.Engine;

namespace Avez.Desktop.Tests;

/// <summary>
/// Runs the game on the material test scenes and checks the screenshot's pixels: blend modes, stretched particles,
/// a vertex stage, emission in fog, spotlights, a fog layer's named texture and its scrolling, the default of an
/// unbound texture, and a mesh shader that does not build.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class RenderMaterialTests : IDisposable
{
    private const int Width = 640;
    private const int Height = 360;

    private readonly TempFolder _temp = new("avez-materials");

    public void Dispose() => _temp.Dispose();

    private (ScreenshotImage Image, string StdErr) Shoot(string scene, int frames = 4, IDictionary<string, string?>? environment = null)
    {
        var folder = _temp[Guid.NewGuid().ToString("N")];
        Directory.CreateDirectory(folder);
        var shot = Path.Combine(folder, "shot.png");
        var (code, _, stderr) = ExecutableRun.Run(["--scene", scene, "--width", $"{Width}", "--height", $"{Height}", "--frames", $"{frames}",
            "--screenshot", shot, "--data-dir", folder], environment);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        return (ScreenshotImage.Load(shot), stderr);
    }

    private static (float R, float G, float B) Rgb(Color c) => (c.R, c.G, c.B);

    private static (int X, int Y) Pixel(Vector3 world)
    {
        var p = RenderEffectsScene.ScreenPixel(world, Width, Height);
        return ((int)p.X, (int)p.Y);
    }

    private static (float R, float G, float B) At(ScreenshotImage image, Vector3 world, int radius = 1)
    {
        var (x, y) = Pixel(world);
        return image.Around(x, y, radius);
    }

    private static void AssertNear(ScreenshotImage image, Vector3 world, (float R, float G, float B) expected, float tolerance, string what)
    {
        var actual = At(image, world);
        Assert.True(ScreenshotImage.Distance(actual, expected) < tolerance, $"{what} at {world}: {actual}, expected {expected}");
    }

    [SkippableFact]
    public void Additive_brightens_what_is_behind_a_vertex_stage_grows_its_mesh_and_an_emissive_part_keeps_its_colour_in_fog()
    {
        Display.Require();
        var (image, _) = Shoot(RenderMaterialsScene.BlendName);
        var background = RenderMaterialsScene.Background.R;
        var add = RenderMaterialsScene.AdditiveColor.R;
        var under = RenderMaterialsScene.UnderColor.R;
        var c = RenderMaterialsScene.AdditiveCentre;
        var front = c.Z - RenderMaterialsScene.AdditiveSize / 2f;
        (Vector3 Point, float Expected, string What)[] cases =
        [
            (new Vector3(c.X - 0.6f, c.Y, front), background + add, "additive over the background"),
            // On the line of sight through the grey cube behind (its front 2 units farther, from x = c.X to c.X + 2).
            (new Vector3(c.X + 0.8f, c.Y, front), under + add, "additive over the grey cube"),
            (new Vector3(c.X + 1.6f, c.Y, front + 2f), under, "the grey cube beside it"),
        ];
        foreach (var (point, expected, what) in cases)
            AssertNear(image, point, (expected, expected, expected), 0.04f, what);

        // The unit cube drawn twice its size: green out to 1 from its centre, the background beyond.
        var s = RenderMaterialsScene.SphereCentre;
        var face = s.Z - RenderMaterialsScene.SphereRelativeScale / 2f;
        var grown = At(image, new Vector3(s.X + 0.8f, s.Y, face));
        Assert.True(grown.G > background + 0.2f && grown.R < background + 0.05f, $"inside the grown cube: {grown}");
        AssertNear(image, new Vector3(s.X + 1.3f, s.Y, face), (background, background, background), 0.03f, "beyond the grown cube");

        // Full fog: the plain cube is the fog's colour, the emissive one its own.
        AssertNear(image, RenderMaterialsScene.EmissiveCentre - new Vector3(0f, 0f, 0.5f), Rgb(RenderMaterialsScene.EmissiveColor), 0.05f, "emissive cube");
        AssertNear(image, RenderMaterialsScene.PlainCentre - new Vector3(0f, 0f, 0.5f), Rgb(RenderMaterialsScene.FogColor), 0.05f, "plain cube in fog");
    }

    [SkippableFact]
    public void A_stretched_particle_is_longer_along_its_velocity_than_it_is_wide_and_fogged_like_the_meshes()
    {
        Display.Require();
        var (image, _) = Shoot(RenderMaterialsScene.BlendName);
        var (cx, cy) = Pixel(RenderMaterialsScene.ParticleStart);
        int minX = int.MaxValue, maxX = int.MinValue, minY = int.MaxValue, maxY = int.MinValue;
        for (var y = Math.Max(0, cy - 40); y < Math.Min(Height, cy + 40); y++)
        {
            for (var x = Math.Max(0, cx - 50); x < Math.Min(Width, cx + 50); x++)
            {
                if (ScreenshotImage.Distance(image[x, y], Rgb(RenderMaterialsScene.Background)) < 0.3f)
                    continue;
                (minX, maxX, minY, maxY) = (Math.Min(minX, x), Math.Max(maxX, x), Math.Min(minY, y), Math.Max(maxY, y));
            }
        }
        Assert.True(maxX >= minX, "no particle near its emitter");
        var (wide, tall) = (maxX - minX + 1, maxY - minY + 1);
        // Four sizes long and one wide; the soft round sprite fades at both ends alike.
        Assert.True(tall >= 2 && wide > 2.5f * tall, $"particle {wide} px along its velocity, {tall} px across");
        // The scene is in full fog: its solid middle is the fog's colour, as a mesh there would be.
        var middle = image.Around((minX + maxX) / 2, (minY + maxY) / 2, 1);
        Assert.True(ScreenshotImage.Distance(middle, Rgb(RenderMaterialsScene.FogColor)) < 0.08f, $"particle's middle {middle}");
    }

    [SkippableFact]
    public void Each_spotlight_lights_the_floor_under_it_in_its_colour_and_not_beyond()
    {
        Display.Require();
        var (image, _) = Shoot(RenderMaterialsScene.LightsName);
        var a = RenderMaterialsScene.SpotlightA;
        var b = RenderMaterialsScene.SpotlightB;
        var y = RenderMaterialsScene.FloorY;
        (Vector3 Point, (float, float, float) Expected, string What)[] cases =
        [
            (a with { Y = y }, Rgb(RenderMaterialsScene.SpotlightColorA), "under spotlight A"),
            (b with { Y = y }, Rgb(RenderMaterialsScene.SpotlightColorB), "under spotlight B"),
            (new Vector3((a.X + b.X) / 2f, y, a.Z), (0f, 0f, 0f), "between the two"),
            (a with { Y = y, Z = a.Z + 6f }, (0f, 0f, 0f), "beyond spotlight A"),
            (b with { Y = y, X = b.X + 6f }, (0f, 0f, 0f), "beside spotlight B"),
        ];
        foreach (var (point, expected, what) in cases)
            AssertNear(image, point, expected, 0.05f, what);
    }

    [SkippableFact]
    public void The_poisons_caustics_play_in_their_colour_where_their_waves_meet_and_only_on_the_ground_whose_material_takes_them()
    {
        Display.Require();
        var (image, _) = Shoot(RenderMaterialsScene.CausticsName);
        var y = RenderMaterialsScene.FloorY;
        var measured = new List<float>();
        var expected = new List<float>();
        for (var x = -6f; x <= -0.5f; x += 0.5f)
        {
            for (var z = 8f; z <= 14f; z += 0.75f)
            {
                var c = At(image, new Vector3(x, y, z), radius: 0);
                Assert.True(c.R < 0.05f && c.B < 0.05f, $"floor at ({x}, {z}): {c}, expected only the caustics' green");
                measured.Add(c.G);
                expected.Add(Caustics(x, z));
            }
        }
        // The pattern, bright ridges and dark cells, where its waves put it (the shader's waves are a cheap sine).
        Assert.True(measured.Max() > 0.6f && measured.Min() < 0.1f, $"green from {measured.Min()} to {measured.Max()}");
        var correlation = Correlation(measured, expected);
        Assert.True(correlation > 0.8, $"the floor follows the caustics' pattern only by {correlation:0.00}");
        // Beside it, plain ground stays black in the dark.
        var plain = Enumerable.Range(0, 40).Select(i => At(image, new Vector3(2f + i * 0.25f, y, 12f), 0)).ToList();
        Assert.All(plain, p => Assert.True(ScreenshotImage.Distance(p, (0f, 0f, 0f)) < 0.05f, $"{p} on the plain ground"));
    }

    /// <summary>The caustics at a point of the floor, standing still: three sines, their sum's closeness to zero to the sixth.</summary>
    private static float Caustics(float x, float z)
    {
        // In the renderer's frame, z runs towards the viewer.
        var (u, v) = (x * RenderMaterialsScene.CausticsTile, -z * RenderMaterialsScene.CausticsTile);
        var a = MathF.Sin(u * 6f) + MathF.Sin(v * 7f) + MathF.Sin((u + v) * 5f);
        return MathF.Pow(1f - MathF.Abs(a) / 3f, 6f);
    }

    private static double Correlation(List<float> a, List<float> b)
    {
        double ma = a.Average(), mb = b.Average(), ab = 0, aa = 0, bb = 0;
        for (var i = 0; i < a.Count; i++)
        {
            ab += (a[i] - ma) * (b[i] - mb);
            aa += (a[i] - ma) * (a[i] - ma);
            bb += (b[i] - mb) * (b[i] - mb);
        }
        return ab / Math.Sqrt(aa * bb);
    }

    [SkippableFact]
    public void A_fog_layer_shows_its_texture_by_name_scrolled_by_its_offset_one_without_a_texture_shows_white_and_lit_fog_keeps_its_colour()
    {
        Display.Require();
        var y = RenderMaterialsScene.FloorY;
        var left = new Vector3(-3f, y, 12f);
        var right = new Vector3(-1f, y, 12f);
        var shots = new[] { Shoot(RenderMaterialsScene.FogLayerName, frames: 4).Image, Shoot(RenderMaterialsScene.FogLayerName, frames: 5).Image };
        var seen = new List<bool>();
        foreach (var image in shots)
        {
            // Half a tile apart, the stripes are black and white either way round.
            var l = At(image, left);
            var r = At(image, right);
            var leftWhite = l.R > 0.95f && l.G > 0.95f && l.B > 0.95f;
            var rightWhite = r.R > 0.95f && r.G > 0.95f && r.B > 0.95f;
            Assert.True(leftWhite != rightWhite && (leftWhite ? r : l).R < 0.05f, $"stripes: {l} and {r}");
            seen.Add(leftWhite);
            AssertNear(image, new Vector3(4f, y, 12f), Rgb(RenderMaterialsScene.PlainLayerColor), 0.03f, "the untextured layer");
            // "_FogColor" is a colour to the lit program and a texture to the layers: each gets its own.
            AssertNear(image, RenderMaterialsScene.FoggedCubeCentre - new Vector3(0f, 0f, 0.5f), Rgb(RenderMaterialsScene.FogColor), 0.04f, "the fogged cube");
        }
        // One frame later the texture has moved half a tile: each stripe has swapped.
        Assert.NotEqual(seen[0], seen[1]);
    }

    [SkippableFact]
    public void A_mesh_shader_whose_vertex_stage_does_not_build_is_one_error_with_the_drivers_message_and_its_mesh_is_drawn_lit()
    {
        Display.Require();
        var content = ShaderContent.WithShader(_temp[Guid.NewGuid().ToString("N")], "energysphere.vert", """
            #version 330
            in vec3 vertexPosition;
            void main() { gl_Position = vec4(vertexPosition, undeclaredThing); }
            """);

        var (image, stderr) = Shoot(RenderMaterialsScene.BlendName, frames: 6, environment: new Dictionary<string, string?> { ["AVEZ_CONTENT"] = content });

        var message = "'energysphere.vert' + 'energysphere.frag' did not build";
        var lines = stderr.Split('\n').Where(l => l.Contains(message, StringComparison.Ordinal)).ToList();
        Assert.True(lines.Count == 1, stderr);
        Assert.Contains("undeclaredThing", lines[0]);
        // Drawn with the lit shader at its own size: in the scene's full fog, the fog's colour; the background where
        // it would have grown to.
        var s = RenderMaterialsScene.SphereCentre;
        AssertNear(image, s - new Vector3(0f, 0f, 0.5f), Rgb(RenderMaterialsScene.FogColor), 0.05f, "the fallback cube");
        var background = RenderMaterialsScene.Background.R;
        AssertNear(image, new Vector3(s.X + 0.8f, s.Y, s.Z - 1f), (background, background, background), 0.03f, "where it would have grown to");
    }
}
