namespace Avez.Engine;

/// <summary>The running game as a whole.</summary>
public static class Application
{
    /// <summary>Asks the host to stop after this frame.</summary>
    public static void Quit() => EngineLoop.Current.RequestQuit();

    public static bool IsQuitting => EngineLoop.CurrentOrNull?.QuitRequested ?? false;

    /// <summary>True while an engine loop runs on this thread.</summary>
    public static bool IsPlaying => EngineLoop.CurrentOrNull is not null;
}
