namespace Avez.Desktop.Tests;

/// <summary>Each mission scene in the real window after its fade-in, under its own sky, with nothing wrong in the log.</summary>
[Collection(DesktopCollection.Name)]
public sealed class MissionScreenshotTests
{
    // scene, a point of sky (fractions of the picture) and what its colour must be
    [SkippableTheory]
    [InlineData("Scene_01", 0.03f, 0.03f, "dusk")]
    [InlineData("Scene_02", 0.5f, 0.03f, "storm")]
    [InlineData("Scene_03", 0.19f, 0.42f, "red night")]
    public void A_mission_scene_shows_its_sky_after_the_fade_in(string scene, float x, float y, string sky)
    {
        Display.Require();
        using var temp = new TempFolder("avez-mission-shot");
        var shot = temp["scene.png"];

        var (code, _, stderr) = ExecutableRun.Run(["--scene", scene, "--width", "640", "--height", "360", "--frames", "120",
            "--screenshot", shot, "--data-dir", temp.Path]);

        Assert.True(code == 0, $"exit {code}: {stderr}");
        var log = File.ReadAllText(Path.Combine(temp.Path, "vovov-avez.log"));
        Assert.DoesNotContain("[Error]", log);
        Assert.DoesNotContain("[Exception]", log);
        var image = ScreenshotImage.Load(shot);
        var (r, g, b) = image.Around((int)(x * image.Width), (int)(y * image.Height));
        var looks = sky switch
        {
            // A violet evening above the outpost.
            "dusk" => b > r && r > g && b > 0.25f,
            // Grey clouds: hardly any colour, neither black nor bright.
            "storm" => MathF.Max(r, MathF.Max(g, b)) - MathF.Min(r, MathF.Min(g, b)) < 0.12f && g is > 0.15f and < 0.75f,
            // The arena's horizon glows red.
            _ => r > 2f * g && r > 2f * b && r > 0.15f,
        };
        Assert.True(looks, $"{scene}: the sky at ({x}, {y}) is ({r:0.00}, {g:0.00}, {b:0.00}), not {sky}");
    }
}
