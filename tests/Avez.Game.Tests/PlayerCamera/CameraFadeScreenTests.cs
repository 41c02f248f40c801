/*
 * Pins how CameraFadeScreen moves its full-screen quad, or a renderer's material, from one colour
 * to another. The component sits on a bare object in a headless host, with no game scene. Tests
 * start a fade, step frames, and read the current colour, the callback count and the queue of
 * screen overlays. A new quad fade replaces the running one and drops its callback, while material
 * fades run on their own; an alpha of 0.01 or less counts as clear.
 */
using Avez.Engine;
using Avez.Engine.Rendering;
using Player.GameCamera;

namespace Avez.Game.Tests.PlayerCamera;

public sealed class CameraFadeScreenTests : HeadlessTest
{
    private readonly CameraFadeScreen _fade;

    public CameraFadeScreenTests() => _fade = new GameObject("Head").AddComponent<CameraFadeScreen>();

    /// <summary>
    /// Compares channel by channel, since a blended colour seldom lands on exact values.
    /// </summary>
    private static void Near(Color expected, Color actual, float tolerance = 1e-4f)
    {
        Assert.True(
            MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance
            && MathF.Abs(expected.B - actual.B) <= tolerance && MathF.Abs(expected.A - actual.A) <= tolerance,
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Recognises the quad as a pending overlay without pixels. Tests step a frame before asking,
    /// so that the queue reflects the current colour.
    /// </summary>
    private bool QuadDrawn() => ScreenOverlays.Pending.Any(o => o.Pixels is null);

    [Fact]
    public void A_fade_from_clear_starts_at_the_target_hue_and_passes_only_through_shades_of_it()
    {
        var red = new Color(1f, 0f, 0f, 1f);
        var calls = 0;
        _fade.SetColor(new Color(0f, 0f, 0f, 0f));

        _fade.FadeToColor(red, 1f, () => calls++);

        // The hue jumps to red at once while the alpha is still 0. A plain blend from clear black
        // would pass through dark tones such as (0.5, 0, 0, 0.5).
        Near(new Color(1f, 0f, 0f, 0f), _fade.CurrentColor);
        var alphas = new List<float>();
        // The limit of 200 frames makes a missing callback fail the test instead of hanging it.
        while (calls == 0 && alphas.Count < 200)
        {
            Host.Step();
            var c = _fade.CurrentColor;
            Assert.Equal((1f, 0f, 0f), (c.R, c.G, c.B));
            alphas.Add(c.A);
        }
        Assert.Equal(1, calls);
        // One second at 60 frames a second is about 60 steps; the range leaves room for rounding
        // at either end.
        Assert.InRange(alphas.Count, 59, 62);
        Assert.Equal(alphas.OrderBy(a => a), alphas); // rises steadily
        Assert.Equal(red, _fade.CurrentColor);
        Assert.True(_fade.IsFading);
        // Further frames show that the callback is not repeated once the fade is over.
        Host.Step(5);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_second_fade_half_way_through_starts_from_the_half_way_colour_and_the_first_never_calls_back()
    {
        var first = 0;
        var second = 0;
        _fade.SetColor(Color.White);
        _fade.FadeToColor(Color.Black, 1f, () => first++);
        Host.StepSeconds(0.5f);
        var halfWay = _fade.CurrentColor;
        Assert.InRange(halfWay.R, 0.4f, 0.6f);

        var blue = new Color(0f, 0f, 1f, 1f);
        _fade.FadeToColor(blue, 1f, () => second++);
        Near(halfWay, _fade.CurrentColor); // an opaque quad keeps its colour when the new fade starts
        Host.Step();
        // One frame covers 1/60 of the one-second fade, measured from the half-way grey and not
        // from white.
        Near(Color.Lerp(halfWay, blue, 1f / 60f), _fade.CurrentColor, 1e-3f);

        Host.StepSeconds(1.1f);
        // By now 1.6 s have passed, well beyond the first fade's own second, and its callback has
        // still not come.
        Assert.Equal((0, 1), (first, second));
        Assert.Equal(blue, _fade.CurrentColor);
    }

    [Fact]
    public void A_zero_duration_sets_the_colour_and_calls_back_before_returning()
    {
        var called = false;
        _fade.FadeToColor(new Color(0f, 1f, 0f, 0.5f), 0f, () => called = true);

        // No frame has been stepped, so the callback must have come from inside the call.
        Assert.True(called);
        Assert.Equal(new Color(0f, 1f, 0f, 0.5f), _fade.CurrentColor);
        Assert.True(_fade.IsFading);

        // Cleared so that the second call has to set it again. That call ends at alpha 0, hence
        // the opposite value of IsFading.
        called = false;
        _fade.FadeToColor(new Color(0f, 1f, 0f, 0f), 0f, () => called = true);
        Assert.True(called);
        Assert.False(_fade.IsFading);
    }

    [Fact]
    public void FadeToTransparent_from_opaque_black_ends_clear_and_stops_drawing()
    {
        _fade.SetColor(Color.Black);
        Host.Step();
        Assert.True(QuadDrawn());

        _fade.FadeToTransparent(1f);
        Host.StepSeconds(0.5f);
        Assert.True(QuadDrawn());
        Host.StepSeconds(0.6f);

        Assert.Equal(new Color(0f, 0f, 0f, 0f), _fade.CurrentColor);
        Assert.False(_fade.IsFading);
        Host.Step();
        Assert.False(QuadDrawn());
    }

    /// <summary>
    /// The limit itself is excluded: 0.01 is not drawn, 0.02 is.
    /// </summary>
    [Theory]
    [InlineData(0.005f, false)]
    [InlineData(0.01f, false)]
    [InlineData(0.02f, true)]
    public void SetColor_draws_the_quad_only_above_one_percent_alpha(float alpha, bool drawn)
    {
        _fade.SetColor(new Color(0f, 0f, 0f, alpha));
        Host.Step();
        Assert.Equal(drawn, _fade.IsFading);
        Assert.Equal(drawn, QuadDrawn());
    }

    [Fact]
    public void A_material_fade_to_clear_disables_its_renderer_and_the_next_one_enables_it_at_once()
    {
        var sphere = new GameObject("Sphere").AddComponent<MeshRenderer>();
        sphere.Material = new Material("Sphere", "UnlitTransparent") { Color = Color.Black };
        var done = 0;

        // The target alpha of 0.005 lies under the 0.01 limit, so it counts as clear and the
        // renderer is switched off at the end. Half way, the alpha is about (1 + 0.005) / 2 = 0.5.
        _fade.FadeCustomMaterialToColor(sphere, new Color(0f, 0f, 0f, 0.005f), 1f, () => done++);
        Host.StepSeconds(0.5f);
        Assert.True(sphere.Enabled);
        Assert.InRange(sphere.MaterialInstance.Color.A, 0.4f, 0.6f);
        Host.StepSeconds(0.6f);
        Assert.False(sphere.Enabled);
        Assert.Equal(1, done);

        // A null callback is accepted. The renderer must be on before any frame runs, or the start
        // of the fade would go unseen.
        _fade.FadeCustomMaterialToColor(sphere, Color.Black, 1f, null);
        Assert.True(sphere.Enabled);
    }

    [Fact]
    public void Material_fades_run_beside_the_quad_fade_and_a_new_quad_fade_does_not_stop_them()
    {
        var sphere = new GameObject("Sphere").AddComponent<MeshRenderer>();
        sphere.Material = new Material("Sphere", "UnlitTransparent") { Color = Color.Clear };
        var done = false;
        _fade.FadeCustomMaterialToColor(sphere, Color.Black, 1f, () => done = true);
        _fade.FadeToBlack(1f);
        Host.StepSeconds(0.3f);
        // Replaces the quad fade 0.3 s in. The material fade needs its full second, which the 0.8
        // s that follow complete.
        _fade.FadeToTransparent(0.2f);
        Host.StepSeconds(0.8f);
        Assert.True(done);
        Assert.Equal(Color.Black, sphere.MaterialInstance.Color);
    }
}
