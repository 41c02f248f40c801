using System.Numerics;
using Avez.Engine;

namespace Avez.Desktop.Tests;

/// <summary>
/// Runs the game on the RenderTest scene for a few frames and checks the screenshot's pixels: the sky gradient,
/// the lit cube, fog over distance, a half-filled bar, stereo, and a broken shader reported in the log.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class RenderTests : IDisposable
{
    private const int Width = 640;
    private const int Height = 360;

    private readonly TempFolder _temp = new("avez-render");

    public void Dispose() => _temp.Dispose();

    /// <summary>A folder of its own for each run of the game in a test.</summary>
    private string RunFolder() => _temp[Guid.NewGuid().ToString("N")];

    private (ScreenshotImage Image, string StdErr) Shoot(string name, IEnumerable<string>? extra = null,
        IDictionary<string, string?>? environment = null, string scene = RenderTestScene.Name, int frames = 3)
    {
        var folder = RunFolder();
        Directory.CreateDirectory(folder);
        var shot = Path.Combine(folder, name + ".png");
        var args = new List<string> { "--scene", scene, "--width", $"{Width}", "--height", $"{Height}", "--frames", $"{frames}",
            "--screenshot", shot, "--data-dir", folder };
        if (extra is not null)
            args.AddRange(extra);
        var (code, _, stderr) = ExecutableRun.Run(args, environment);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        return (ScreenshotImage.Load(shot), stderr);
    }

    private static (float R, float G, float B) Rgb(Color c) => (c.R, c.G, c.B);

    /// <summary>The sky colour the gradient gives for the view ray through a pixel of a camera looking along +z.</summary>
    private static (float R, float G, float B) ExpectedSky(int x, int y, int width, int height)
    {
        var tanHalf = MathF.Tan(RenderTestScene.FieldOfView * 0.5f * MathF.PI / 180f);
        var ndcX = (x + 0.5f) / width * 2f - 1f;
        var ndcY = 1f - (y + 0.5f) / height * 2f;
        var dir = Vector3.Normalize(new Vector3(ndcX * tanHalf * width / height, ndcY * tanHalf, 1f));
        var t = Math.Clamp(dir.Y / 0.5f * 0.5f + 0.5f, 0f, 1f);
        return Rgb(Color.Lerp(RenderTestScene.SkyBottom, RenderTestScene.SkyTop, t));
    }

    private static (int X, int Y) Pixel(Vector3 direction) =>
        ((int)(RenderTestScene.ScreenFraction(direction, (float)Width / Height).X * Width),
         (int)(RenderTestScene.ScreenFraction(direction, (float)Width / Height).Y * Height));

    [SkippableFact]
    public void The_picture_shows_the_sky_the_lit_cube_the_fog_and_the_half_filled_bar()
    {
        Display.Require();
        var (image, _) = Shoot("mono");
        Assert.Equal((Width, Height), (image.Width, image.Height));

        // Sky: the gradient at the top and the bottom of the left edge, where nothing stands in front of it.
        foreach (var (x, y) in new[] { (6, 4), (6, Height - 5), (Width - 6, Height / 2 - 40) })
        {
            var actual = image.Around(x, y);
            var expected = ExpectedSky(x, y, Width, Height);
            Assert.True(ScreenshotImage.Distance(actual, expected) < 0.06f, $"sky at ({x}, {y}): {actual}, expected {expected}");
        }
        var top = image.Around(6, 4);
        var bottom = image.Around(6, Height - 5);
        Assert.True(top.B > 0.6f && top.R < 0.4f && bottom.R > 0.6f && bottom.B < 0.3f, $"top {top}, bottom {bottom}");

        // The red cube straight ahead: red, and shaded (neither black nor the flat full red of an unlit surface).
        var centre = image.Around(Width / 2, Height / 2);
        Assert.True(centre.R is > 0.3f and < 0.9f && centre.G < 0.1f && centre.B < 0.1f, $"centre {centre}");

        // Fog: two white cubes of the same apparent size; the far one is much nearer the fog colour.
        var fog = Rgb(RenderTestScene.Fog);
        var (nx, ny) = Pixel(RenderTestScene.NearDirection);
        var (fx, fy) = Pixel(RenderTestScene.FarDirection);
        var near = image.Around(nx, ny);
        var far = image.Around(fx, fy);
        var nearToFog = ScreenshotImage.Distance(near, fog);
        var farToFog = ScreenshotImage.Distance(far, fog);
        Assert.True(nearToFog > 0.4f, $"near cube {near} is already fogged");
        Assert.True(farToFog < 0.2f, $"far cube {far} is not fogged");
        Assert.True(Math.Abs(near.R - near.G) < 0.1f, $"near cube {near} should still be grey-white");

        // The bar is filled from the left to its middle: white there, sky beyond.
        var barY = (int)(RenderTestScene.BarTop + RenderTestScene.BarSize.Y / 2f);
        var barLeft = Width / 2 - (int)(RenderTestScene.BarSize.X / 2f);
        foreach (var x in new[] { barLeft + 4, Width / 2 - 50, Width / 2 - 4 })
        {
            var p = image.Around(x, barY, 1);
            Assert.True(p.R > 0.95f && p.G > 0.95f && p.B > 0.95f, $"bar at x={x}: {p} should be filled");
        }
        foreach (var x in new[] { Width / 2 + 4, Width / 2 + 50, barLeft + (int)RenderTestScene.BarSize.X - 4 })
        {
            var p = image.Around(x, barY, 1);
            Assert.True(ScreenshotImage.Distance(p, ExpectedSky(x, barY, Width, Height)) < 0.06f, $"bar at x={x}: {p} should show the sky");
        }
    }

    /// <summary>A run's picture with the antialiasing its settings file asks for.</summary>
    private ScreenshotImage ShootWith(Antialiasing antialiasing)
    {
        var config = _temp[Guid.NewGuid().ToString("N")];
        Directory.CreateDirectory(Path.Combine(config, "vovov-avez"));
        File.WriteAllText(Path.Combine(config, "vovov-avez", SettingsStore.FileName), $"{{ \"antialiasing\": \"{antialiasing}\" }}");
        return Shoot("aa-" + antialiasing, environment: new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = config }).Image;
    }

    [SkippableTheory]
    [InlineData(Antialiasing.Msaa4x)]
    [InlineData(Antialiasing.EdgeFilter)]
    public void Antialiasing_softens_the_edges_of_the_world_and_leaves_flat_areas_as_they_are(Antialiasing antialiasing)
    {
        Display.Require();
        var off = ShootWith(Antialiasing.Off);
        var smoothed = ShootWith(antialiasing);

        var changed = 0;
        var between = 0;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                if (ScreenshotImage.Distance(off[x, y], smoothed[x, y]) <= 0.03f)
                    continue;
                changed++;
                if (IsBlendOfNeighbours(off, x, y, smoothed[x, y]))
                    between++;
            }
        }
        // The cubes' outlines change; the sky, the faces and the bar (most of the picture) do not.
        Assert.True(changed > 50, $"{antialiasing}: only {changed} pixels differ from the picture without antialiasing");
        // Smoothed, not moved: an edge pixel takes a colour between the two sides, not one of a neighbour's.
        // (Multisampling also covers an outline's pixels by where its own samples fall, so it moves some.)
        if (antialiasing == Antialiasing.EdgeFilter)
            Assert.True(between > changed / 2, $"{antialiasing}: {between} of the {changed} changed pixels are a blend of their neighbours");
        Assert.True(changed < Width * Height / 50, $"{antialiasing}: {changed} pixels differ from the picture without antialiasing");
        foreach (var (x, y) in new[] { (6, 4), (Width / 2, Height / 2), (6, Height - 5) })
            Assert.True(ScreenshotImage.Distance(off.Around(x, y), smoothed.Around(x, y)) < 0.01f, $"{antialiasing} at ({x}, {y})");
    }

    /// <summary>
    /// Whether a colour lies strictly between the darkest and the brightest pixel around (x, y) in the unsmoothed
    /// picture, and is not just the colour of one of them.
    /// </summary>
    private static bool IsBlendOfNeighbours(ScreenshotImage picture, int x, int y, (float R, float G, float B) colour)
    {
        static float Luma((float R, float G, float B) c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
        var luma = Luma(colour);
        float darkest = float.MaxValue, brightest = float.MinValue, nearest = float.MaxValue;
        for (var v = Math.Max(0, y - 4); v <= Math.Min(picture.Height - 1, y + 4); v++)
        {
            for (var u = Math.Max(0, x - 4); u <= Math.Min(picture.Width - 1, x + 4); u++)
            {
                darkest = Math.Min(darkest, Luma(picture[u, v]));
                brightest = Math.Max(brightest, Luma(picture[u, v]));
                nearest = Math.Min(nearest, ScreenshotImage.Distance(picture[u, v], colour));
            }
        }
        return luma > darkest + 0.01f && luma < brightest - 0.01f && nearest > 0.01f;
    }

    [SkippableFact]
    public void The_colour_filter_greys_the_world_but_not_the_UI_and_a_post_render_overlay_covers_both()
    {
        Display.Require();
        var (image, _) = Shoot("filtered", scene: RenderTestScene.FilteredName);
        var centre = image.Around(Width / 2, Height / 2);
        Assert.True(Math.Abs(centre.R - centre.G) < 0.03f && Math.Abs(centre.G - centre.B) < 0.03f, $"centre {centre} is not grey");
        // The red cube's luminance: about 0.3 of its red.
        Assert.InRange(centre.R, 0.08f, 0.3f);
        var bar = image.Around(Width / 2 - 50, (int)(RenderTestScene.BarTop + RenderTestScene.BarSize.Y / 2f), 1);
        Assert.True(bar.R > 0.95f && bar.G > 0.95f && bar.B > 0.95f, $"bar {bar}");
        var overlay = image.Around(Width - 10, Height - 10);
        var beside = image.Around(Width - (int)RenderTestScene.OverlaySize.X - 10, Height - 10);
        Assert.True(overlay.R < 0.02f && overlay.G < 0.02f && overlay.B < 0.02f, $"overlay {overlay}");
        Assert.True(beside.R > 0.2f, $"beside the overlay {beside}");
    }

    [SkippableFact]
    public void The_damage_filter_turns_the_corners_of_the_view_its_colour_and_keeps_the_middle_and_its_darkness_dims_both()
    {
        Display.Require();
        var plain = Shoot("undamaged").Image;
        var damaged = Shoot("damaged", scene: RenderTestScene.DamagedName).Image;
        var dim = 1f - RenderTestScene.DamagedDarkness;
        var corner = damaged.Around(4, 4);
        Assert.True(ScreenshotImage.Distance(corner, (dim, 0f, 0f)) < 0.03f, $"corner {corner}, expected dimmed red");
        var middle = plain.Around(Width / 2, Height / 2);
        var middleDamaged = damaged.Around(Width / 2, Height / 2);
        Assert.True(ScreenshotImage.Distance(middleDamaged, (middle.R * dim, middle.G * dim, middle.B * dim)) < 0.03f,
            $"middle {middleDamaged}, expected the undamaged {middle} dimmed");
    }

    [SkippableFact]
    public void The_damage_filters_own_texture_shows_where_it_is_opaque_and_lets_the_picture_through_where_it_is_clear()
    {
        Display.Require();
        var plain = Shoot("undamaged-for-texture").Image;
        var damaged = Shoot("damaged-textured", scene: RenderTestScene.DamagedTexturedName).Image;
        foreach (var y in new[] { 10, Height / 2, Height - 10 })
        {
            var right = damaged.Around(Width * 3 / 4, y);
            Assert.True(ScreenshotImage.Distance(right, (0f, 1f, 0f)) < 0.05f, $"right half at y={y}: {right}, expected the texture's green");
            var left = damaged.Around(Width / 4, y);
            var beneath = plain.Around(Width / 4, y);
            Assert.True(ScreenshotImage.Distance(left, beneath) < 0.03f, $"left half at y={y}: {left}, expected the picture's {beneath}");
        }
    }

    [SkippableFact]
    public void Clouds_cover_the_sky_above_the_horizon_when_a_scene_turns_them_on_and_leave_it_below()
    {
        Display.Require();
        var (image, _) = Shoot("cloudy", scene: RenderTestScene.CloudyName);
        var clouded = 0;
        var samples = 0;
        for (var y = 70; y <= 100; y += 10)
        {
            for (var x = 20; x < Width; x += 40)
            {
                samples++;
                if (ScreenshotImage.Distance(image.Around(x, y, 0), ExpectedSky(x, y, Width, Height)) > 0.15f)
                    clouded++;
            }
        }
        Assert.True(clouded > samples / 3, $"{clouded} of {samples} sky samples above the horizon show clouds");
        var below = image.Around(6, Height - 5);
        Assert.True(ScreenshotImage.Distance(below, ExpectedSky(6, Height - 5, Width, Height)) < 0.06f, $"below the horizon: {below}");
    }

    [SkippableFact]
    public void Clouds_from_a_texture_of_white_cover_all_the_sky_above_the_horizon_in_their_colour()
    {
        Display.Require();
        var (image, _) = Shoot("cloudy-textured", scene: RenderTestScene.CloudyTexturedName);
        for (var x = 20; x < Width; x += 40)
        {
            // High above the horizon, where the clouds show at full strength.
            var sky = image.Around(x, 12, 0);
            Assert.True(ScreenshotImage.Distance(sky, (1f, 0f, 0f)) < 0.1f, $"sky at x={x}: {sky}, expected the clouds' red");
        }
        var below = image.Around(6, Height - 5);
        Assert.True(ScreenshotImage.Distance(below, ExpectedSky(6, Height - 5, Width, Height)) < 0.06f, $"below the horizon: {below}");
    }

    [SkippableFact]
    public void In_stereo_each_eye_gets_half_the_window_and_the_whole_view()
    {
        Display.Require();
        var (image, _) = Shoot("stereo", ["--stereo"]);
        const int eye = Width / 2;
        foreach (var offset in new[] { 0, eye })
        {
            var cube = image.Around(offset + eye / 2, Height / 2);
            Assert.True(cube.R > 0.3f && cube.G < 0.1f, $"eye at {offset}: cube {cube}");
            // Each eye's sky runs over its own height, from the same colour at the top.
            var sky = image.Around(offset + 4, 4);
            Assert.True(ScreenshotImage.Distance(sky, ExpectedSky(4, 4, eye, Height)) < 0.06f, $"eye at {offset}: sky {sky}");
            // The bar is centred in each eye.
            var filled = image.Around(offset + eye / 2 - 20, 40, 1);
            var empty = image.Around(offset + eye / 2 + 20, 40, 1);
            Assert.True(filled.R > 0.95f && filled.B > 0.95f && empty.R < 0.5f, $"eye at {offset}: bar {filled} / {empty}");
        }
    }

    [SkippableFact]
    public void A_sky_shader_that_does_not_build_is_an_error_in_the_log_and_the_camera_clears_to_its_colour()
    {
        Display.Require();
        // A GLSL 100 fragment stage cannot link with the 330 vertex stage.
        var content = ShaderContent.WithShader(RunFolder(), "sky.frag", """
            #version 100
            precision mediump float;
            varying vec2 fragTexCoord;
            void main() { gl_FragColor = vec4(1.0, 0.0, 1.0, 1.0); }
            """);

        var (image, stderr) = Shoot("broken-sky", environment: new Dictionary<string, string?> { ["AVEZ_CONTENT"] = content });

        Assert.Contains("sky.frag' did not build", stderr);
        var corner = image.Around(6, 4);
        var background = Rgb(RenderTestScene.Background);
        Assert.True(ScreenshotImage.Distance(corner, background) < 0.03f, $"corner {corner}, expected the camera's colour {background}");
        // The rest of the picture is still drawn.
        Assert.True(image.Around(Width / 2, Height / 2).R > 0.3f);
    }

    /// <summary>The effects scene after the mover has reached its end.</summary>
    private ScreenshotImage ShootEffects() => Shoot("effects", scene: RenderEffectsScene.Name, frames: 20).Image;

    private static (float R, float G, float B) AtWorld(ScreenshotImage image, Vector3 world)
    {
        var p = RenderEffectsScene.ScreenPixel(world, Width, Height);
        return image.Around((int)p.X, (int)p.Y);
    }

    [SkippableFact]
    public void A_particle_burst_shows_as_a_ball_of_its_colour_hidden_where_a_nearer_cube_stands_and_a_trail_follows_the_mover()
    {
        Display.Require();
        var image = ShootEffects();
        var background = Rgb(RenderEffectsScene.Background);
        var centre = RenderEffectsScene.BurstCentre;
        var radius = RenderEffectsScene.BurstRadius;

        // Around the cube the particles pile up to their own colour; beyond the ball, nothing.
        foreach (var offset in new[] { new Vector3(0.75f * radius, 0f, 0f), new Vector3(-0.75f * radius, 0f, 0f), new Vector3(0f, 0.75f * radius, 0f) })
        {
            var p = AtWorld(image, centre + offset);
            Assert.True(ScreenshotImage.Distance(p, Rgb(RenderEffectsScene.ParticleColor)) < 0.15f, $"burst at {offset}: {p}");
        }
        foreach (var offset in new[] { new Vector3(2.2f * radius, 0f, 0f), new Vector3(0f, -2.2f * radius, 0f) })
        {
            var p = AtWorld(image, centre + offset);
            Assert.True(ScreenshotImage.Distance(p, background) < 0.03f, $"beside the burst at {offset}: {p}");
        }
        // The cube in front of the middle is drawn over by no particle behind it.
        var cover = AtWorld(image, centre);
        Assert.True(cover.R > 0.95f && cover.G < 0.03f && cover.B < 0.03f, $"cube in front of the burst: {cover}");

        // The trail runs from where the mover started to where it stopped, and not past either end.
        var start = RenderEffectsScene.MoverStart;
        for (var x = start.X + 0.5f; x < RenderEffectsScene.MoverEndX; x += 0.75f)
        {
            var p = AtWorld(image, start with { X = x });
            Assert.True(ScreenshotImage.Distance(p, Rgb(RenderEffectsScene.TrailColor)) < 0.05f, $"trail at x={x}: {p}");
        }
        foreach (var x in new[] { start.X - 0.8f, RenderEffectsScene.MoverEndX + 0.8f })
        {
            var p = AtWorld(image, start with { X = x });
            Assert.True(ScreenshotImage.Distance(p, background) < 0.03f, $"past the trail's end at x={x}: {p}");
        }
        // Thin: a little above the path is the background again.
        var above = AtWorld(image, start with { X = 1f, Y = start.Y + 0.5f });
        Assert.True(ScreenshotImage.Distance(above, background) < 0.03f, $"above the trail: {above}");
    }

    [SkippableFact]
    public void A_world_space_canvas_is_hidden_by_a_nearer_cube_and_a_screen_space_one_stays_over_a_nearer_cube()
    {
        Display.Require();
        var image = ShootEffects();
        var blue = (0f, 0f, 1f);

        // The panel shows around the cube in front of its middle, and the cube hides the middle.
        var centre = RenderEffectsScene.PanelCentre;
        var half = RenderEffectsScene.PanelSize * 0.5f;
        foreach (var offset in new[] { new Vector3(half.X - 0.2f, 0f, 0f), new Vector3(-half.X + 0.2f, 0f, 0f), new Vector3(0f, half.Y - 0.2f, 0f) })
        {
            var p = AtWorld(image, centre + offset);
            Assert.True(ScreenshotImage.Distance(p, Rgb(RenderEffectsScene.PanelColor)) < 0.05f, $"panel at {offset}: {p}");
        }
        var covered = AtWorld(image, centre);
        Assert.True(ScreenshotImage.Distance(covered, blue) < 0.05f, $"the cube in front of the panel: {covered}");

        // The corner rectangle's plane is farther than the cube, yet the rectangle covers it; the cube shows above it.
        var size = RenderEffectsScene.ScreenRectSize;
        var margin = RenderEffectsScene.ScreenRectMargin;
        var middleX = (int)(Width - margin - size.X / 2f);
        var middleY = (int)(Height - margin - size.Y / 2f);
        foreach (var (x, y) in new[] { (middleX, middleY), (middleX - 10, middleY + 20), (middleX + 10, middleY - 20) })
        {
            var p = image.Around(x, y);
            Assert.True(ScreenshotImage.Distance(p, Rgb(RenderEffectsScene.ScreenRectColor)) < 0.05f, $"corner rectangle at ({x}, {y}): {p}");
        }
        var above = image.Around(middleX, (int)(Height - margin - size.Y) - 5, 1);
        Assert.True(ScreenshotImage.Distance(above, blue) < 0.05f, $"the cube above the rectangle: {above}");
    }

    [SkippableFact]
    public void The_render_benchmark_draws_its_500_drones_in_one_instanced_call_and_reports_frame_times()
    {
        Display.Require();
        var folder = RunFolder();
        var (code, stdout, stderr) = ExecutableRun.Run(["--bench", "render", "--frames", "40", "--width", "320", "--height", "180", "--data-dir", folder]);
        Assert.True(code == 0, stderr);
        var match = System.Text.RegularExpressions.Regex.Match(stdout,
            @"bench RenderBench: (\d+) frames, median ([\d.]+) ms, p99 ([\d.]+) ms, (\d+) draw calls per frame, (\d+) mesh instances");
        Assert.True(match.Success, stdout);
        Assert.Equal(40 - FrameReport.WarmUpFrames, int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        var median = double.Parse(match.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        var p99 = double.Parse(match.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(median > 0 && p99 >= median, stdout);
        // Sky, ground, one call for every drone and one for the HUD (a filter pass when a scene sets one), and the
        // desktop's hint (how to take the mouse) on its plate: two draws of raylib's batch, counted too.
        Assert.InRange(int.Parse(match.Groups[4].Value, System.Globalization.CultureInfo.InvariantCulture), 6, 7);
        Assert.Equal(RenderBenchScene.Drones + 1, int.Parse(match.Groups[5].Value, System.Globalization.CultureInfo.InvariantCulture));

        // The plain raylib loop ran as many frames in the same run, and the two are compared.
        var bare = System.Text.RegularExpressions.Regex.Match(stdout,
            @"bench bare raylib: (\d+) frames, median ([\d.]+) ms, p99 ([\d.]+) ms, (\d+) draw calls per frame, 501 mesh instances");
        Assert.True(bare.Success, stdout);
        Assert.Equal(match.Groups[1].Value, bare.Groups[1].Value);
        // Ground, drones, sky, the rectangles with the hint's plate in one batch, the hint's glyphs.
        Assert.Equal("5", bare.Groups[4].Value);
        var ratio = System.Text.RegularExpressions.Regex.Match(stdout, @"bench RenderBench against bare raylib: median ([\d.]+)x, p99 ([\d.]+)x");
        Assert.True(ratio.Success, stdout);
        // The report rounds the medians to 0.01 ms and the ratio to 0.01; recomputing it from the rounded medians can
        // be off by the rounding of both, which grows as the bare median shrinks.
        var bareMedian = double.Parse(bare.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        var expected = median / bareMedian;
        var slack = 0.005 + 0.005 * (1 + expected) / Math.Max(bareMedian - 0.005, 0.001) + 1e-9;
        Assert.InRange(double.Parse(ratio.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), expected - slack, expected + slack);
    }

    [SkippableFact]
    public void The_plain_raylib_loop_of_the_render_benchmark_draws_the_very_picture_ours_draws()
    {
        Display.Require();
        var folder = RunFolder();
        var shot = Path.Combine(folder, "ours.png");
        // On the fixed step both loops draw the same moment of the scene; 2,000 drones reach the far rows.
        var (code, _, stderr) = ExecutableRun.Run(["--bench", "render", "--drones", "2000", "--fixed-step", "--frames", "25",
            "--width", $"{Width}", "--height", $"{Height}", "--screenshot", shot, "--data-dir", folder]);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        var ours = ScreenshotImage.Load(shot);
        var bare = ScreenshotImage.Load(BenchHook.BarePath(shot));
        Assert.Equal((ours.Width, ours.Height), (bare.Width, bare.Height));

        var differing = 0;
        var worst = 0f;
        for (var y = 0; y < ours.Height; y++)
        {
            for (var x = 0; x < ours.Width; x++)
            {
                var d = ScreenshotImage.Distance(ours[x, y], bare[x, y]);
                worst = MathF.Max(worst, d);
                if (d > 3f / 255f)
                    differing++;
            }
        }
        // The same programs, values and geometry: at most a stray edge pixel may round the other way.
        Assert.True(differing <= ours.Width * ours.Height / 1000, $"{differing} pixels differ, the worst by {worst}");

        // And the picture is the scene's, not two blank frames alike: sky at the top, drones and ground below, the hint.
        var sky = ours.Around(Width / 2, 6);
        Assert.True(sky.B > 0.6f && sky.B > sky.R + 0.2f, $"sky {sky}");
        var ground = ours.Around(Width / 2, Height - 60);
        Assert.True(ground.G > ground.B && ground.G > ground.R, $"ground {ground}");
        var red = ours.Around(24 + 60, Height - 41, 1);
        Assert.True(red.R > 0.7f && red.G < 0.35f, $"the HUD's red bar {red}");
    }

    [SkippableFact]
    public void Renderers_changed_after_they_were_batched_draw_as_they_are_now()
    {
        Display.Require();
        (float R, float G, float B) At(ScreenshotImage image, Vector3 point)
        {
            var f = RenderChangesScene.ScreenFraction(point, (float)Width / Height);
            return image.Around((int)(f.X * Width), (int)(f.Y * Height));
        }
        void Shows(ScreenshotImage image, Vector3 point, Color color, string what)
        {
            var p = At(image, point);
            Assert.True(ScreenshotImage.Distance(p, Rgb(color)) < 0.05f, $"{what}: {p}, expected {Rgb(color)}");
        }
        var places = RenderChangesScene.Places;

        // Before the change: the row as built, one material on the first four.
        var (before, _) = Shoot("unchanged", scene: RenderChangesScene.Name, frames: RenderChangesScene.ChangeFrame - 2);
        for (var i = 0; i < 4; i++)
            Shows(before, places[i], RenderChangesScene.Shared, $"cube {i} before");
        Shows(before, places[4], RenderChangesScene.OwnBefore, "cube 4 before");
        Shows(before, RenderChangesScene.Moved, RenderChangesScene.Background, "above cube 3 before");

        // Frames to spare: the scene's first Update may come a few frames after the window's first.
        var (after, _) = Shoot("changed", scene: RenderChangesScene.Name, frames: RenderChangesScene.LastChangeFrame + 20);
        Shows(after, places[0], RenderChangesScene.Swapped, "cube 0 with its new material");
        Shows(after, places[1], RenderChangesScene.Background, "cube 1, disabled");
        Shows(after, places[2], RenderChangesScene.Background, "cube 2, on a layer the camera leaves out");
        Shows(after, places[3], RenderChangesScene.Background, "where cube 3 was");
        Shows(after, RenderChangesScene.Moved, RenderChangesScene.Shared, "cube 3, moved up");
        Shows(after, places[4], RenderChangesScene.OwnAfter, "cube 4, its material's new colour");
    }

    [SkippableFact]
    public void A_scene_of_effects_and_UI_takes_a_handful_of_draws_not_one_per_particle()
    {
        Display.Require();
        var folder = RunFolder();
        var (code, stdout, stderr) = ExecutableRun.Run(["--bench", "--scene", RenderEffectsScene.Name, "--frames", "30", "--width", "320",
            "--height", "180", "--data-dir", folder]);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        var match = System.Text.RegularExpressions.Regex.Match(stdout, @"(\d+) draw calls per frame, (\d+) mesh instances, (\d+) bytes allocated");
        Assert.True(match.Success, stdout);
        // Three cubes of their own materials, the 400 particles, the trail and the two canvases' rectangles, the
        // edge filter's screen pass (the default on a software renderer), and the desktop's hint on its plate.
        Assert.InRange(int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 7, 10);
        Assert.Equal("3", match.Groups[2].Value);
        // A steady frame with particles, a trail and canvases allocates nothing (rounding lets a rare byte through).
        Assert.InRange(int.Parse(match.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture), 0, 16);
    }

    [SkippableFact]
    public void A_steady_frame_of_the_first_mission_in_the_window_allocates_nothing_and_the_report_has_the_start_time()
    {
        Display.Require();
        var folder = RunFolder();
        var (code, stdout, stderr) = ExecutableRun.Run(["--bench", "--scene", "Scene_00", "--frames", "60", "--width", "320",
            "--height", "180", "--data-dir", folder]);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        var match = System.Text.RegularExpressions.Regex.Match(stdout, @"bench Scene_00: \d+ frames, .* (\d+) bytes allocated per frame");
        Assert.True(match.Success, stdout);
        // Zero in a steady frame; a list growing once to a new size may let a rare few bytes through the average.
        Assert.InRange(int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 0, 16);
        var start = System.Text.RegularExpressions.Regex.Match(stdout, @"bench start to first frame: (\d+) ms");
        Assert.True(start.Success && int.Parse(start.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) > 0, stdout);
        // Started in the mission, the run has no scene change to time.
        Assert.Contains("bench scene changes: none in this run", stdout);
    }
}
