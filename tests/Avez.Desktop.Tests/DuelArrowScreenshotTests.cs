namespace Avez.Desktop.Tests;

/// <summary>The shipped duel arrow in the real window: a stroke at 90 degrees points to the right of the screen.</summary>
[Collection(DesktopCollection.Name)]
public sealed class DuelArrowScreenshotTests
{
    [SkippableFact]
    public void An_arrow_at_90_degrees_points_right_on_screen()
    {
        Display.Require();
        using var temp = new TempFolder("avez-duel-arrow");
        var shot = temp["arrow.png"];

        var (code, _, stderr) = ExecutableRun.Run(["--scene", DuelArrowScene.Name, "--width", "640", "--height", "360", "--frames", "30",
            "--screenshot", shot, "--data-dir", temp.Path]);

        Assert.True(code == 0, $"exit {code}: {stderr}");
        var image = ScreenshotImage.Load(shot);
        // The arrow head is near-white; the countdown ring round it is cyan (little red), the background dark.
        bool Arrow(int x, int y)
        {
            var (r, g, b) = image[x, y];
            return r > 0.6f && g > 0.85f && b > 0.85f;
        }
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        for (var y = image.Height / 6; y < image.Height * 5 / 6; y++)
        {
            for (var x = image.Width / 6; x < image.Width * 5 / 6; x++)
            {
                if (!Arrow(x, y))
                    continue;
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y);
                maxY = Math.Max(maxY, y);
            }
        }
        Assert.True(maxX - minX >= 12, $"no arrow found in the middle of the screen (x {minX}..{maxX})");

        // Pointing right, the head's wide base is on the left and its tip on the right: a column near the left end
        // of the arrow crosses much more of it than a column near the right end.
        int Span(int x)
        {
            var n = 0;
            for (var y = minY; y <= maxY; y++)
                n += Arrow(x, y) ? 1 : 0;
            return n;
        }
        var width = maxX - minX;
        var nearLeft = Span(minX + width / 4);
        var nearRight = Span(maxX - width / 4);
        Assert.True(nearLeft > 2 * nearRight && nearLeft > 0, $"column spans: left {nearLeft}, right {nearRight} (arrow x {minX}..{maxX}, y {minY}..{maxY})");
        Assert.True(width > (maxY - minY) / 2, $"the arrow lies across the screen: {width} wide, {maxY - minY} tall");
    }
}
