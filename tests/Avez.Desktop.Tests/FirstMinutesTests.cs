using System.Diagnostics;

namespace Avez.Desktop.Tests;

/// <summary>
/// Plays the start of the game with real mouse and key events on a display of its own and reads the result off the
/// screen: the mouse turns the view, F1 shows the controls, and a tap on a waypoint marker travels there.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class FirstMinutesTests : IDisposable
{
    private const int Width = 640;
    private const int Height = 360;
    private const int CentreX = Width / 2;

    private readonly TempFolder _temp = new("avez-first-minutes");

    public void Dispose() => _temp.Dispose();

    private static bool IsYellow((float R, float G, float B) p) => p.R > 0.6f && p.G > 0.55f && p.B < 0.3f;

    private static bool IsCyan((float R, float G, float B) p) => p.R < 0.45f && p.G > 0.8f && p.B > 0.85f;

    private static IEnumerable<(int X, int Y)> Pixels(ScreenshotImage image, int top, int bottom, Func<(float R, float G, float B), bool> match)
    {
        for (var y = top; y < bottom; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                if (match(image[x, y]))
                    yield return (x, y);
            }
        }
    }

    /// <summary>Where the yellow line on the floor crosses the bottom of the view; it moves sideways as the head turns.</summary>
    private static double? FloorLineX(ScreenshotImage image)
    {
        var xs = Pixels(image, Height - 60, Height - 20, IsYellow).Select(p => (double)p.X).ToList();
        return xs.Count > 30 ? xs.Average() : null;
    }

    /// <summary>The middle of the waypoint marker nearest the middle of the view, from its cyan glow at eye height.</summary>
    private static double? NearestMarkerX(ScreenshotImage image)
    {
        var xs = Pixels(image, 140, 240, IsCyan).Select(p => p.X).Order().ToList();
        var clusters = new List<List<int>>();
        foreach (var x in xs)
        {
            if (clusters.Count == 0 || x - clusters[^1][^1] > 12)
                clusters.Add([]);
            clusters[^1].Add(x);
        }
        return clusters.Where(c => c.Count >= 10).Select(c => c.Average()).OrderBy(x => Math.Abs(x - CentreX)).Cast<double?>().FirstOrDefault();
    }

    /// <summary>How much of the view's middle band (clear of the notices at the top and bottom) is covered by a dark panel.</summary>
    private static double DarkShare(ScreenshotImage image)
    {
        const int top = 140, bottom = 240, side = 30;
        var dark = Pixels(image, top, bottom, p => 0.3f * p.R + 0.59f * p.G + 0.11f * p.B < 0.3f).Count(p => p.X >= side && p.X < Width - side);
        return dark / (double)((Width - 2 * side) * (bottom - top));
    }

    private static double MeanDifference(ScreenshotImage a, ScreenshotImage b)
    {
        double sum = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var (p, q) = (a[x, y], b[x, y]);
                sum += (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B)) / 3;
            }
        }
        return sum / (a.Width * a.Height);
    }

    /// <summary>Takes screenshots until one satisfies <paramref name="condition"/>; fails naming <paramref name="what"/> after a minute.</summary>
    private static ScreenshotImage WaitForView(RunningGame game, DisplayInput input, string window, Func<ScreenshotImage, bool> condition, string what)
    {
        ScreenshotImage? found = null;
        game.WaitUntil(() =>
        {
            var image = input.TryShoot(window);
            if (image is null || !condition(image))
                return false;
            found = image;
            return true;
        }, what);
        return found!;
    }

    [SkippableFact]
    public void The_mouse_turns_the_view_F1_shows_the_controls_and_a_tap_on_a_marker_travels_there_even_one_shorter_than_a_frame()
    {
        Display.Require();
        Skip.IfNot(DisplayInput.Available, "needs xdotool and imagemagick (.ci/run installs them)");
        var data = _temp["data"];
        using var game = new RunningGame(["--width", $"{Width}", "--height", $"{Height}", "--data-dir", data]);
        var input = new DisplayInput(game.Display, _temp);
        string? window = null;
        game.WaitUntil(() => (window = input.FindWindow("Vovov Avez")) is not null, "its window");

        // Through the loader into the hangar: the floor line and a waypoint marker in view.
        var hangar = WaitForView(game, input, window!, i => FloorLineX(i) is not null && NearestMarkerX(i) is not null, "the hangar");
        var lineBefore = FloorLineX(hangar)!.Value;

        // The first click takes the mouse; moving it left turns the head left, so the floor line slides right.
        input.Focus(window!, CentreX, Height / 2);
        input.Click();
        input.MoveBy(-120, 0);
        WaitForView(game, input, window!, i => FloorLineX(i) is { } x && x > lineBefore + 20, "the view turning with the mouse");

        // F1 lays the controls over the view, and takes them away again. The hangar's intro window, dark across the
        // middle of a small window, closes by itself first.
        WaitForView(game, input, window!, i => DarkShare(i) < 0.35, "the view clear of the intro window before F1");
        input.Key("F1");
        WaitForView(game, input, window!, i => DarkShare(i) > 0.8, "the controls help");
        input.Key("F1");
        WaitForView(game, input, window!, i => DarkShare(i) < 0.35, "the controls help closing");

        // Turn until the reticle (the middle of the view) is on a marker, then tap.
        for (var turn = 0; ; turn++)
        {
            var marker = NearestMarkerX(input.Shoot(window!));
            Assert.True(marker is not null, "no waypoint marker in view");
            if (Math.Abs(marker!.Value - CentreX) < 6)
                break;
            Assert.True(turn < 30, $"the marker at x {marker} never came to the middle");
            input.MoveBy((int)Math.Round((marker.Value - CentreX) * 1.5), 0);
            Thread.Sleep(250);
        }
        var aimed = input.Shoot(window!);
        input.QuickClick();

        // The tap carries the player to the waypoint: the view changes wholly (through a fade), and the analytics
        // event of the waypoint is on disk while the game still runs.
        ScreenshotImage? previous = null;
        WaitForView(game, input, window!, i =>
        {
            // Settled (two shots alike, so not in the fade) and unlike the view the tap was made in.
            var settled = previous is not null && MeanDifference(previous, i) < 0.03;
            previous = i;
            return settled && MeanDifference(aimed, i) > 0.1;
        }, "the view after travelling");
        var analytics = Path.Combine(data, "analytics.jsonl");
        game.WaitUntil(() => File.Exists(analytics) && File.ReadAllText(analytics).Contains("\"Waypoint_Accessed\"", StringComparison.Ordinal),
            "the waypoint's analytics event on disk");

        Assert.True(Posix.Send(game.ProcessId, Posix.SigTerm));
        Assert.True(game.WaitForExit() == 0, game.StdErr);
    }
}
