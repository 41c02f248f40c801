using Raylib_cs;

namespace Avez.Desktop;

/// <summary>The game's one raylib window; disposing it closes the window, so it goes after everything drawn in it.</summary>
internal sealed class DesktopWindow : IDisposable
{
    private DesktopWindow(Antialiasing antialiasing, bool softwareRenderer)
    {
        Antialiasing = antialiasing;
        SoftwareRenderer = softwareRenderer;
    }

    /// <summary>The antialiasing in effect (never <see cref="Desktop.Antialiasing.Auto"/>).</summary>
    public Antialiasing Antialiasing { get; }

    /// <summary>Whether OpenGL is drawn by the CPU (Mesa's llvmpipe, softpipe).</summary>
    public bool SoftwareRenderer { get; }

    public bool Multisampled => Antialiasing == Antialiasing.Msaa4x;

    /// <summary>Opens the window, or returns null when there is no usable OpenGL display.</summary>
    /// <param name="vsync">Wait for the screen's refresh; without it <paramref name="targetFps"/> caps the frame rate (0: no cap).</param>
    /// <param name="antialiasing">
    /// Multisampling can only be asked for as the window opens; for <see cref="Desktop.Antialiasing.Auto"/> the
    /// window opens without it, and opens again with it only when the renderer turns out to be a GPU.
    /// </param>
    public static DesktopWindow? Open(int width, int height, bool vsync, int targetFps, bool fullscreen, Antialiasing antialiasing = Antialiasing.Auto)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (vsync)
            flags |= ConfigFlags.VSyncHint;
        if (!Init(width, height, antialiasing == Antialiasing.Msaa4x ? flags | ConfigFlags.Msaa4xHint : flags))
            return null;
        var software = AntialiasingChoice.IsSoftwareRenderer(RenderGl.RendererName());
        var inEffect = AntialiasingChoice.Resolve(antialiasing, software);
        if (antialiasing != Antialiasing.Msaa4x && inEffect == Antialiasing.Msaa4x)
        {
            Raylib.CloseWindow();
            if (!Init(width, height, flags | ConfigFlags.Msaa4xHint))
                return null;
        }
        // Escape opens the pause menu, never a way out of the game.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(targetFps);
        var window = new DesktopWindow(inEffect, software);
        window.Fullscreen = fullscreen;
        return window;
    }

    private static bool Init(int width, int height, ConfigFlags flags)
    {
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "Vovov Avez");
        return Raylib.IsWindowReady();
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
