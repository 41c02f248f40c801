/*
 * Plays the shipped game headless with the bot at the controls, using AutoplayGame to read the
 * devices and step the engine. One test runs the mission from the loading scene to the ranking and
 * on into a second start, one fights a duel with the hand controller, and one has a player take
 * over. Progress is judged from the game's own state, through SceneManager, and from the brain's
 * log of picks. Waits are bounded in frames, so a stuck bot fails rather than hangs.
 */
using System.Diagnostics;
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Scripting;
using SceneFlow;
using UI;

namespace Avez.Desktop.Tests;

/// <summary>The autoplay bot playing the shipped game headless through the desktop's own input mapping.</summary>
public sealed class AutoplayTests
{
    // The bot plays the mission in about three minutes of game time; the bound leaves room for a death and a
    // retry or two, not for a bot that wanders.
    private const int MissionFrameBound = 60 * 60 * 6;

    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public AutoplayTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    /// <summary>
    /// Null until the scene manager, its UI and the window exist, so it can be polled from the
    /// first frame, while the game is still loading.
    /// </summary>
    private static UIWindowRanking? Ranking() =>
        SceneManager.Instance?.UIManager?.GetWindow(UIManager.UIWindowType.VovovAvezScore)?.m_Window as UIWindowRanking;

    private static bool RankingShown() => Ranking() is { } ranking && ranking.GameObject.ActiveSelf;

    /// <summary>
    /// Throws when the scene has no Ring waypoint, so callers check for it first.
    /// </summary>
    private static Fsm Ring() => SceneManager.Instance!.WaypointManager!.Waypoints["Ring"].GameObject.GetComponent<Fsm>()!;

    [Fact]
    public void The_bot_plays_the_whole_mission_from_the_loading_scene_to_the_ranking_and_then_goes_on_rather_than_clear_the_progress()
    {
        using var game = new AutoplayGame();
        Assert.True(Scenes.Load("Loader"));
        var clock = Stopwatch.StartNew();
        game.StepUntil(RankingShown, MissionFrameBound, "the ranking window");
        clock.Stop();
        var score = SceneManager.Instance!.Player!.Score.ScoreValue;
        _output.WriteLine($"{game.Frames} frames ({game.Frames / 60f:0} s of play) in {clock.Elapsed.TotalSeconds:0.0} s: score {score}");
        _output.WriteLine(string.Join(Environment.NewLine, game.Brain.Picks));
        Assert.True(score > 0f, $"score {score}");
        Assert.Equal(3, SceneManager.Instance!.Player!.Save.CurrentLevel); // the arena's gate saved the last level
        var shown = Ranking()!;
        // The window counts up to the score, so its text is polled for up to ten seconds. It shows
        // the whole part, while the stored best is rounded up: 1234.5 would show as 1234 and be
        // kept as 1235.
        game.StepUntil(() => shown.m_TextYourScoreResult!.Value == ((int)score).ToString(System.Globalization.CultureInfo.InvariantCulture),
            60 * 10, "the ranking's count up to the score");
        Assert.Equal((int)MathF.Ceiling(score), Avez.Engine.Storage.PlayerPrefs.GetInt(UIWindowRanking.HighScoreKey)); // the best kept, beaten
        // Distinct keeps the order of first appearance, so this also checks that the scenes came
        // in order.
        Assert.Equal(["Scene_00", "Scene_01", "Scene_02", "Scene_03"], game.Brain.Picks.Select(p => p[..p.IndexOf('/')]).Distinct());
        Assert.True(game.Reader.Playing);

        // The game starts again; with the progress saved the vehicle's menu offers clearing it, which a player
        // who came to play does not pick.
        var picks = game.Brain.Picks.Count;
        // The wait for the hangar comes first; without it the next condition would already hold in
        // the scene where the mission ended.
        game.StepUntil(() => Scenes.ActiveScene.Name == "Scene_00", 60 * 60, "the hangar again");
        game.StepUntil(() => Scenes.ActiveScene.Name is "Scene_01" or "Scene_02" or "Scene_03", 60 * 120, "the mission again");
        var again = game.Brain.Picks.Skip(picks).ToList();
        _output.WriteLine(string.Join(Environment.NewLine, again));
        // The last pick before the mission scene loads must be the one that started it.
        Assert.EndsWith(":StartMission", again[^1]);
        Assert.DoesNotContain(game.Brain.Picks, p => p.EndsWith(":ResetMission", StringComparison.Ordinal));
        Assert.Empty(game.Host.LogSink.Errors);
    }

    [Fact]
    public void With_the_hand_controller_the_bot_swings_the_sword_through_the_tutorials_and_wins_an_exchange()
    {
        using var game = new AutoplayGame(useHandController: true);
        Assert.True(Scenes.Load("Scene_03"));
        var connectedInDuel = false;
        var states = new List<string>();
        // StepUntil calls this before each step, so the condition also serves as a recorder.
        game.StepUntil(() =>
        {
            if (SceneManager.Instance?.WaypointManager?.Waypoints.ContainsKey("Ring") != true)
                return false;
            var state = Ring().ActiveStateName;
            // Adds a state only when it differs from the last, which turns thousands of frames
            // into a short path to print.
            if (states.Count == 0 || states[^1] != state)
                states.Add(state);
            // Latches: once sword and remote were seen together it stays true, even if the remote
            // is put away before the end.
            connectedInDuel |= game.Reader.Sight.SwordInHand && game.Reader.Sight.ControllerConnected;
            return state == "Berserk";
        }, 60 * 120, "a won exchange");
        _output.WriteLine(string.Join(" > ", states));
        Assert.True(connectedInDuel, "the remote was connected for the duel");
        Assert.Contains("Tutorial2", states);
        Assert.Empty(game.Host.LogSink.Errors);
    }

    [Fact]
    public void A_player_who_moves_the_mouse_takes_the_game_over_and_the_bot_lets_go()
    {
        using var game = new AutoplayGame();
        Assert.True(Scenes.Load("Scene_00"));
        // Waits until the bot is in the middle of a turn, when its own motion could most easily
        // mix with the player's.
        game.StepUntil(() => game.Brain.Doing == "turning to a marker", 60 * 20, "the bot turning to a marker");
        var headset = game.Devices.Mapper.Headset;

        game.Hands.Next.MouseDelta = new Vector2(200f, 0f);
        var before = headset.Yaw;
        game.Step();

        Assert.False(game.Reader.Playing);
        // The yaw must grow by 200 pixels' worth and no more; a share of the bot's turn would
        // break the tolerance of 0.01.
        Assert.Equal(before + 200f * DesktopInputMapper.DegreesPerPixel, headset.Yaw, 0.01f); // the player's turn, and only it
        var (yaw, pitch) = (headset.Yaw, headset.Pitch);
        var picks = game.Brain.Picks.Count;
        game.Step(60 * 20);
        // Twenty seconds on, the view has not moved at all, so neither the bot nor a repeat of the
        // player's motion is turning it.
        Assert.Equal((yaw, pitch), (headset.Yaw, headset.Pitch));
        Assert.Equal(picks, game.Brain.Picks.Count);
        Assert.Empty(game.Host.LogSink.Errors);
    }
}
