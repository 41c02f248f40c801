/*
 * Drives the camera's fade, glitch and shake actions through a real state machine in a headless
 * game, and checks the state reached, the colour on screen and the rig's position. The test
 * framework makes a new instance per test, so each test has its own GameWorld with one loaded
 * scene. A test describes its machine as rows for Machine, then steps the host, which is what
 * makes the actions run. Waits end a little past a fade's duration so that its last frame is
 * surely included.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Scripting;
using Avez.Game.Tests.SceneFlow;
using Player.GameCamera;
using SceneFlow;

namespace Avez.Game.Tests.PlayerCamera;

public sealed class CameraActionTests : IDisposable
{
    private readonly GameWorld _world = new();

    public CameraActionTests()
    {
        _world.AddScene("S");
        _world.Load("S");
        _world.Host.StepSeconds(1.1f); // past the scene's fade in
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Looked up through the current player on each use, so it works only while a scene with a
    /// player is loaded.
    /// </summary>
    private CameraFadeScreen Fade => _world.Player.Camera!.FadeScreen!;

    /// <summary>
    /// Builds a machine from rows of state, action, event and target, with one action and one
    /// transition per row. The tests rely on the first row being the state the machine starts in.
    /// </summary>
    private static Fsm Machine(params (string State, FsmAction Action, string Event, string To)[] states)
    {
        var fsm = new GameObject("Mission").AddComponent<Fsm>();
        foreach (var (state, action, evt, to) in states)
            fsm.AddState(state).With(action).On(evt, to);
        // Targets without a row of their own become empty end states. This waits until the rows
        // are in, because a target such as "In" may also be a later row and must not be added
        // twice.
        foreach (var (_, _, _, to) in states)
        {
            if (fsm.FindState(to) is null)
                fsm.AddState(to);
        }
        return fsm;
    }

    [Fact]
    public void A_zero_duration_sets_the_colour_at_once_and_sends_the_completion_event_in_the_same_frame()
    {
        var fsm = Machine(("Fade", new FadeScreenOpenGL { m_FadeDuration = 0f, m_FadeCompleteCallback = "Faded" }, "Faded", "Dark"));
        _world.Host.Step();

        Assert.Equal("Dark", fsm.ActiveStateName);
        Assert.Equal(Color.Black, Fade.CurrentColor);
        // True although the fade is over: the flag tells that the quad is visible, and opaque
        // black stays visible.
        Assert.True(Fade.IsFading);
    }

    [Fact]
    public void Without_an_event_the_fade_finishes_the_action_when_it_is_complete()
    {
        var fsm = Machine(("Fade", new FadeScreenOpenGL { m_FadeDuration = 0.5f }, FsmEvent.Finished, "Dark"));
        // 0.4 s falls short of the 0.5 s fade; the next 0.2 s brings the total to 0.6 s and past
        // its end.
        _world.Host.StepSeconds(0.4f);
        Assert.Equal("Fade", fsm.ActiveStateName);
        _world.Host.StepSeconds(0.2f);
        Assert.Equal("Dark", fsm.ActiveStateName);
        Assert.Equal(Color.Black, Fade.CurrentColor);
    }

    [Fact]
    public void FadeToTransparent_leaves_the_clear_hue_in_its_variable_so_a_later_custom_fade_of_it_stays_clear()
    {
        Fade.SetColor(new Color(0.2f, 0.4f, 0.6f, 1f));
        var fsm = Machine(
            ("Out", new FadeScreenOpenGL { m_FadeType = FadeScreenOpenGL.FadeType.FadeToTransparent, FadeToCustomColor = new FsmColor { Name = "tint" }, m_FadeDuration = 0.5f, m_FadeCompleteCallback = "Out" }, "Out", "In"),
            ("In", new FadeScreenOpenGL { m_FadeType = FadeScreenOpenGL.FadeType.FadeToCustomColor, FadeToCustomColor = new FsmColor { Name = "tint" }, m_FadeDuration = 0.5f, m_FadeCompleteCallback = "In" }, "In", "Done"));
        // The actions above carry only the name "tint", so the variable has to be in place before
        // the first step runs them.
        fsm.Variables.Add(new FsmColor { Name = "tint", Value = new Color(0.2f, 0.4f, 0.6f, 1f) });

        // Ends the first fade and leaves the second about 0.1 s in. The first has stored (0.2,
        // 0.4, 0.6, 0) in "tint", so the second fades from clear to clear.
        _world.Host.StepSeconds(0.6f);
        Assert.Equal("In", fsm.ActiveStateName);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), Fade.CurrentColor);
        _world.Host.StepSeconds(0.6f);

        Assert.Equal("Done", fsm.ActiveStateName);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), fsm.Variables.Get<FsmColor>("tint")!.Value);
        Assert.Equal(0f, Fade.CurrentColor.A);
        Assert.False(Fade.IsFading);
    }

    [Fact]
    public void FadeToBlack_writes_black_into_its_variable_and_the_canvas_action_fades_the_ui_screen()
    {
        var ui = SceneManager.Instance!.UIManager!.FadeScreen!;
        ui.SetColor(Color.Clear);
        // The green is there to be overwritten: after one step the variable must hold black.
        var action = new FadeScreenCanvas { FadeToCustomColor = new Color(0f, 1f, 0f, 1f), m_FadeDuration = 0.5f, m_FadeCompleteCallback = "Dark" };
        var fsm = Machine(("Fade", action, "Dark", "Done"));

        _world.Host.Step();
        Assert.Equal(Color.Black, action.FadeToCustomColor.Value);
        _world.Host.StepSeconds(0.6f);
        Assert.Equal("Done", fsm.ActiveStateName);
        Assert.Equal(Color.Black, ui.CurrentColor);
        Assert.Equal(0f, Fade.CurrentColor.A); // the camera's quad is not touched
    }

    [Fact]
    public void A_fade_that_ends_after_its_state_was_left_does_not_move_the_machine()
    {
        // "Elsewhere" leaves on "Faded", the event the first fade would send at 1 s, so a late
        // callback would show up as the state "Wrong". Its own fade names no completion event and
        // cannot cause that move.
        var fsm = Machine(
            ("Fade", new FadeScreenOpenGL { m_FadeDuration = 1f, m_FadeCompleteCallback = "Faded" }, "Skip", "Elsewhere"),
            ("Elsewhere", new FadeScreenOpenGL { m_FadeDuration = 0f, m_FadeType = FadeScreenOpenGL.FadeType.FadeToCustomColor, FadeToCustomColor = new Color(1f, 1f, 1f, 0.5f) }, "Faded", "Wrong"));
        _world.Host.Step();
        fsm.SendEvent("Skip");
        _world.Host.StepSeconds(1.2f);
        Assert.Equal("Elsewhere", fsm.ActiveStateName);
    }

    [Fact]
    public void GlitchCamera_and_CameraShake_finish_at_once_and_the_shake_moves_the_rig_on_game_time()
    {
        var vfx = new GameObject("Glitch");
        vfx.SetActive(false);
        _world.Player.Camera!.m_GlitchVFX = vfx.Transform;
        var rig = _world.Player.Camera!.Transform;
        var rest = rig.LocalPosition;

        var fsm = Machine(
            ("Glitch", new GlitchCamera(), FsmEvent.Finished, "Shake"),
            ("Shake", new CameraShake { m_Duration = 0.5f, m_Strength = 0.2f }, FsmEvent.Finished, "Done"));
        // Three frames are enough for both actions to finish, yet only about 0.05 s of the 0.5 s
        // shake, so the rig is still displaced.
        _world.Host.Step(3);

        Assert.Equal("Done", fsm.ActiveStateName);
        Assert.True(vfx.ActiveSelf);
        Assert.NotEqual(rest, rig.LocalPosition);
        Time.TimeScale = 0f;
        var frozen = rig.LocalPosition;
        // Sixty frames are a second of real time, longer than the whole shake, so a shake on
        // unscaled time would have moved or ended here.
        _world.Host.Step(60);
        Assert.Equal(frozen, rig.LocalPosition);
        Time.TimeScale = 1f;
        _world.Host.StepSeconds(0.6f);
        Assert.True(Vector3.Distance(rest, rig.LocalPosition) < 1e-4f);
    }
}
