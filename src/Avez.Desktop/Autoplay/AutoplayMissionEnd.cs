using System.Diagnostics;
using System.Globalization;
using Avez.Engine;
using SceneFlow;

namespace Avez.Desktop;

/// <summary>
/// Ends a headless autoplay run once the mission is over: the game is back in the loading scene after it had gone
/// on from it (the ranking's reload). Prints what the bot achieved and how fast the run went.
/// </summary>
internal sealed class AutoplayMissionEnd(string loadingScene, TextWriter output, Action quit) : IFrameHook
{
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private bool _leftTheLoader;
    private float _gameSeconds;
    private float _score;

    /// <summary>The best score the player held during the run.</summary>
    public float Score => _score;

    public bool Finished { get; private set; }

    public void AfterFrame(FrameDriver driver)
    {
        if (Finished)
            return;
        _gameSeconds += Time.UnscaledDeltaTime;
        if (SceneManager.Instance?.Player?.Score.ScoreValue is { } score && score > _score)
            _score = score;
        var inLoader = string.Equals(Scenes.ActiveScene?.Name, loadingScene, StringComparison.Ordinal);
        if (!inLoader)
        {
            _leftTheLoader = true;
            return;
        }
        if (!_leftTheLoader)
            return;
        Finished = true;
        var wall = _wall.Elapsed.TotalSeconds;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"vovov-avez: the bot played the mission in {driver.Frames + 1} frames ({_gameSeconds:0} s of play) in {wall:0.0} s ({_gameSeconds / Math.Max(wall, 1e-3):0}x real time), score {_score:0}"));
        quit();
    }
}
