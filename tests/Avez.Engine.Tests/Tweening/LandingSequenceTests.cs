/*
 * Plays tweens on a HeadlessHost whose clock moves in fixed steps, then reads the tweened
 * properties back. The landing test walks one sequence through its delay, drop and settle,
 * checking height, tilt and completion count at each stage. The fill test samples an image after
 * each frame to watch its range.
 */
using System.Numerics;
using Avez.Engine.Tweening;
using Avez.Engine.UI;

namespace Avez.Engine.Tests.Tweening;

/// <summary>The vehicle's landing: a drop with a nose-down tilt, then settling level, timed as one sequence after a delay.</summary>
public sealed class LandingSequenceTests
{
    [Fact]
    public void The_landing_table_drops_then_settles_on_time_and_completes_once()
    {
        using var host = new HeadlessHost(1f / 100f);
        var player = new GameObject("Player").Transform;
        var cockpit = new GameObject("Cockpit").Transform;
        var p0 = Vector3.Zero;
        player.Position = p0 + new Vector3(0f, 3f, 0f);
        cockpit.EulerAngles = new Vector3(-9f, 0f, 0f);
        var completed = 0;

        var landing = Tween.Sequence()
            .Insert(0f, cockpit.TweenRotation(new Vector3(26f, 0f, 0f), 0.5f).SetEase(Ease.InCirc))
            .Insert(0f, player.TweenPosition(p0 + new Vector3(0f, -0.03f, 0f), 0.5f).SetEase(Ease.InCirc))
            .Insert(0.5f, cockpit.TweenRotation(Vector3.Zero, 0.7f).SetEase(Ease.OutCirc))
            .Insert(0.5f, player.TweenPosition(p0, 0.7f).SetEase(Ease.OutCirc))
            .SetDelay(1f)
            .OnComplete(() => completed++);

        // Running time reaches 0.99 s, 1.24 s, 1.50 s and 2.25 s. At 1.24 s the drop is 0.24 / 0.5
        // = 0.48 through, where InCirc gives about 0.12, so the height is still near 2.63.
        host.StepSeconds(0.99f);
        Assert.Equal(3f, player.Position.Y, 3); // hanging during the delay
        host.StepSeconds(0.25f);
        var halfway = player.Position.Y;
        Assert.InRange(halfway, 1.5f, 2.95f); // InCirc: still high half-way through the drop
        host.StepSeconds(0.26f);
        Assert.Equal(-0.03f, player.Position.Y, 2);
        Assert.Equal(26f, cockpit.EulerAngles.X, 0);
        Assert.Equal(0, completed);
        host.StepSeconds(0.75f);
        Assert.Equal(0f, player.Position.Y, 3);
        Assert.Equal(0f, cockpit.EulerAngles.X, 1);
        Assert.Equal(1, completed);
        // The drop's 0.5 s plus the settling's 0.7 s; the 1 s delay isn't counted.
        Assert.Equal(1.2f, landing.Duration, 3);
    }

    [Fact]
    public void An_image_fill_tween_stays_within_0_and_1()
    {
        using var host = new HeadlessHost(1f / 50f);
        var image = new GameObject("Bar").AddComponent<Image>();
        image.FillAmount = 0.9f;
        // OutBack overshoots its end before returning, so without a limit the fill would pass 1.
        image.TweenFillAmount(1f, 0.5f).SetEase(Ease.OutBack);
        var seen = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            host.Step();
            seen.Add(image.FillAmount);
        }
        Assert.All(seen, v => Assert.InRange(v, 0.9f, 1f));
        Assert.Equal(1f, seen[^1]);
    }
}
