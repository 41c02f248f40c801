using Avez.Engine;

namespace Avez.Desktop;

/// <summary>When the scene the game starts in cannot be built, shows why on the error screen and ends the run with a failure.</summary>
internal sealed class StartFailureHook : IFrameHook
{
    private readonly SceneLoadOperation? _load;
    private readonly int? _frameLimit;

    public StartFailureHook(SceneLoadOperation? load, int? frameLimit)
    {
        _load = load;
        _frameLimit = frameLimit;
    }

    public void AfterFrame(FrameDriver driver)
    {
        if (_load is not { IsDone: true, Error: { } failure })
            return;
        Console.Error.WriteLine($"vovov-avez: {failure}");
        ErrorScreen.Show(failure, _frameLimit);
        driver.Stop(ExitCodes.Failed);
    }
}
