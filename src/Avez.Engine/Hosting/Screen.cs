namespace Avez.Engine;

/// <summary>The size of the view in pixels, as the host reports it.</summary>
public static class Screen
{
    public static int Width => EngineLoop.Current.ScreenWidth;

    public static int Height => EngineLoop.Current.ScreenHeight;
}
