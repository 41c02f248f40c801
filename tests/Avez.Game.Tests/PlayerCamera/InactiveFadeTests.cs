/*
 * Starts one-second fades on switched-off camera and UI screens and expects the final colour and
 * exactly one callback by the time the call returns. StandStill first puts the clock where the
 * case wants it, either before any frame or paused with a zero time step. The host is not stepped
 * after a fade starts, so the result can come only from the call itself.
 */
using Avez.Engine;
using Avez.Engine.Rendering;
using Avez.Engine.UI;
using Player.GameCamera;
using UI;

namespace Avez.Game.Tests.PlayerCamera;

/// <summary>A fade on a switched-off screen cannot wait for frames, so it finishes at once, even while time stands still.</summary>
public sealed class InactiveFadeTests : HeadlessTest
{
    private static readonly Color Red = new(1f, 0f, 0f, 1f);

    public static TheoryData<bool, bool> Cases => new()
    {
        { false, false }, // before the first frame: no time step yet
        { true, false },  // paused
        { true, true },   // paused, fading a renderer's material
    };

    private void StandStill(bool paused)
    {
        if (!paused)
            return;
        Host.Step();
        Time.TimeScale = 0f;
        // The time step is worked out per frame, so a second step is needed before the zero scale
        // shows in DeltaTime.
        Host.Step();
        Assert.Equal(0f, Time.DeltaTime);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_camera_fade_on_an_inactive_screen_sets_its_colour_and_calls_back(bool paused, bool material)
    {
        StandStill(paused);
        var fade = new GameObject("Head").AddComponent<CameraFadeScreen>();
        var renderer = new GameObject("Sphere").AddComponent<MeshRenderer>();
        renderer.Material = new Material("Sphere");
        // Only the fading screen is switched off. The renderer's object stays active, so the
        // material case too depends on the state of the screen.
        fade.GameObject.SetActive(false);
        var calls = 0;

        if (material)
            fade.FadeCustomMaterialToColor(renderer, Red, 1f, () => calls++);
        else
            fade.FadeToColor(Red, 1f, () => calls++);

        Assert.Equal(1, calls);
        Assert.Equal(Red, material ? renderer.MaterialInstance.Color : fade.CurrentColor);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_UI_fade_on_an_inactive_screen_sets_its_colour_and_calls_back(bool paused)
    {
        StandStill(paused);
        var go = new GameObject("Fade");
        var fade = go.AddComponent<UIFadeScreen>();
        fade.Image = go.AddComponent<Image>();
        // The image sits on the same object and goes inactive with the screen, yet must still take
        // the colour.
        go.SetActive(false);
        var calls = 0;

        fade.FadeToColor(Red, 1f, () => calls++);

        Assert.Equal(1, calls);
        Assert.Equal(Red, fade.CurrentColor);
    }
}
