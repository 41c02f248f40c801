using Avez.Engine.Scripting;

namespace Avez.Engine.Tests.Scripting;

/// <summary>An action's event and its finish are handled in the order the action gave them.</summary>
public sealed class FsmEventOrderTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class SendAndFinish : FsmAction
    {
        public string Send = "";
        public bool FinishFirst;
        public bool OnUpdateInstead;

        public override void OnEnter()
        {
            if (!OnUpdateInstead)
                Act();
        }

        public override void OnUpdate()
        {
            if (OnUpdateInstead)
                Act();
        }

        private void Act()
        {
            if (FinishFirst)
                Finish();
            SendEvent(Send);
            if (!FinishFirst)
                Finish();
        }
    }

    private sealed class Wait : FsmAction
    {
    }

    [Theory]
    [InlineData(false, false, "Go", "ByEvent")]
    [InlineData(false, true, "Go", "ByEvent")]
    [InlineData(true, false, "Go", "ByFinish")]
    [InlineData(true, true, "Go", "ByFinish")]
    [InlineData(false, false, "Unhandled", "ByFinish")] // an event nobody takes leaves the finish standing
    [InlineData(false, true, "Unhandled", "ByFinish")]
    public void The_first_of_an_event_and_a_finish_decides_the_way_out(bool finishFirst, bool onUpdate, string send, string expected)
    {
        var fsm = new GameObject("machine").AddComponent<Fsm>();
        fsm.AddState("Ask").With(new SendAndFinish { Send = send, FinishFirst = finishFirst, OnUpdateInstead = onUpdate })
            .On("Go", "ByEvent").On(FsmEvent.Finished, "ByFinish");
        // The end states wait, and take a leftover finish onward, so a stale one would show.
        fsm.AddState("ByEvent").With(new Wait()).On(FsmEvent.Finished, "Wrong");
        fsm.AddState("ByFinish").With(new Wait()).On(FsmEvent.Finished, "Wrong");
        fsm.AddState("Wrong");

        _host.Step();

        Assert.Equal(expected, fsm.ActiveStateName);
    }
}
