using Raylib_cs;

namespace Avez.Desktop;

/// <summary>The game's one raylib window; disposing it closes the window, so it goes after everything drawn in it.</summary>
internal sealed class DesktopWindow : IDisposable
{
    private DesktopWindow()
    {
    }

    /// <summary>Opens the window, or returns null when there is no usable OpenGL display.</summary>
    /// <param name="vsync">Wait for the screen's refresh; without it <paramref name="targetFps"/> caps the frame rate (0: no cap).</param>
    public static DesktopWindow? Open(int width, int height, bool vsync, int targetFps, bool fullscreen)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (vsync)
            flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "Vovov Avez");
        if (!Raylib.IsWindowReady())
            return null;
        // Escape opens the pause menu, never a way out of the game.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(targetFps);
        var window = new DesktopWindow();
        window.Fullscreen = fullscreen;
        return window;
    }

    public bool ShouldClose => Raylib.WindowShouldClose();

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    public bool Fullscreen
    {
        get => Raylib.IsWindowFullscreen();
        set
        {
            if (value != Raylib.IsWindowFullscreen())
                Raylib.ToggleFullscreen();
        }
    }

    public void Dispose() => Raylib.CloseWindow();
}
