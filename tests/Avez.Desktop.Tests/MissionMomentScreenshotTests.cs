using Player.Save;

namespace Avez.Desktop.Tests;

/// <summary>
/// Moments of the mission in the real window, found by their pixels: a run seeded, stepped 1/60 s a frame
/// (<c>--fixed-step</c>) and carried to the moment's waypoint (<c>--development --waypoint</c>), its last frame saved.
/// The colours looked for are read from the shipped content.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class MissionMomentScreenshotTests
{
    private const string Seed = "7";

    // scene, waypoint jumped to (none: the player stays at the start), whether the save has the robot beaten,
    // frames run, what is looked for, whether it is there
    [SkippableTheory]
    [InlineData("Scene_01", "Courtyard", false, 420, "drone", true)] // the courtyard's first drone has come over the wall
    [InlineData("Scene_01", null, false, 420, "drone", false)] // no fight at the start: no drone in the sky
    [InlineData("Scene_03", "Ring", false, 600, "arrow", true)] // the duel's first tutorial stroke
    [InlineData("Scene_03", "Ring", true, 800, "arrow", false)] // the robot beaten already: no strokes
    [InlineData("Scene_03", "Ring", true, 800, "ranking", true)] // the robot's fall, then the ranking
    [InlineData("Scene_03", "Ring", false, 600, "ranking", false)] // the duel goes on: no ranking yet
    public void A_mission_moment_shows_on_screen(string scene, string? waypoint, bool robotBeaten, int frames, string what, bool shown)
    {
        Display.Require();
        using var temp = new TempFolder("avez-moment");
        if (robotBeaten)
        {
            // As a player leaves it who beat the robot in the last exchange and quit before the ranking.
            File.WriteAllBytes(temp["game.save_0"], QuarlFramework.Core.Save.SaveFileCodec.Encode(new SaveData(3, 0)));
        }
        var image = Shoot(temp, scene, waypoint, frames);

        var found = what switch
        {
            "drone" => FindDrone(image),
            "arrow" => FindArrow(image),
            _ => FindRanking(image),
        };
        Assert.True(shown == found.Shown, $"{scene} at {waypoint ?? "the start"} after {frames} frames: {what} {(shown ? "not " : "")}found ({found.What})");
    }

    /// <summary>Runs <paramref name="scene"/> for <paramref name="frames"/> frames after a jump to <paramref name="waypoint"/>; returns the last frame.</summary>
    private static ScreenshotImage Shoot(TempFolder temp, string scene, string? waypoint, int frames)
    {
        var shot = temp["moment.png"];
        var args = new List<string> { "--scene", scene, "--development", "--fixed-step", "--seed", Seed, "--width", "640", "--height", "360",
            "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", temp.Path };
        if (waypoint is not null)
            args.AddRange(["--waypoint", waypoint]);
        var (code, _, stderr) = ExecutableRun.Run(args);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        var log = File.ReadAllText(Path.Combine(temp.Path, "vovov-avez.log"));
        Assert.DoesNotContain("[Error]", log);
        Assert.DoesNotContain("[Exception]", log);
        if (waypoint is not null)
            Assert.Contains($"carrying the player to the waypoint {waypoint}", log);
        return ScreenshotImage.Load(shot);
    }

    private static (float R, float G, float B) Rgb((float R, float G, float B, float A) c) => (c.R, c.G, c.B);

    private static string Show((float R, float G, float B) c) => $"({c.R:0.00}, {c.G:0.00}, {c.B:0.00})";

    /// <summary>A drone's eye: a blob of the content's eye colour above the horizon, next to the drone's dark hull.</summary>
    internal static (bool Shown, string What) FindDrone(ScreenshotImage image)
    {
        var eye = Rgb(ContentColours.Material("enemies", "DroneEye"));
        bool Eye(int x, int y) => ScreenshotImage.Distance(image[x, y], eye) < 0.15f;
        // The hull and trim are lit grey or dark red: in the evening light they are far darker than the sky behind.
        bool Hull(int x, int y) => MathF.Max(image[x, y].R, MathF.Max(image[x, y].G, image[x, y].B)) < 0.3f;
        var horizon = image.Height / 2;
        for (var y = 0; y < horizon; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                if (!Eye(x, y))
                    continue;
                var hull = 0;
                for (var yy = Math.Max(0, y - 4); yy <= Math.Min(image.Height - 1, y + 4); yy++)
                {
                    for (var xx = Math.Max(0, x - 4); xx <= Math.Min(image.Width - 1, x + 4); xx++)
                        hull += Hull(xx, yy) ? 1 : 0;
                }
                if (hull >= 8)
                    return (true, $"eye at ({x}, {y}) {Show(image[x, y])} with {hull} hull pixels round it");
            }
        }
        return (false, $"no pixel of the eye's colour {Show(eye)} beside a dark hull above the horizon");
    }

    /// <summary>The duel arrow: a compact chevron of the content's arrow colour in the middle of the picture.</summary>
    internal static (bool Shown, string What) FindArrow(ScreenshotImage image)
    {
        var shape = Rgb(ContentColours.Image("DuelArrow", "Shape"));
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1, count = 0;
        for (var y = image.Height * 3 / 10; y < image.Height * 7 / 10; y++)
        {
            for (var x = image.Width * 3 / 10; x < image.Width * 7 / 10; x++)
            {
                if (ScreenshotImage.Distance(image[x, y], shape) >= 0.1f)
                    continue;
                count++;
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y);
                maxY = Math.Max(maxY, y);
            }
        }
        if (count < 30)
            return (false, $"{count} pixels of the arrow's colour {Show(shape)} in the middle");
        var (w, h) = (maxX - minX + 1, maxY - minY + 1);
        var fill = count / (float)(w * h);
        // One arrow, not a wash of the colour: a head a dozen pixels or more across, small beside the picture, and a
        // chevron's open outline rather than a filled box.
        return (w >= 12 && h >= 12 && w < image.Width / 5 && h < image.Height / 3 && fill < 0.75f,
            $"{count} pixels of the arrow's colour in x {minX}..{maxX}, y {minY}..{maxY}, {fill:0.00} of their box");
    }

    /// <summary>
    /// The ranking window: a large flat panel, the content's panel shape and hue, round the middle of the picture,
    /// with its scores written on it.
    /// </summary>
    internal static (bool Shown, string What) FindRanking(ScreenshotImage image)
    {
        var tint = ContentColours.Image("RankingWindow", "RankingWindow");
        var (width, height) = ContentColours.Size("RankingWindow", "RankingWindow");
        // The panel's flat colour is the commonest dark colour round the middle, text and reticle aside.
        var counts = new Dictionary<(float R, float G, float B), int>();
        for (var y = image.Height * 2 / 5; y < image.Height * 3 / 5; y++)
        {
            for (var x = image.Width * 2 / 5; x < image.Width * 3 / 5; x++)
            {
                var p = image[x, y];
                if (MathF.Max(p.R, MathF.Max(p.G, p.B)) < 0.35f)
                    counts[p] = counts.GetValueOrDefault(p) + 1;
            }
        }
        if (counts.Count == 0)
            return (false, "nothing dark in the middle");
        var flat = counts.MaxBy(c => c.Value).Key;
        var seed = (-1, -1);
        for (var y = image.Height * 2 / 5; y < image.Height * 3 / 5 && seed.Item1 < 0; y++)
        {
            for (var x = image.Width * 2 / 5; x < image.Width * 3 / 5 && seed.Item1 < 0; x++)
            {
                if (image[x, y] == flat)
                    seed = (x, y);
            }
        }
        // Everything of about that colour joined to it: the panel, round its writing.
        var seen = new bool[image.Width, image.Height];
        var queue = new Queue<(int X, int Y)>([seed]);
        seen[seed.Item1, seed.Item2] = true;
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1, count = 0;
        while (queue.TryDequeue(out var at))
        {
            count++;
            minX = Math.Min(minX, at.X);
            maxX = Math.Max(maxX, at.X);
            minY = Math.Min(minY, at.Y);
            maxY = Math.Max(maxY, at.Y);
            foreach (var (nx, ny) in new[] { (at.X + 1, at.Y), (at.X - 1, at.Y), (at.X, at.Y + 1), (at.X, at.Y - 1) })
            {
                // Near the panel's colour, and with no step from the pixel before it: the panel's edge is a sharp
                // step, however close the scene beyond it comes to the panel's colour.
                if (nx < 0 || ny < 0 || nx >= image.Width || ny >= image.Height || seen[nx, ny]
                    || ScreenshotImage.Distance(image[nx, ny], flat) >= 0.05f || ScreenshotImage.Distance(image[nx, ny], image[at.X, at.Y]) >= 0.02f)
                    continue;
                seen[nx, ny] = true;
                queue.Enqueue((nx, ny));
            }
        }
        var (w, h) = (maxX - minX + 1, maxY - minY + 1);
        var fill = count / (float)(w * h);
        var writing = 0;
        for (var y = minY; y <= maxY; y++)
        {
            for (var x = minX; x <= maxX; x++)
                writing += MathF.Max(image[x, y].R, MathF.Max(image[x, y].G, image[x, y].B)) > 0.45f ? 1 : 0;
        }
        var aspect = w / (float)h / (width / height);
        var found = $"panel {Show(flat)} in x {minX}..{maxX}, y {minY}..{maxY}, {fill:0.00} filled, shape {aspect:0.00} of the content's, {writing} bright pixels on it";
        // The panel's hue is the content's: red its strongest channel, whatever shows through it.
        var hue = tint.R < tint.G || tint.R < tint.B || (flat.R >= flat.G && flat.R >= flat.B);
        return (w >= image.Width / 5 && h >= image.Height / 6 && fill > 0.7f && aspect is > 0.8f and < 1.25f && hue && writing >= 20, found);
    }
}
