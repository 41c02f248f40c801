namespace Avez.Desktop.Tests;

/// <summary>The shipped hangar in the real window after its fade-in: sky above, floor below, a glowing waypoint icon.</summary>
[Collection(DesktopCollection.Name)]
public sealed class HangarScreenshotTests
{
    [SkippableFact]
    public void The_hangar_shows_sky_ground_and_a_waypoint_icon_after_the_fade_in()
    {
        Display.Require();
        using var temp = new TempFolder("avez-hangar-shot");
        var folder = temp.Path;
        var shot = temp["hangar.png"];

        var (code, _, stderr) = ExecutableRun.Run(["--scene", "Scene_00", "--width", "640", "--height", "360", "--frames", "120",
            "--screenshot", shot, "--data-dir", folder]);

        Assert.True(code == 0, $"exit {code}: {stderr}");
        // With or without a sound device, the sound libraries' own chatter stays out of the terminal: at most our
        // one line says there is no sound.
        Assert.DoesNotContain("ALSA lib", stderr);
        Assert.DoesNotContain("WARNING: AUDIO", stderr);
        Assert.True(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length <= 1, stderr);
        var image = ScreenshotImage.Load(shot);
        var log = File.ReadAllText(Path.Combine(folder, "vovov-avez.log"));
        Assert.DoesNotContain("[Error]", log);
        Assert.DoesNotContain("[Exception]", log);

        // Sky: bluer than it is red at the top edge, away from the HUD in the middle.
        var sky = image.Around(40, 8);
        Assert.True(sky.B > sky.R && sky.B > 0.5f, $"sky {sky}");
        // Floor: a dull grey-blue near the bottom corners, not the black of an unfaded screen.
        var floor = image.Around(20, image.Height - 50);
        Assert.True(floor.R is > 0.15f and < 0.8f && floor.B is > 0.2f and < 0.9f, $"floor {floor}");
        // At least a few pixels of the cyan waypoint glow somewhere in the view.
        var cyan = 0;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var (r, g, b) = image[x, y];
                if (r < 0.45f && g > 0.8f && b > 0.85f)
                    cyan++;
            }
        }
        Assert.True(cyan > 20, $"only {cyan} cyan pixels");
    }
}
