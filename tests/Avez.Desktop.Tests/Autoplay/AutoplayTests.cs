using System.Diagnostics;
using Avez.Engine;
using SceneFlow;
using UI;

namespace Avez.Desktop.Tests;

/// <summary>The autoplay bot playing the shipped game headless through the desktop's own input mapping.</summary>
public sealed class AutoplayTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public AutoplayTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    // The bot plays the mission in about three minutes of game time; the bound leaves room for a death and a
    // retry or two, not for a bot that wanders.
    private const int MissionFrameBound = 60 * 60 * 6;

    private static UIWindowRanking? Ranking() =>
        SceneManager.Instance?.UIManager?.GetWindow(UIManager.UIWindowType.VovovAvezScore)?.m_Window as UIWindowRanking;

    [Fact]
    public void The_bot_plays_the_whole_mission_from_the_loading_scene_to_the_ranking_with_a_positive_score()
    {
        using var game = new AutoplayGame();
        Assert.True(Scenes.Load("Loader"));
        var clock = Stopwatch.StartNew();
        game.StepUntil(() => Ranking() is { } r && r.GameObject.ActiveSelf, MissionFrameBound, "the ranking window");
        clock.Stop();
        var score = SceneManager.Instance!.Player!.Score.ScoreValue;
        _output.WriteLine($"{game.Frames} frames ({game.Frames / 60f:0} s of play) in {clock.Elapsed.TotalSeconds:0.0} s: score {score}");
        _output.WriteLine(string.Join(Environment.NewLine, game.Brain.Picks));
        Assert.True(score > 0f, $"score {score}");
        Assert.DoesNotContain(game.Brain.Picks, p => p.EndsWith(":ResetMission", StringComparison.Ordinal));
        Assert.Empty(game.Host.LogSink.Errors);
    }
}
