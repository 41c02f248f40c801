using Avez.Engine;
using Avez.Engine.Scripting;

namespace Avez.Game.Tests.Framework;

public sealed class WaitActionTests : HeadlessTest
{
    [Theory]
    [InlineData(false, 0.5f, "Run")]     // game time at a tenth of the speed: 0.1 s of the second has passed
    [InlineData(false, 10.5f, "Done")]
    [InlineData(true, 1.1f, "Done")]     // real time ignores the time scale
    [InlineData(true, 0.9f, "Run")]
    public void Wait_sends_its_event_after_its_seconds_of_game_or_real_time(bool realTime, float seconds, string state)
    {
        var fsm = new GameObject("Mission").AddComponent<Fsm>();
        fsm.AddState("Run").With(new Wait { m_Time = 1f, m_RealTime = realTime, finishEvent = "Go" }).On("Go", "Done");
        fsm.AddState("Done");
        Host.Step();
        Time.TimeScale = 0.1f;
        Host.StepSeconds(seconds);
        Assert.Equal(state, fsm.ActiveStateName);
    }
}
