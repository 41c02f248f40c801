/*
 * Drives scripted input through a game world and reads the active state of a small state machine
 * to see which events its actions sent. Waiting builds the machine around GearVRInputRegister, and
 * Give plays one named input and lets frames pass. The constructor loads a scene and lets the
 * first double-click window run out before a test begins. The IsTransformLooking test builds its
 * own machine, since it needs no input.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Scripting;
using Avez.Game.Tests.SceneFlow;
using static GearVRInputRegister;

namespace Avez.Game.Tests.Input;

public sealed class InputActionTests : IDisposable
{
    private readonly GameWorld _world = new();

    public InputActionTests()
    {
        _world.AddScene("S");
        _world.Load("S");
        _world.Host.Step(30); // past the first double-click window
    }

    public void Dispose() => _world.Dispose();

    /// <summary>Wait → Got on "Input", Got → Again on "Input": the state tells how many times the event came.</summary>
    private static Fsm Waiting(InputType type)
    {
        var fsm = new GameObject("Mission").AddComponent<Fsm>();
        fsm.AddState("Wait").With(new GearVRInputRegister { m_InputType = type, m_OnInputCallback = "Input" }).On("Input", "Got");
        fsm.AddState("Got").On("Input", "Again");
        fsm.AddState("Again");
        return fsm;
    }

    /// <summary>
    /// A swipe gets a frame between press and release. The closing two frames let the event reach
    /// the state machine before the next input.
    /// </summary>
    private void Give(string input)
    {
        var scripted = _world.Host.Input;
        switch (input)
        {
            case "click": scripted.TapButton("Fire1"); break;
            case "cancel": scripted.TapButton("Cancel"); break;
            case "back": scripted.Tap(Key.Escape); break;
            case "swipe-up":
                scripted.PressPointer(0, new Vector2(100, 100));
                _world.Host.Step();
                scripted.ReleasePointer(0, new Vector2(100, 200));
                break;
        }
        _world.Host.Step(2);
    }

    /// <summary>
    /// A second event would move Got on to Again, so ending in Got after a repeated input proves a
    /// single send. An upward stroke satisfies both swipe rows, and its pointer press counts as
    /// OnTriggerDown but not as OnDown.
    /// </summary>
    [Theory]
    [InlineData(InputType.OnSwipeLeft, "swipe-up", "Got")]
    [InlineData(InputType.OnSwipeRight, "swipe-up swipe-up", "Got")]
    [InlineData(InputType.OnClick, "click click", "Got")]
    [InlineData(InputType.OnCancel, "click back", "Wait")]
    [InlineData(InputType.OnBackPressed, "cancel back back", "Got")]
    [InlineData(InputType.OnTriggerDown, "click swipe-up", "Got")]
    [InlineData(InputType.OnDown, "swipe-up", "Wait")]
    public void GearVRInputRegister_sends_its_event_once_on_the_first_input_of_its_kind(InputType type, string inputs, string state)
    {
        var fsm = Waiting(type);
        _world.Host.Step();
        foreach (var input in inputs.Split(' '))
            Give(input);
        Assert.Equal(state, fsm.ActiveStateName);
    }

    [Fact]
    public void GearVRInputRegister_still_sends_after_its_state_was_left()
    {
        var fsm = Waiting(InputType.OnClick);
        fsm.FindState("Wait")!.On("Skip", "Again");
        fsm.FindState("Again")!.On("Input", "Late");
        fsm.AddState("Late");
        _world.Host.Step();
        // Leaves Wait before any click, so the later "Input" arrives in Again and leads to Late.
        fsm.SendEvent("Skip");
        _world.Host.Step();
        Give("click");
        Assert.Equal("Late", fsm.ActiveStateName);
    }

    /// <summary>
    /// The threshold is a cosine, not degrees: cos 25° is about 0.906 and passes 0.9, cos 26.5° is
    /// about 0.895 and does not. Looking straight at the object gives 1, which is not above 1, and
    /// cos 110° is about -0.34, above -0.5.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 25f, "Seen")]
    [InlineData(0.9f, 26.5f, "Look")]
    [InlineData(0.9f, -25f, "Seen")]
    [InlineData(1f, 0f, "Look")]
    [InlineData(-0.5f, 110f, "Seen")]
    public void IsTransformLooking_fires_when_the_cosine_to_the_object_is_above_its_threshold(float threshold, float degrees, string state)
    {
        var looker = new GameObject("Looker");
        looker.Transform.Position = new Vector3(1, 2, 3);
        looker.Transform.Rotation = Rotations.Euler(0, 40, 0);
        var looked = new GameObject("Looked");
        looked.Transform.Position = looker.Transform.Position + Vector3.Transform(new Vector3(0, 0, 7), Rotations.Euler(0, 40 + degrees, 0));
        var fsm = new GameObject("Mission").AddComponent<Fsm>();
        fsm.AddState("Look").With(new IsTransformLooking
        {
            m_Looker = looker,
            m_LookedObject = looked,
            m_Angle = threshold,
            m_IsLookingEvent = "Seen",
        }).On("Seen", "Seen");
        fsm.AddState("Seen");
        _world.Host.Step(3);
        Assert.Equal(state, fsm.ActiveStateName);
    }
}
