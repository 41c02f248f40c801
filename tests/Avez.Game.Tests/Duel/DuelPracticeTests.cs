using System.Numerics;
using Avez.Engine;
using Avez.Engine.Scripting;
using Avez.Game.Tests.SceneFlow;
using Duel;
using SceneFlow;

namespace Avez.Game.Tests.Duel;

/// <summary>The shipped practice scene played headless: both tutorials by touchpad swipes, then exchanges against the robot.</summary>
public sealed class DuelPracticeTests : IDisposable
{
    private readonly ShippedGame _game = new();

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;

    private Fsm Mission => EngineObject.FindObjectOfType<Fsm>()!;

    private DuelManager Duel => SceneManager.Instance!.DuelManager!;

    [Fact]
    public void Scratch()
    {
        Assert.True(Scenes.Load("DuelPractice"));
        var states = new List<string>();
        for (var i = 0; i < 60 * 20; i++)
        {
            Host.Step();
            if (states.Count == 0 || !states[^1].StartsWith(Mission.ActiveStateName + "@", StringComparison.Ordinal))
                states.Add(Mission.ActiveStateName + "@" + i + (Duel.m_SequenceDrawCurrent?.m_DrawType.ToString() ?? ""));
            var arrow = SceneManager.Instance!.UIManager!.DuelArrow!;
            if (Mission.ActiveStateName == "Fight" && Duel.IsSequenceLive && i % 10 == 0)
                states.Add($"[{arrow.GameObject.ActiveInHierarchy} {arrow.m_ArrowTransform!.LocalScale.X:0.00} {arrow.Transform.Position} {arrow.m_ArrowTransform.Position} {arrow.Transform.LossyScale.X:0.0000}]");
            if (Duel.IsSequenceLive && Duel.m_SequenceDrawCurrent is { } d && i % 30 == 0 && Mission.ActiveStateName != "Fight")
                DuelSwipe.Swipe(Host, d.m_DrawType);
        }
        Assert.Fail(string.Join(" ", states) + string.Join("|", Host.LogSink.Errors));
    }
}
