/*
 * Plays the shipped "DuelPractice" scene headless and judges it by the states its mission machine
 * passes through. Both tests load the scene, then drive it with PlayUntil, which steps the host,
 * can answer strokes with swipes, and returns the states seen on the way. One test swipes through
 * to "Won"; the other stops swiping in "Fight" and counts the damage events.
 */
using Avez.Engine;
using Avez.Engine.Scripting;
using Avez.Game.Tests.SceneFlow;
using Duel;
using Player;
using QuarlFramework.Core.Messaging;
using SceneFlow;

namespace Avez.Game.Tests.Duel;

/// <summary>The shipped practice scene played headless with touchpad swipes: both tutorials, then exchanges with the robot.</summary>
public sealed class DuelPracticeTests : IDisposable
{
    private readonly ShippedGame _game = new();

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;

    private Fsm Mission => EngineObject.FindObjectOfType<Fsm>()!;

    private DuelManager Duel => SceneManager.Instance!.DuelManager!;

    /// <summary>Steps until the mission reaches <paramref name="state"/>, answering every stroke with its swipe when <paramref name="play"/>.</summary>
    private List<string> PlayUntil(string state, bool play, int maxFrames = 60 * 60)
    {
        // The target state is not recorded, because the loop ends before adding it: a run to "Won"
        // gives a list ending in "Fight".
        var visited = new List<string>();
        for (var frame = 0; frame < maxFrames && Mission.ActiveStateName != state; frame++)
        {
            if (visited.Count == 0 || visited[^1] != Mission.ActiveStateName)
                visited.Add(Mission.ActiveStateName);
            // A swipe steps the host twice, for press and release, so frame counts passes and not
            // host frames. Swiping on one pass in twenty leaves quiet frames between answers.
            if (play && Duel.IsSequenceLive && Duel.m_SequenceDrawCurrent is { } stroke && frame % 20 == 0)
                DuelSwipe.Swipe(Host, stroke.m_DrawType);
            else
                Host.Step();
        }
        Assert.True(Mission.ActiveStateName == state, $"never reached {state}: {string.Join(" > ", visited)}");
        return visited;
    }

    [Fact]
    public void Swiping_every_arrow_passes_both_tutorials_and_parries_the_robot()
    {
        Assert.True(Scenes.Load("DuelPractice"));
        Host.Step(2);
        var visited = PlayUntil("Won", play: true);
        Assert.Equal(["Ready", "Tutorial", "Tutorial2Intro", "Tutorial2", "FightIntro", "Fight"], visited.SkipWhile(s => s == "Start"));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(Host.LogSink.Errors);
    }

    [Fact]
    public void Letting_the_robots_strokes_run_out_gets_the_player_hit()
    {
        Assert.True(Scenes.Load("DuelPractice"));
        Host.Step(2);
        PlayUntil("Fight", play: true);
        var blows = 0;
        // Registered after "Fight" is reached, so damage during the tutorials is not counted.
        MessagingManager.Instance.RegisterEvent(PlayerMessageEvent.PLAYER_MESSAGE_CHANNEL, PlayerMessageEvent.EVENT_DAMAGE, _ => blows++);
        PlayUntil("Lost", play: false);
        Assert.Equal(0, blows);   // the failure is told at once; the blow lands later in the attack
        PlayUntil("Fight", play: false);
        Assert.Equal(1, blows);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(Host.LogSink.Errors);
    }
}
